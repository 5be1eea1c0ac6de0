using System;
using System.Collections;

namespace Platform;

/// <summary>
/// A component driven by the world's frame loop. Override the callbacks you need (as
/// <c>protected override</c>). Awake runs once when the object is first active, OnEnable / OnDisable
/// as <see cref="IsActiveAndEnabled"/> changes, Start once before the first Update; OnDestroy when
/// destroyed (after OnDisable). In a newly loaded scene or a fresh clone, every Awake runs before any
/// OnEnable, and all before any Start. An exception in a callback is logged and the frame goes on.
/// Routines and timers stop when the behaviour is destroyed or its object deactivated (not when
/// only <see cref="Enabled"/> is cleared).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _live;          // OnEnable ran and OnDisable has not
    internal bool _started;
    internal bool _startQueued;
    internal bool _registered;
    internal CallbackMask _mask;
    internal int _routineCount;

    /// <summary>Turns the behaviour's per-frame callbacks on or off, with OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?._world?.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy && !_destroyed;

    // ---- callbacks ----

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider started touching a trigger of this object (or this trigger touched it).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>A 2D contact of this object began / ended.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>The animator's inverse-kinematics pass for <paramref name="layerIndex"/>.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>The application gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes in the routines phase.
    /// Yield null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, an
    /// <see cref="AsyncOperation"/>, a Task, a nested IEnumerator (run inline) or a <see cref="Routine"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by this behaviour's method of that name (no parameter or one).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var enumerator = MethodCache.CallRoutine(this, methodName, argument);
        if (enumerator is null)
        {
            Log.Error($"Routine '{methodName}' not found on {GetType().Name}.");
            return null;
        }
        return World.Current.Routines.Start(this, enumerator, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops the routines started by name <paramref name="methodName"/>.</summary>
    public void StopRoutine(string methodName) => World.Current.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    // ---- timers ----

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Timers.Add(this, methodName, delay, 0f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a period above 0.");
        World.Current.Timers.Add(this, methodName, delay, period);
    }

    public void CancelInvoke() => World.Current.Timers.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current.Timers.Cancel(this, methodName);

    public bool IsInvoking() => World.Current.Timers.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => World.Current.Timers.IsInvoking(this, methodName);

    internal void CopyEnabled(Behaviour source) => _enabled = source._enabled;
}
