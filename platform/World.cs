/*
 * Runs a game frame by frame and keeps the bookkeeping of its objects and behaviours. Behaviours
 * enter through OnComponentAdded, are awoken and enabled by Awake and Sync, get Start from a queue
 * at the next RunStarts, and from then on take part in the callback loops of Step. Destroying is
 * the reverse path: ScheduleDestroy queues, RunDestroys calls DestroyNow late in the frame, and
 * Compact drops the dead entries from the lists. The flags _awoken, _live, _started and _destroyed
 * on each behaviour decide which callback may still run, so they are changed before the matching
 * callback, except _destroyed, which is set after OnDestroy. Exceptions from hooks and behaviour
 * callbacks are logged one by one, so one failing script does not end the frame.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using System.Threading.Tasks;

namespace Platform;

/// <summary>
/// One world per process at a time: objects, scenes, time, routines, timers, input and the
/// main-thread context. The newest world is <see cref="Current"/>, which every static helper (Time,
/// Input, SceneManager, Instantiate, Destroy, Find...) uses. <see cref="Step"/> is the only entry
/// point of a frame (see <see cref="FramePhase"/> for the order); the desktop backend and tests call
/// it with their own delta. Extension points: <see cref="AddHook"/> for engine systems at fixed points
/// of the frame, <see cref="GetFeature{T}"/> for per-world state of those systems, and the
/// replaceable <see cref="Random"/> and <see cref="TextMeasurer"/>.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// Set by the constructor and again by every Step, and cleared by Dispose only while it still
    /// points to the world being disposed.
    /// </summary>
    private static World? s_current;

    /// <summary>
    /// Destroyed objects stay listed until Compact runs, so every search over this list has to skip
    /// them, either by _destroyed or through the active flag that destruction clears.
    /// </summary>
    private readonly List<GameObject> _objects = new();
    /// <summary>
    /// Holds behaviours in the order they were awoken, which is also the order of their Update,
    /// FixedUpdate and LateUpdate calls. Disabled ones remain here and are skipped by _live.
    /// </summary>
    private readonly List<Behaviour> _behaviours = new();
    /// <summary>
    /// Behaviours waiting for Start. RunStarts swaps this list with _startSwap, so a Start that
    /// enables further behaviours adds to one list while the other is being walked.
    /// </summary>
    private List<Behaviour> _pendingStart = new();
    private List<Behaviour> _startSwap = new();
    private List<Behaviour> _batch = new();
    private readonly List<Behaviour> _scratch = new();
    /// <summary>
    /// Due is a moment on the scaled clock (Time.SinceStart), so with a time scale of 0 delayed
    /// destroys do not come any closer.
    /// </summary>
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = new();
    private readonly List<EngineObject> _dueScratch = new();
    /// <summary>
    /// Indexed by the numeric value of FramePhase, with one list per enum value; this needs the
    /// values to run from 0 without gaps. Each list is kept sorted by Order.
    /// </summary>
    private readonly List<(FramePhase Phase, int Order, IFrameHook Hook)>[] _hooks;
    private readonly Dictionary<Type, object> _features = new();
    private readonly SynchronizationContext? _previousContext;
    /// <summary>
    /// Nesting depth of BeginBatch. While it is above 0, added behaviours collect in _batch and
    /// activation changes update flags without waking anything.
    /// </summary>
    private int _batchDepth;
    private bool _objectsDirty;
    private bool _behavioursDirty;
    private bool _stepping;
    private bool _quitPending;
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    private double _fixedAccumulator;
    private bool _disposed;

    /// <summary>Creates a world and makes it <see cref="Current"/>; also installs its main-thread context on this thread.</summary>
    public World(IClock? clock = null)
    {
        Time = new WorldTime(clock ?? new SystemClock());
        Context = new MainThreadContext();
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        Scenes = new SceneDirector(this);
        Input = new InputSystem();
        _hooks = new List<(FramePhase, int, IFrameHook)>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _hooks.Length; i++) _hooks[i] = new();
        // Remembered so that Dispose can give the thread back the context it had before this
        // world.
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        s_current = this;
        // This event is static and keeps a reference to the world until Dispose unsubscribes.
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    /// <summary>The world the static helpers act on.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world exists: create a World first.");

    public static bool HasCurrent => s_current is not null;

    /// <summary>The current world, or null: one read, so a world disposed meanwhile on another thread cannot make it throw.</summary>
    internal static World? CurrentOrNull => s_current;

    public WorldTime Time { get; }

    public MainThreadContext Context { get; }

    public RoutineScheduler Routines { get; }

    public TimerScheduler Timers { get; }

    public SceneDirector Scenes { get; }

    public InputSystem Input { get; }

    /// <summary>The random-number source of the game (replace with a scripted one in tests).</summary>
    public IRandomSource Random { get; set; } = new SystemRandomSource();

    /// <summary>Measures text for UI layout; the desktop backend replaces it with real font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceTextMeasurer();

    /// <summary>The clipboard used by text fields (the desktop backend installs the system one).</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    private string _userDataPath = Application.DefaultUserDataPath();
    private PreferenceStore? _preferences;
    private ResourceLoader? _resources;

    /// <summary>The persistent (user data) folder of this world's game (preferences, downloads, logs).</summary>
    public string UserDataPath
    {
        get => _userDataPath;
        set
        {
            _userDataPath = value;
            // Drops the cached store, so the next read of Preferences builds one for the new
            // folder. A store fetched earlier keeps the old path.
            _preferences = null;
        }
    }

    /// <summary>Stored integer preferences, in the user data folder.</summary>
    public PreferenceStore Preferences => _preferences ??= new PreferenceStore(_userDataPath);

    /// <summary>Assets loaded by path from <see cref="ContentPath"/>.</summary>
    public ResourceLoader Resources => _resources is { } r && r.Root == ContentPath ? r : _resources = new ResourceLoader(ContentPath);

    /// <summary>The folder resources are loaded from.</summary>
    public string ContentPath { get; set; } = Application.DefaultContentPath();

    /// <summary>Window width in pixels (the backend keeps it current).</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>True while the application has the focus (see <see cref="SetApplicationFocus"/>).</summary>
    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the desktop backend closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Live (non-template) objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ---------------------------------------------------------------- frame

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds, in the order of <see cref="FramePhase"/>.</summary>
    public void Step(float deltaTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping) throw new InvalidOperationException("World.Step is not re-entrant.");
        _stepping = true;
        // With several worlds alive, the one being stepped becomes the current one. The
        // synchronization context belongs to a thread, so it is installed again on whichever
        // thread calls Step.
        s_current = this;
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            // A negative, infinite or NaN delta counts as 0: the frame still runs all its phases,
            // but time stands still.
            float dt = float.IsFinite(deltaTime) && deltaTime > 0 ? deltaTime : 0f;
            var t = Time;
            t.FrameCount++;
            t.UnscaledDeltaTime = dt;
            // With a delta of 0.02 and a time scale of 0.5, DeltaTime and SinceStart advance by
            // 0.01 while the unscaled pair advances by 0.02.
            float scaled = dt * t.TimeScale;
            t.DeltaTime = scaled;
            t.SinceStart += scaled;
            t.UnscaledSinceStart += dt;

            Input.BeginFrame(dt);
            RunHooks(FramePhase.Input, dt);

            // Scenes go first, so that behaviours they queue for Start are served by RunStarts
            // before this frame's fixed steps and Update.
            Scenes.ActivatePending();
            RunStarts();

            // With 0.05 scaled seconds and a fixed step of 0.02, the loop runs twice (0.05, 0.03,
            // 0.01) and 0.01 is left for the next frame. The small tolerance lets a step run when
            // rounding leaves the sum just short of it. The step length is read once, so a change
            // made by a callback counts from the next frame, and the test for a positive length
            // keeps a zero step from looping for ever.
            _fixedAccumulator += scaled;
            float fixedDt = t.FixedDeltaTime;
            while (fixedDt > 0 && _fixedAccumulator >= fixedDt - 1e-7)
            {
                _fixedAccumulator -= fixedDt;
                t.FixedTime += fixedDt;
                t.InFixedStep = true;
                // Code running inside a fixed step reads the fixed length from DeltaTime; the
                // frame's scaled value is put back after each step for the phases that follow.
                t.DeltaTime = fixedDt;
                RunHooks(FramePhase.Physics, fixedDt);
                RunHooks(FramePhase.Triggers, fixedDt);
                RunCallbacks(CallbackMask.FixedUpdate);
                Routines.RunAfterFixedStep();
                t.InFixedStep = false;
                t.DeltaTime = scaled;
            }

            // The order matters to game code: routines, timers and posted continuations see the
            // results of Update, and LateUpdate sees the results of all of them. Navigation and
            // animation get scaled time and follow the time scale; audio gets the unscaled delta,
            // like input and drawing.
            RunCallbacks(CallbackMask.Update);
            Routines.RunFrame();
            Timers.RunFrame();
            Context.Pump();
            RunHooks(FramePhase.Navigation, scaled);
            RunCallbacks(CallbackMask.LateUpdate);
            RunHooks(FramePhase.Animation, scaled);
            RunHooks(FramePhase.Audio, dt);

            // Destroying waits until the callbacks of the frame are over, so an object given up in
            // Update still receives its LateUpdate. Compact follows the scene change to clear what
            // both steps left dead, and drawing comes last to show the final state.
            RunDestroys();
            Scenes.ActivatePending();
            Compact();
            if (_quitPending) RunQuit();

            RunHooks(FramePhase.Drawing, dt);
        }
        finally
        {
            // Released even when a step throws, otherwise every later Step would be refused as
            // re-entrant.
            _stepping = false;
        }
    }

    /// <summary>Registers an engine system at a point of the frame; lower <paramref name="order"/> runs first.</summary>
    public void AddHook(FramePhase phase, IFrameHook hook, int order = 0)
    {
        var list = _hooks[(int)phase];
        // Searches from the end and stops at the first entry whose order is not greater, so hooks
        // of equal order run in the order they were added: adding order 0 to the orders 0, 0, 10
        // inserts at index 2.
        int index = list.Count;
        while (index > 0 && list[index - 1].Order > order) index--;
        list.Insert(index, (phase, order, hook));
    }

    public bool RemoveHook(FramePhase phase, IFrameHook hook)
    {
        var list = _hooks[(int)phase];
        // Compares by reference and takes out the first match only; a hook registered twice in a
        // phase needs two calls.
        int index = list.FindIndex(h => ReferenceEquals(h.Hook, hook));
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }

    /// <summary>The world's instance of a feature, created on first use (its Attach runs then).</summary>
    public T GetFeature<T>() where T : class, new()
    {
        // The key is the exact type argument, so a feature stored under a base type or interface
        // is not found by its concrete type.
        if (_features.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var feature = new T();
        SetFeature(feature);
        return feature;
    }

    /// <summary>Installs a feature instance (replacing any of the same type).</summary>
    public void SetFeature<T>(T feature) where T : class
    {
        // Stored before Attach runs, so an Attach that asks the world for the same feature gets
        // this instance instead of creating a second one.
        _features[typeof(T)] = feature;
        if (feature is IWorldFeature wf) wf.Attach(this);
    }

    public bool TryGetFeature<T>(out T feature) where T : class
    {
        if (_features.TryGetValue(typeof(T), out var existing))
        {
            feature = (T)existing;
            return true;
        }
        // The caller must not use the value when the result is false: it is null despite the
        // non-null type.
        feature = null!;
        return false;
    }

    private void RunHooks(FramePhase phase, float dt)
    {
        var list = _hooks[(int)phase];
        // The count is read again on every turn, so a hook appended to this phase by a running
        // hook still gets its turn in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Hook.Run(this, dt);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void RunCallbacks(CallbackMask which)
    {
        // An index loop, because a callback may awaken new behaviours and so append to the list,
        // which would break an enumerator. The newcomers are passed over in this loop since their
        // Start has not run yet.
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b._started || !b._live || (b._mask & which) == 0) continue;
            try
            {
                switch (which)
                {
                    case CallbackMask.Update: b.Update(); break;
                    case CallbackMask.FixedUpdate: b.FixedUpdate(); break;
                    case CallbackMask.LateUpdate: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, b);
            }
        }
    }

    private void RunStarts()
    {
        // Starts may create objects whose Start should still come before their first Update.
        for (int pass = 0; pass < 16 && _pendingStart.Count > 0; pass++)
        {
            (_pendingStart, _startSwap) = (_startSwap, _pendingStart);
            // A Start that creates and enables another behaviour queues it in the other list, and
            // the next pass serves it before any Update. After 16 passes the rest waits for the
            // next frame, so a chain of Starts that keeps creating objects cannot hang this one.
            foreach (var b in _startSwap)
            {
                if (!b._startQueued) continue;
                // Cleared before the checks below: a behaviour disabled before its Start is
                // dropped from the queue here, and Sync can queue it again when it is re-enabled.
                b._startQueued = false;
                if (b._started || !b._live || b._destroyed) continue;
                // Set before the call, so a Start that throws is logged once, is not retried, and
                // the behaviour still gets its updates.
                b._started = true;
                Call(b, static x => x.Start());
            }
            _startSwap.Clear();
        }
    }

    // ---------------------------------------------------------------- lifecycle

    internal void RegisterObject(GameObject go)
    {
        _objects.Add(go);
        go._scene = Scenes.TargetForNewObjects;
    }

    internal void OnComponentAdded(Component component)
    {
        // The callback mask is worked out for every behaviour, but templates and objects without a
        // world go no further. On an inactive object nothing is called yet; RefreshActivation
        // awakens the behaviour when the object first becomes active.
        if (component is not Behaviour b) return;
        b._mask = CallbackMasks.For(b.GetType());
        var go = b.GameObject;
        if (go._isTemplate || go._world is null) return;
        if (_batchDepth > 0)
        {
            _batch.Add(b);
            return;
        }
        if (!go.ActiveInHierarchy) return;
        Awake(b);
        Sync(b);
    }

    /// <summary>Components added until the matching <see cref="EndBatch"/> wait; then all Awake, then all OnEnable.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        // Only the outermost EndBatch does the work. The list is replaced before any callback
        // runs, so an Awake that instantiates something fills and ends a batch of its own.
        if (--_batchDepth > 0) return;
        var batch = _batch;
        _batch = new List<Behaviour>();
        foreach (var b in batch)
        {
            if (!b._destroyed && b.GameObject.ActiveInHierarchy) Awake(b);
        }
        // A second loop, so that an OnEnable can rely on the Awake of every active behaviour in
        // the batch having run.
        foreach (var b in batch)
        {
            if (b._awoken) Sync(b);
        }
    }

    private void Awake(Behaviour b)
    {
        if (b._awoken || b._destroyed) return;
        // Set before the callback, so an Awake that switches its own object off and on does not
        // run a second time.
        b._awoken = true;
        if (!b._registered)
        {
            b._registered = true;
            _behaviours.Add(b);
        }
        Call(b, static x => x.Awake());
    }

    // Brings OnEnable / OnDisable in line with IsActiveAndEnabled.
    private void Sync(Behaviour b)
    {
        // The _live flag records the last state reported to the behaviour, so repeated calls
        // without a change do nothing. It is switched before the callback: an OnEnable that
        // disables its own behaviour leads to exactly one OnDisable.
        if (!b._awoken || b._destroyed) return;
        if (b.IsActiveAndEnabled)
        {
            if (b._live) return;
            b._live = true;
            // Start is queued only until it has run once, so later re-enabling gives OnEnable
            // without another Start.
            if (!b._started && !b._startQueued)
            {
                b._startQueued = true;
                _pendingStart.Add(b);
            }
            Call(b, static x => x.OnEnable());
        }
        else
        {
            if (!b._live) return;
            b._live = false;
            Call(b, static x => x.OnDisable());
            // Routines outlive a behaviour that is merely disabled; they stop when its game object
            // is inactive or gone.
            if (b._routineCount > 0 && !(b._gameObject?.ActiveInHierarchy ?? false)) Routines.StopAll(b);
        }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        // A behaviour still waiting in the batch is left to EndBatch, which reads its enabled
        // state then; one that is already awake reacts at once.
        if (_batchDepth > 0 && !b._awoken) return;
        Sync(b);
    }

    internal void RefreshActivation(GameObject root)
    {
        // Flags are brought up to date for the whole subtree before any callback, so scripts
        // already see the final activity of their parents and children.
        UpdateActiveFlags(root);
        if (_batchDepth > 0) return;
        _scratch.Clear();
        CollectBehaviours(root, _scratch);
        if (_scratch.Count == 0) return;
        // Copied because a callback may change activation again, and that nested call clears and
        // refills _scratch.
        var list = _scratch.ToArray();
        foreach (var b in list)
        {
            if (!b._awoken && b.GameObject.ActiveInHierarchy) Awake(b);
        }
        foreach (var b in list) Sync(b);
    }

    private static void UpdateActiveFlags(GameObject go)
    {
        var parent = go._transform._parent;
        // Relies on the parent's stored flag, so a parent must be updated before its children, as
        // this recursion does. An object whose own flag is on under an inactive parent comes out
        // inactive.
        go._activeInHierarchy = go._activeSelf && !go._isTemplate && !go._destroyed && (parent is null || parent.GameObject._activeInHierarchy);
        foreach (var child in go._transform._children) UpdateActiveFlags(child.GameObject);
    }

    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        // Parents are listed before their children, which sets the order of Awake and OnEnable
        // when a subtree is activated.
        foreach (var c in go._components)
        {
            if (c is Behaviour b && !b._destroyed) into.Add(b);
        }
        foreach (var child in go._transform._children) CollectBehaviours(child.GameObject, into);
    }

    private static void Call(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    // ---------------------------------------------------------------- destroy

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (target is Transform)
        {
            Log.Error("Destroying a transform is not allowed; destroy its game object instead.");
            return;
        }
        if (target is GameObject { _isTemplate: true } || target is Component { _gameObject._isTemplate: true })
        {
            // Templates are not in the world; dropping the reference is enough.
            MarkDestroyed(target is GameObject g ? g : ((Component)target).GameObject);
            return;
        }
        // A negative delay counts as 0, which means the next RunDestroys. Called at 5 seconds with
        // a delay of 2, the target goes in the first frame whose scaled clock reaches 7.
        _destroyQueue.Add((target, Time.SinceStart + Math.Max(0f, delay)));
    }

    private void RunDestroys()
    {
        // Repeated because an OnDestroy may schedule more objects that are due at once; these go
        // in the same frame, up to 16 passes, and any left over wait for the next frame.
        for (int pass = 0; pass < 16 && _destroyQueue.Count > 0; pass++)
        {
            _dueScratch.Clear();
            double now = Time.SinceStart;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                if (_destroyQueue[i].Due <= now + 1e-6)
                {
                    _dueScratch.Add(_destroyQueue[i].Target);
                    // Removing in place keeps the remaining entries in order, and stepping the
                    // index back makes the loop look at the entry that moved into this slot.
                    _destroyQueue.RemoveAt(i);
                    i--;
                }
            }
            if (_dueScratch.Count == 0) break;
            foreach (var target in _dueScratch.ToArray()) DestroyNow(target);
        }
    }

    /// <summary>Destroys at once: OnDisable of every live behaviour in the subtree, then OnDestroy of every awoken one.</summary>
    internal void DestroyNow(EngineObject target)
    {
        // Makes a second request for the same target harmless, for instance when an object was
        // queued twice or went earlier with its parent.
        if (target._destroyed) return;
        if (target is GameObject go) DestroyObjects(new[] { go });
        else if (target is Component c) DestroyComponent(c);
    }

    private void DestroyComponent(Component c)
    {
        if (c is Transform || c._gameObject is null) return;
        if (c is Behaviour b)
        {
            if (b._live)
            {
                b._live = false;
                Call(b, static x => x.OnDisable());
            }
            if (b._routineCount > 0) Routines.StopAll(b);
            // A behaviour that was never awoken gets no OnDestroy. The destroyed mark is set after
            // this call, so during its own callback the component does not yet count as destroyed.
            if (b._awoken) Call(b, static x => x.OnDestroy());
            _behavioursDirty = true;
        }
        c._destroyed = true;
        c._gameObject.RemoveComponent(c);
    }

    private void DestroyObjects(IReadOnlyList<GameObject> roots)
    {
        // The whole set is collected before any callback, so every OnDisable across all roots
        // comes before the first OnDestroy, and scripts can still reach each other while shutting
        // down.
        var behaviours = new List<Behaviour>();
        var objects = new List<GameObject>();
        foreach (var root in roots)
        {
            if (root._destroyed) continue;
            CollectObjects(root, objects);
        }
        foreach (var go in objects)
        {
            foreach (var c in go._components)
            {
                if (c is Behaviour b && !b._destroyed) behaviours.Add(b);
            }
        }
        foreach (var b in behaviours)
        {
            if (!b._live) continue;
            b._live = false;
            Call(b, static x => x.OnDisable());
        }
        foreach (var b in behaviours)
        {
            if (b._routineCount > 0) Routines.StopAll(b);
            if (b._awoken) Call(b, static x => x.OnDestroy());
        }
        foreach (var root in roots)
        {
            // Only the roots are unlinked from their parents; links inside a destroyed subtree
            // stay. A root that a callback has meanwhile destroyed is already unlinked.
            if (!root._destroyed) root._transform._parent?._children.Remove(root._transform);
        }
        // MarkDestroyed also follows the current children, so an object parented into the subtree
        // during the callbacks is marked as well.
        foreach (var go in objects) MarkDestroyed(go);
        _behavioursDirty = true;
        _objectsDirty = true;
    }

    private static void CollectObjects(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go._transform._children) CollectObjects(child.GameObject, into);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        foreach (var c in go._components) c._destroyed = true;
        foreach (var child in go._transform._children) MarkDestroyed(child.GameObject);
    }

    internal void DestroyAllExceptKept()
    {
        var roots = new List<GameObject>();
        foreach (var go in _objects)
        {
            // Only roots are tested, because children share the fate of their root whatever scene
            // they carry themselves.
            if (!go._destroyed && go._transform._parent is null && !ReferenceEquals(go._scene, Scenes.Kept)) roots.Add(go);
        }
        DestroyObjects(roots);
        Compact();
    }

    internal void KeepOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go is null || go._isTemplate) return;
        // Marks the root of the hierarchy, even when called for a child, since
        // DestroyAllExceptKept looks at roots only.
        go._transform.Root.GameObject._scene = Scenes.Kept;
    }

    private void Compact()
    {
        // The dirty flags spare a scan of both lists in frames where nothing was destroyed.
        if (_behavioursDirty)
        {
            _behavioursDirty = false;
            _behaviours.RemoveAll(static b => b._destroyed);
        }
        if (_objectsDirty)
        {
            _objectsDirty = false;
            _objects.RemoveAll(static o => o._destroyed);
        }
    }

    // ---------------------------------------------------------------- instantiate

    internal T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("Cannot clone a destroyed object.", nameof(original));
        var sourceRoot = original as GameObject ?? (original as Component)?.GameObject
            ?? throw new ArgumentException("Only game objects and components can be cloned.", nameof(original));
        var map = new CloneMap();
        var clones = new List<Component>();
        var sources = new List<Component?>();
        GameObject root;
        // The batch holds back Awake and OnEnable until the tree is complete, placed and filled
        // with its field values; EndBatch in the finally block keeps the depth balanced when
        // cloning throws.
        BeginBatch();
        try
        {
            root = CloneTree(sourceRoot, null, map, clones, sources);
            root.Name = sourceRoot.Name + "(Clone)";
            if (parent is not null) root._transform.SetParent(parent, worldPositionStays);
            // Applied after parenting, so that attaching to the parent cannot shift the requested
            // position or rotation.
            if (position is { } p) root._transform.Position = p;
            if (rotation is { } r) root._transform.Rotation = r;
            UpdateActiveFlags(root);
            // Fields are copied only once the whole tree exists, because the map must already know
            // every clone before a reference inside the source tree can be turned towards its
            // counterpart.
            for (int i = 0; i < clones.Count; i++)
            {
                if (sources[i] is { } from) FieldRemapper.CopyFields(from, clones[i], map);
            }
            foreach (var c in clones)
            {
                try
                {
                    c.OnCloned(map);
                }
                catch (Exception e)
                {
                    Log.Exception(e, c);
                }
            }
            // Inside the batch this only sets the callback masks and queues the behaviours; their
            // callbacks run when the outermost batch ends.
            foreach (var c in clones) OnComponentAdded(c);
        }
        finally
        {
            EndBatch();
        }
        // Returns the counterpart of what was passed in: cloning through a component copies its
        // whole game object but gives back that component on the clone.
        return map.Remap(original);
    }

    private GameObject CloneTree(GameObject source, Transform? parentClone, CloneMap map, List<Component> clones, List<Component?> sources)
    {
        var go = GameObject.CreateDetached(source.Name, template: false);
        go.Tag = source.Tag;
        go.Layer = source.Layer;
        go._activeSelf = source._activeSelf;
        // The copy belongs to this world even when the source is a template, which is how a
        // template turns into a live object.
        go._world = this;
        _objects.Add(go);
        go._scene = Scenes.TargetForNewObjects;
        map.Add(source, go);

        var sourceTransform = source._transform;
        var transform = (Transform)sourceTransform.CloneRaw();
        transform.ResetEngineState();
        // The clone gets its own child list, no parent and its new owner, so changes to its
        // hierarchy do not reach the source's. Slot 0 of the component list is the place of the
        // transform.
        transform._children = new List<Transform>();
        transform._parent = null;
        transform._gameObject = go;
        go._components[0] = transform;
        go._transform = transform;
        map.Add(sourceTransform, transform);
        clones.Add(transform);
        // Keeps the two lists parallel by index; null tells Instantiate that there are no fields
        // to copy for this entry, as CloneRaw has already made the transform.
        sources.Add(null);
        if (parentClone is not null)
        {
            transform._parent = parentClone;
            parentClone._children.Add(transform);
        }

        foreach (var c in source._components)
        {
            if (c is Transform || c._destroyed) continue;
            // A fresh instance runs the field initialisers; its fields are filled in once the whole tree exists.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (copy is Behaviour b) b.CopyEnabled((Behaviour)c);
            go.AttachNew(copy);
            map.Add(c, copy);
            clones.Add(copy);
            sources.Add(c);
        }
        // Recursing after the object's own components puts parents before children in the clone
        // list, and so in the order of Awake.
        foreach (var child in source._transform._children)
        {
            if (!child._destroyed) CloneTree(child.GameObject, transform, map, clones, sources);
        }
        return go;
    }

    // ---------------------------------------------------------------- find

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go._components)
            {
                // T may be an interface or a base class. The search follows object creation order,
                // then component order, and takes the first match.
                if (c is T t && !c._destroyed) return t;
            }
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            foreach (var c in go._components)
            {
                if (c is T t && !c._destroyed) list.Add(t);
            }
        }
        return list;
    }

    internal GameObject? FindByName(string name)
    {
        // A name with a slash is a path from a root object: "UI/Panel/Button" looks for an active
        // root "UI" and hands "Panel/Button" to its transform. When several roots share the name,
        // each is tried until one leads to an active object. Without a slash, the first active
        // object of that name at any depth is returned.
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            string rootName = name[..slash];
            foreach (var go in _objects)
            {
                if (go.ActiveInHierarchy && go._transform._parent is null && go.Name == rootName)
                {
                    var found = go._transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.GameObject.ActiveInHierarchy) return found.GameObject;
                }
            }
            return null;
        }
        foreach (var go in _objects)
        {
            if (go.ActiveInHierarchy && go.Name == name) return go;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        }
        return null;
    }

    internal GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
        {
            if (go.ActiveInHierarchy && go.CompareTag(tag)) list.Add(go);
        }
        return list.ToArray();
    }

    internal List<GameObject> RootsOf(Scene scene)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
        {
            // Unlike the searches by name and tag, this includes inactive objects.
            if (!go._destroyed && go._transform._parent is null && ReferenceEquals(go._scene, scene)) list.Add(go);
        }
        return list;
    }

    // ---------------------------------------------------------------- events raised by engine systems

    /// <summary>Raises a trigger callback on every live behaviour of <paramref name="target"/> (used by the physics layer).</summary>
    public void RaiseTrigger(TriggerPhase phase, GameObject target, Collider other)
    {
        // Raised for every contact at every fixed step: objects without a trigger handler (walls,
        // floors) cost one look at their components, and the rest walk a pooled copy.
        if (target._destroyed) return;
        var components = target._components;
        int count = components.Count;
        int first = -1;
        for (int i = 0; i < count; i++)
        {
            if (components[i] is Behaviour { _live: true } b && (b._mask & CallbackMask.Trigger) != 0)
            {
                first = i;
                break;
            }
        }
        if (first < 0) return;
        // The copy lets handlers add or remove components while it is walked. A rented array may
        // be longer than asked for, so the loops go by the count and not by its length.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count - first);
        for (int i = first; i < count; i++) snapshot[i - first] = components[i];
        try
        {
            for (int i = 0; i < count - first; i++)
            {
                // Checked again for each entry, because an earlier handler may have disabled or
                // destroyed a later behaviour.
                if (snapshot[i] is not Behaviour { _live: true } b || (b._mask & CallbackMask.Trigger) == 0) continue;
                try
                {
                    switch (phase)
                    {
                        case TriggerPhase.Enter: b.OnTriggerEnter(other); break;
                        case TriggerPhase.Stay: b.OnTriggerStay(other); break;
                        case TriggerPhase.Exit: b.OnTriggerExit(other); break;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, b);
                }
            }
        }
        finally
        {
            // The pool outlives this call; clearing the used part keeps it from holding on to
            // destroyed components.
            Array.Clear(snapshot, 0, count - first);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Raises a 2D contact callback on every live behaviour of <paramref name="target"/>.</summary>
    public void RaiseCollision2D(bool begin, GameObject target, Collision2D collision)
    {
        ForEachLive(target, b =>
        {
            if (begin) b.OnCollisionEnter2D(collision);
            else b.OnCollisionExit2D(collision);
        });
    }

    /// <summary>Runs OnAnimatorIK on every live behaviour of <paramref name="target"/> (used by the animator).</summary>
    public void RaiseAnimatorIK(GameObject target, int layerIndex)
    {
        // Every frame for every animator with an IK pass: a pooled copy, no closure.
        if (target._destroyed) return;
        var components = target._components;
        int count = components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (snapshot[i] is not Behaviour { _live: true } b) continue;
                try
                {
                    b.OnAnimatorIK(layerIndex);
                }
                catch (Exception e)
                {
                    Log.Exception(e, b);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    // The desktop host reports focus and pause every frame: a lambda over the argument would make a
    // closure at every call, changed or not.
    private static readonly Action<Behaviour> s_focusGained = static b => b.OnApplicationFocus(true);
    private static readonly Action<Behaviour> s_focusLost = static b => b.OnApplicationFocus(false);
    private static readonly Action<Behaviour> s_paused = static b => b.OnApplicationPause(true);
    private static readonly Action<Behaviour> s_resumed = static b => b.OnApplicationPause(false);

    /// <summary>Reports a change of application focus to every live behaviour (the desktop backend calls this).</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        ForEachLiveBehaviour(hasFocus ? s_focusGained : s_focusLost);
    }

    public void SetApplicationPause(bool paused)
    {
        // Only reports the change to behaviours; it neither stops Step nor touches the time scale.
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachLiveBehaviour(paused ? s_paused : s_resumed);
    }

    /// <summary>Asks the application to end: OnApplicationQuit runs at the end of the current (or next) frame.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _quitPending = true;
        // During a frame the callbacks wait for the end of Step, after destroys; between frames
        // they run at once, inside this call. A second request does nothing.
        if (!_stepping) RunQuit();
    }

    private void RunQuit()
    {
        _quitPending = false;
        ForEachLiveBehaviour(b => b.OnApplicationQuit());
    }

    private static void ForEachLive(GameObject target, Action<Behaviour> call)
    {
        if (target._destroyed) return;
        foreach (var c in target._components.ToArray())
        {
            if (c is Behaviour { _live: true } b) Call(b, call);
        }
    }

    private void ForEachLiveBehaviour(Action<Behaviour> call)
    {
        // Walks a copy, since a callback may awaken behaviours and change the list; the live test
        // is made just before each call, so one disabled by an earlier callback is left out.
        foreach (var b in _behaviours.ToArray())
        {
            if (b._live && !b._destroyed) Call(b, call);
        }
    }

    private void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        // The event covers the whole process and every world not yet disposed listens to it, so
        // only the current one logs the failure and marks it observed.
        if (!ReferenceEquals(s_current, this)) return;
        Log.Exception(e.Exception);
        e.SetObserved();
    }

    /// <summary>
    /// Ends the world: disposes its features, leaves its objects gone (without callbacks) and clears
    /// <see cref="Current"/> if it is this one.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so a feature that disposes the world again from its own Dispose does not
        // start a second round.
        _disposed = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        // A class-wide reference to an object of an ended world (a singleton) must not pass for a live one in the next world.
        foreach (var go in _objects) MarkDestroyed(go);
        // Features are closed before the current world is cleared, so their clean-up can still
        // reach it when this world is the current one. A failing feature is logged and the others
        // are still closed.
        foreach (var feature in _features.Values)
        {
            if (feature is IDisposable d)
            {
                try
                {
                    d.Dispose();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        _features.Clear();
        // A newer world that has taken over stays current. The earlier context is put back only if
        // this thread still carries this world's own.
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
            if (ReferenceEquals(SynchronizationContext.Current, Context)) SynchronizationContext.SetSynchronizationContext(_previousContext);
        }
    }
}
