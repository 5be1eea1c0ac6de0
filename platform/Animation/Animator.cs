/*
 * Evaluates a controller's layered state machines for one object and writes the result to its
 * transforms. The controller is only read here; what changes per animator sits in a Runtime, which
 * Bound builds on first use and rebuilds, with values carried over, when the controller's Version
 * moves on. Parameter calls reach it through Read and layer calls through LayerAt or Bound.
 * Advance sets the order of an update: undo the last look-at, step the layers, apply poses, move
 * the root, run IK. Events and state behaviours run in the middle of that and may call Play, so
 * the stepping code compares Current and Next again after them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, once a frame after LateUpdate (see
/// <see cref="AnimationSystem"/>). Per layer and update: the current state's time advances, clip events
/// passed on the way call their methods by name on this object, then the transitions are checked (any
/// state first, then the state's own, in order; the first that passes fires and uses up its
/// triggers). While a cross-fade runs no other transition is checked. After all layers the clips'
/// tracks are applied (later layers over earlier ones by weight), root motion is applied, and for each
/// layer with an IK pass OnAnimatorIK is raised on this object; the look-at set there turns the
/// avatar's chest and head. Parameters are addressed by name or by <see cref="StringToHash"/>; asking
/// for one the controller lacks logs a warning once and changes nothing. Parameters and states are
/// kept while the animator is switched off.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private HumanoidAvatar? _avatar;
    /// <summary>
    /// Null until Bound first needs it and again after Rebind; read it through Bound, which also
    /// replaces it when the controller has been edited.
    /// </summary>
    private Runtime? _run;
    private Dictionary<HumanBone, Transform?>? _bones;
    /// <summary>
    /// Keys of the warnings already logged. Rebind leaves the set alone, so a key stays silent even
    /// after another controller is assigned.
    /// </summary>
    private HashSet<int>? _warned;
    private float _lookWeight, _lookBody, _lookHead = 1f, _lookEyes, _lookClamp = 0.5f;
    private Vector3 _lookPosition;
    /// <summary>
    /// True only while RunIk raises the IK callback; SetLookAtWeight uses it to warn about calls
    /// from elsewhere.
    /// </summary>
    private bool _inIk;

    /// <summary>The hash the animator uses for a parameter or state name (32-bit FNV-1a of its UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        // The hash relies on 32-bit wrap-around in the multiplications and on the cast to int,
        // which makes large values negative; a checked build would otherwise throw here.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h = (h ^ (byte)c) * 16777619;
                // The high byte is mixed in even when it is 0, so a plain ASCII name gets a
                // different hash than FNV-1a over its single bytes would give. Hashes computed
                // elsewhere must do both steps per character, low byte first.
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>The asset played; assigning one starts it afresh (parameters at their defaults, default states).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Dropping the runtime here means Bound only ever carries values between two versions
            // of the same controller, not from one controller to another.
            Rebind();
        }
    }

    /// <summary>Names the humanoid bones (for <see cref="GetBoneTransform"/> and the look-at).</summary>
    public HumanoidAvatar? Avatar
    {
        get => _avatar;
        set
        {
            _avatar = value;
            // The cache is keyed by bone, and another avatar may give the same bone a different
            // name, so old entries can't be kept.
            _bones = null;
        }
    }

    /// <summary>Playback rate of every layer (1 = normal); not negative.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Move the object by its clips' root motion (through an <see cref="IRootMotionReceiver"/> when there is one).</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>World-space root movement of the last update.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last update.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>World-space root velocity of the last update, units per second.</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasController => _controller is not null;

    public IReadOnlyList<AnimatorParameter> Parameters => _controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public int ParameterCount => Parameters.Count;

    public int LayerCount => _controller?.Layers.Count ?? 0;

    // ---------------------------------------------------------------- parameters

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => Read(id, AnimatorParameterType.Float, out var run, out int i) ? run.Floats[i] : 0f;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value)
    {
        if (Read(id, AnimatorParameterType.Float, out var run, out int i)) run.Floats[i] = value;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => Read(id, AnimatorParameterType.Int, out var run, out int i) ? run.Ints[i] : 0;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value)
    {
        if (Read(id, AnimatorParameterType.Int, out var run, out int i)) run.Ints[i] = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>
    /// Bools and triggers share the Ints array with integers, stored as 0 or 1.
    /// </summary>
    public bool GetBool(int id) => Read(id, AnimatorParameterType.Bool, out var run, out int i) && run.Ints[i] != 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (Read(id, AnimatorParameterType.Bool, out var run, out int i)) run.Ints[i] = value ? 1 : 0;
    }

    /// <summary>Sets a trigger: it stays set until a transition testing it fires, or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (Read(id, AnimatorParameterType.Trigger, out var run, out int i)) run.Ints[i] = 1;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        if (Read(id, AnimatorParameterType.Trigger, out var run, out int i)) run.Ints[i] = 0;
    }

    /// <summary>Whether the trigger is set (not yet used up).</summary>
    public bool IsTriggerSet(string name) => Read(StringToHash(name), AnimatorParameterType.Trigger, out var run, out int i) && run.Ints[i] != 0;

    /// <summary>
    /// The gate for parameter access: it finds the index of the hash and checks the declared type,
    /// with no conversion between types. On false the index can be -1 and run can be null, so
    /// callers touch the arrays only after true. On true the index fits both Floats and Ints, which
    /// are as long as the parameter list.
    /// </summary>
    private bool Read(int id, AnimatorParameterType type, out Runtime run, out int index)
    {
        run = Bound()!;
        index = -1;
        if (run is null)
        {
            WarnOnce(0, $"Animator on '{Name}' has no controller; parameter changes are ignored.");
            return false;
        }
        index = _controller!.IndexOfParameter(id);
        if (index < 0)
        {
            WarnOnce(id, $"Animator on '{Name}': the controller '{_controller.Name}' has no parameter with hash {id}.");
            return false;
        }
        var actual = _controller.Parameters[index].Type;
        if (actual != type)
        {
            WarnOnce(id ^ (int)type, $"Animator on '{Name}': parameter '{_controller.Parameters[index].Name}' is a {actual}, not a {type}.");
            return false;
        }
        return true;
    }

    private void WarnOnce(int key, string message)
    {
        _warned ??= new HashSet<int>();
        if (_warned.Add(key)) Log.Warning(message);
    }

    // ---------------------------------------------------------------- layers and states

    public float GetLayerWeight(int layer) => Bound() is { } run && layer >= 0 && layer < run.Layers.Length ? run.Layers[layer].Weight : 0f;

    /// <summary>Weight of a layer over the ones before it (the base layer always counts as 1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        // The weight is clamped to 0..1 and an unknown layer is ignored. For layer 0 the value is
        // stored and can be read back, but ApplyPose uses 1 regardless.
        if (Bound() is { } run && layer >= 0 && layer < run.Layers.Length) run.Layers[layer].Weight = Mathf.Clamp01(weight);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        var l = LayerAt(layer);
        if (l is null) return default;
        // Before the first update no state has been entered, so the layer's default state is
        // reported at time 0, the one the first update will enter unless Play comes first.
        var state = l.Current ?? l.Layer.DefaultState;
        return state is null ? default : new AnimatorStateInfo(state, (float)l.Time);
    }

    /// <summary>The state being faded into, or a default value outside a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        var l = LayerAt(layer);
        return l?.Next is null ? default : new AnimatorStateInfo(l.Next, (float)l.NextTime);
    }

    public bool IsInTransition(int layer) => LayerAt(layer)?.Next is not null;

    /// <summary>Switches a layer to a state at once (ending any transition), at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = 0, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>
    /// Shared by both overloads; the name serves only the warning, which falls back to the hash. An
    /// unknown layer and an unknown state end in the same warning and leave the layer untouched.
    /// </summary>
    private void Play(int stateHash, int layer, float normalizedTime, string? name)
    {
        var l = LayerAt(layer);
        var state = l?.Layer.FindState(stateHash);
        if (l is null || state is null)
        {
            Log.Warning($"Animator on '{Name}' has no state '{name ?? stateHash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' in layer {layer}.");
            return;
        }
        // Marks the layer as started, or the first update would enter the default state over the
        // one chosen here.
        l.Entered = true;
        // During a fade both states have had their enter call, so both get an exit call: first the
        // one being faded in, then the current one.
        if (l.Next is not null) ExitState(l, l.Next, l.NextTime);
        if (l.Current is not null) ExitState(l, l.Current, l.Time);
        l.Next = null;
        // Converts a fraction of the state into seconds: 0.5 in a state of length 2 starts at 1 s,
        // and a negative value starts at 0. Values above 1 are kept and count as passes already
        // played.
        EnterState(l, state, Math.Max(0f, normalizedTime) * state.Length);
    }

    /// <summary>The first behaviour of that type on any state (this animator's own instance).</summary>
    public T? GetBehaviour<T>() where T : StateBehaviour
    {
        // Bound creates the behaviour instances if needed, so this works before the first update.
        // Instances belong to one runtime; fetch them again after Rebind or an edit of the
        // controller.
        if (Bound() is not { } run) return null;
        foreach (var list in run.Behaviours.Values)
        {
            foreach (var b in list)
            {
                if (b is T t) return t;
            }
        }
        return null;
    }

    /// <summary>Starts over from the controller: defaults, default states, tracks and bones looked up again.</summary>
    public void Rebind()
    {
        // With no old runtime to carry from, the next Bound starts at the defaults. The states
        // that were playing get no exit call, and the behaviours are created anew.
        _run = null;
        _bones = null;
    }

    // ---------------------------------------------------------------- IK

    /// <summary>Look-at weights for this IK pass (call from OnAnimatorIK; every pass starts at weight 0).</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        // A call outside the pass only warns and still stores the values, but RunIk sets the
        // weight back to 0 before the next pass, so they have no effect on the pose.
        if (!_inIk) WarnOnce(1, $"Animator on '{Name}': set the look-at inside OnAnimatorIK; it is reset before each pass.");
        _lookWeight = Mathf.Clamp01(weight);
        _lookBody = Mathf.Clamp01(bodyWeight);
        _lookHead = Mathf.Clamp01(headWeight);
        _lookEyes = Mathf.Clamp01(eyesWeight);
        _lookClamp = Mathf.Clamp01(clampWeight);
    }

    public void SetLookAtPosition(Vector3 worldPosition) => _lookPosition = worldPosition;

    public float LookAtWeight => _lookWeight;

    public float LookAtBodyWeight => _lookBody;

    public float LookAtHeadWeight => _lookHead;

    public float LookAtEyesWeight => _lookEyes;

    public float LookAtClampWeight => _lookClamp;

    public Vector3 LookAtPosition => _lookPosition;

    /// <summary>The object the avatar names for <paramref name="bone"/>, or null (no avatar, or not found below).</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        var name = _avatar?.GetBoneName(bone);
        if (name is null || _gameObject is null) return null;
        _bones ??= new Dictionary<HumanBone, Transform?>();
        // Only a live hit is reused. A bone that was missing or has been destroyed is searched for
        // again on each call, so one added later is found.
        if (_bones.TryGetValue(bone, out var cached) && cached is not null && !cached.IsDestroyed) return cached;
        var found = AnimationTrack.Resolve(Transform, name);
        _bones[bone] = found;
        return found;
    }

    // ---------------------------------------------------------------- update

    protected internal override void OnEnable() => GameObject.World?.GetFeature<AnimationSystem>().Add(this);

    /// <summary>
    /// AnimationSystem.Run walks a snapshot, so leaving the list during a run doesn't upset its
    /// loop; its enabled check then skips this animator if its turn is still to come.
    /// </summary>
    protected internal override void OnDisable() => GameObject.World?.GetFeature<AnimationSystem>().Remove(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // The runtime holds dictionaries that a clone must not share with its original.
        _run = null;
        // The cached transforms belong to the source object's hierarchy; the clone has to find its
        // own.
        _bones = null;
        _warned = null;
    }

    /// <summary>Runs one update of <paramref name="deltaTime"/> seconds (the animation system calls this once a frame).</summary>
    public void Advance(float deltaTime)
    {
        var run = Bound();
        if (run is null) return;
        // A negative, infinite or NaN delta, or a negative Speed, becomes a step of 0. The update
        // still goes on, so transitions are checked and poses applied while time stands still.
        double dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime * Math.Max(0f, Speed) : 0.0;
        // Must come before the poses: a bone that no track drives would otherwise keep last
        // frame's bend and turn further each frame.
        RestoreIkBones(run);
        run.RootMove = Vector3.Zero;
        run.RootTurn = 0f;
        // The layers are all stepped before any pose is written, so parameter changes and Play
        // calls made from events or behaviours already count in the poses of this frame.
        for (int i = 0; i < run.Layers.Length; i++) UpdateLayer(run, run.Layers[i], dt);
        for (int i = 0; i < run.Layers.Length; i++) ApplyPose(run, run.Layers[i]);
        MoveRoot(run, deltaTime);
        // Comes last because the look-at turns the bones from their animated pose, at the place
        // the root has just moved to.
        RunIk(run);
    }

    /// <summary>
    /// Steps one layer: enters the default state on the first call, then either runs the fade in
    /// progress or plays the current state and looks for a transition. At most one transition
    /// starts per layer and update.
    /// </summary>
    private void UpdateLayer(Runtime run, LayerRun l, double dt)
    {
        if (!l.Entered)
        {
            l.Entered = true;
            // Entering handles events at exactly time 0. The update then carries on with the full
            // step, so events in the first dt seconds fire in this same update.
            if (l.Layer.DefaultState is { } first) EnterState(l, first, 0.0);
        }
        var current = l.Current;
        if (current is null) return;

        if (l.Next is { } next)
        {
            double before = l.Time, nextBefore = l.NextTime;
            l.Time += dt * current.Speed;
            l.NextTime += dt * next.Speed;
            l.Elapsed += dt;
            FireEvents(current, before, l.Time);
            FireEvents(next, nextBefore, l.NextTime);
            // A method called by an event may have used Play. The state locals are then stale, and
            // going on would update or finish a fade that no longer exists.
            if (!ReferenceEquals(l.Current, current) || !ReferenceEquals(l.Next, next)) return;
            // Only the base layer moves the root; the clips of other layers add pose but no root
            // motion.
            if (l.Layer.Index == 0) AddRootMotion(run, current, next, before, nextBefore, l);
            StateUpdate(l, current, l.Time);
            StateUpdate(l, next, l.NextTime);
            if (l.Elapsed >= l.Duration && ReferenceEquals(l.Next, next))
            {
                // The fields change before the exit callback, so a Play made inside it starts from
                // the finished fade and its choice isn't overwritten. Next was already entered
                // when the fade began, so it gets no second enter call.
                l.Current = next;
                l.Time = l.NextTime;
                l.Next = null;
                ExitState(l, current, l.Time);
            }
            return;
        }

        double from = l.Time;
        l.Time += dt * current.Speed;
        FireEvents(current, from, l.Time);
        if (!ReferenceEquals(l.Current, current) || l.Next is not null) return;
        if (l.Layer.Index == 0) AddRootMotion(run, current, null, from, 0, l);
        StateUpdate(l, current, l.Time);
        if (!ReferenceEquals(l.Current, current) || l.Next is not null) return;

        float length = current.Length;
        // Positions before and after this step, counted in passes: 3 s into a 2 s state is 1.5. A
        // state without length counts as played through once, so a non-looping one can leave at an
        // exit time of 1.
        double n0 = length > 0f ? from / length : 1.0;
        double n1 = length > 0f ? l.Time / length : 1.0;
        // Index loops: these lists are read-only interfaces, whose foreach would allocate every update.
        var anyState = l.Layer.AnyStateTransitions;
        for (int k = 0; k < anyState.Count; k++)
        {
            var t = anyState[k];
            // Without this skip, an any-state transition whose conditions stay true would restart
            // its own destination on each update.
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, current)) continue;
            if (Passes(run, t, current, n0, n1))
            {
                Begin(run, l, t);
                return;
            }
        }
        var own = current.Transitions;
        for (int k = 0; k < own.Count; k++)
        {
            var t = own[k];
            if (Passes(run, t, current, n0, n1))
            {
                Begin(run, l, t);
                return;
            }
        }
    }

    /// <summary>
    /// Decides whether a transition may fire, exit time first and then its conditions, which must
    /// all hold. With neither, it passes at the first check. It changes no parameter; Begin uses up
    /// the triggers once a transition is chosen.
    /// </summary>
    private bool Passes(Runtime run, AnimatorTransition t, AnimatorState source, double n0, double n1)
    {
        if (t.HasExitTime)
        {
            // Here the exit time is a threshold that stays passed: with 2.5 the transition is open
            // from the middle of the third pass on, so conditions may become true later.
            if (t.ExitTime >= 1f || !source.Loop)
            {
                // In a looping state an exit time below 1 is a point in each pass, open only in
                // the step that crosses it. With 0.75, going from 1.7 to 1.8 gives floor(0.95) = 0
                // and floor(1.05) = 1, so it passes; going from 1.8 to 1.9 gives 1 and 1, so it
                // waits for the next pass.
                if (n1 < t.ExitTime - 1e-9) return false;
            }
            else if (Math.Floor(n1 - t.ExitTime + 1e-9) <= Math.Floor(n0 - t.ExitTime + 1e-9))
            {
                return false;
            }
        }
        var parameters = _controller!.Parameters;
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = _controller.IndexOfParameter(c.ParameterHash);
            if (i < 0)
            {
                // The hash is mixed with a constant so that this warning gets another key than the
                // unknown-parameter warning in Read for the same hash, and both can be logged.
                WarnOnce(c.ParameterHash ^ 0x5f3759df, $"Animator on '{Name}': a transition to '{t.Destination.Name}' tests the undeclared parameter '{c.Parameter}'.");
                return false;
            }
            // A double holds each float and int exactly, so one set of comparisons serves all
            // parameter types; bools and triggers arrive as 0 or 1.
            double v = parameters[i].Type == AnimatorParameterType.Float ? run.Floats[i] : run.Ints[i];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Starts a chosen transition: clears its triggers, then either switches at once or sets up a
    /// fade, in which the source stays Current until UpdateLayer finishes it.
    /// </summary>
    private void Begin(Runtime run, LayerRun l, AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            int i = _controller!.IndexOfParameter(c.ParameterHash);
            // Only triggers tested by this transition are cleared, whatever the test mode; others
            // stay set for later transitions.
            if (i >= 0 && _controller.Parameters[i].Type == AnimatorParameterType.Trigger) run.Ints[i] = 0;
        }
        var from = l.Current!;
        var to = t.Destination;
        // Offset is a fraction of the destination: 0.25 into a 2 s state starts at 0.5 s.
        double start = Math.Max(0f, t.Offset) * to.Length;
        if (t.Duration <= 0f)
        {
            ExitState(l, from, l.Time);
            EnterState(l, to, start);
            return;
        }
        // The fade is fully set up before the enter callback, so code there that asks for the next
        // state or calls Play sees a consistent layer.
        l.Next = to;
        l.NextTime = start;
        l.Elapsed = 0;
        l.Duration = t.Duration;
        CallBehaviours(l, to, start, static (b, a, info, layer) => b.OnStateEnter(a, info, layer));
        // If the callback called Play, the fade is gone and its start events must not fire.
        if (ReferenceEquals(l.Next, to)) FireEventsAt(to, start);
    }

    /// <summary>
    /// Makes a state current at a time in seconds. It leaves Next as it is, so callers must have
    /// ended any fade before.
    /// </summary>
    private void EnterState(LayerRun l, AnimatorState state, double time)
    {
        l.Current = state;
        l.Time = time;
        CallBehaviours(l, state, time, static (b, a, info, layer) => b.OnStateEnter(a, info, layer));
        // FireEvents leaves out its start time, so an event exactly at the entry time, such as one
        // at 0, fires only through this call. It is skipped when the callback has already switched
        // to another state.
        if (ReferenceEquals(l.Current, state)) FireEventsAt(state, time);
    }

    private void ExitState(LayerRun l, AnimatorState state, double time)
        => CallBehaviours(l, state, time, static (b, a, info, layer) => b.OnStateExit(a, info, layer));

    private void StateUpdate(LayerRun l, AnimatorState state, double time)
        => CallBehaviours(l, state, time, static (b, a, info, layer) => b.OnStateUpdate(a, info, layer));

    /// <summary>
    /// Calls one method on each behaviour of a state; states without behaviours have no entry and
    /// return at once. Callers pass static lambdas, which capture nothing and so allocate nothing
    /// per call.
    /// </summary>
    private void CallBehaviours(LayerRun l, AnimatorState state, double time, Action<StateBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        if (_run is null || !_run.Behaviours.TryGetValue(state, out var list)) return;
        var info = new AnimatorStateInfo(state, (float)time);
        foreach (var b in list)
        {
            // Caught per behaviour, so one that throws neither stops the others nor leaves the
            // layer half switched.
            try
            {
                call(b, this, info, l.Layer.Index);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }

    // Fires the clip events passed when time went from 'from' (excluded) to 'to' (included).
    private void FireEvents(AnimatorState state, double from, double to) => FireEvents(state, from, to, false);

    private void FireEventsAt(AnimatorState state, double at) => FireEvents(state, at, at, true);

    /// <summary>
    /// Times run on across loops, so each pass is tried with its own offset. In a looping 2 s clip,
    /// a step from 3.9 to 4.1 covers passes 1 and 2: an event at 1.95 fires at 3.95 and one at 0
    /// fires at 4.0. Without looping only pass 0 is tried, so events don't repeat while the last
    /// frame is held.
    /// </summary>
    private void FireEvents(AnimatorState state, double from, double to, bool includeStart)
    {
        var clip = state.Clip;
        // Nothing fires when time runs backwards, nor when it stands still, except on entry, where
        // both ends are the same time.
        if (clip is null || clip.Events.Count == 0 || to < from || (to == from && !includeStart)) return;
        var events = clip.Events;
        double length = clip.Length;
        long firstLoop = 0, lastLoop = 0;
        if (clip.Loop && length > 0)
        {
            firstLoop = (long)Math.Floor(from / length);
            lastLoop = (long)Math.Floor(to / length);
            // A huge step (a stalled frame) fires at most a few passes, not thousands.
            if (lastLoop - firstLoop > 4) firstLoop = lastLoop - 4;
        }
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = k * length + events[i].Time;
                if ((at > from || (includeStart && at == from)) && at <= to + 1e-9)
                {
                    var e = events[i];
                    // Checked before each call, since an event fired earlier in this loop may have
                    // destroyed the object.
                    if (_gameObject is null || _gameObject.IsDestroyed) return;
                    GameObject.SendMessage(e.FunctionName, e.Parameter, requireReceiver: true);
                }
            }
        }
    }

    private static void AddRootMotion(Runtime run, AnimatorState current, AnimatorState? next, double before, double nextBefore, LayerRun l)
    {
        // Share of the incoming state: 0.1 s into a 0.5 s fade gives 0.2, so the current clip adds
        // 0.8 of its motion and the next one 0.2.
        float blend = next is null ? 0f : l.Duration > 0 ? (float)Math.Clamp(l.Elapsed / l.Duration, 0, 1) : 1f;
        Accumulate(run, current, l.Time - before, 1f - blend);
        if (next is not null) Accumulate(run, next, l.NextTime - nextBefore, blend);
    }

    private static void Accumulate(Runtime run, AnimatorState state, double played, float weight)
    {
        // Played time already includes the animator's and the state's speed. A clip moving 2 units
        // per second, played for 0.5 s at weight 0.8, adds 0.8 units in the object's own space.
        if (state.Clip is not { } clip || weight <= 0f) return;
        // Root motion stops with the last frame of a clip that does not loop.
        run.RootMove += clip.RootVelocity * (float)played * weight;
        run.RootTurn += clip.RootAngularSpeed * (float)played * weight;
    }

    private void ApplyPose(Runtime run, LayerRun l)
    {
        if (l.Current is null) return;
        float weight = l.Layer.Index == 0 ? 1f : l.Weight;
        if (weight <= 0f) return;
        ApplyClip(run, l.Current, l.Time, weight);
        if (l.Next is { } next)
        {
            float blend = l.Duration > 0 ? (float)Math.Clamp(l.Elapsed / l.Duration, 0, 1) : 1f;
            // The next pose goes over the current one, so the blend alone gives a cross-fade: a
            // value of 0 in the current clip and 10 in the next becomes 2.5 at blend 0.25 on the
            // base layer.
            ApplyClip(run, next, l.NextTime, weight * blend);
        }
    }

    private void ApplyClip(Runtime run, AnimatorState state, double time, float weight)
    {
        var clip = state.Clip;
        if (clip is null || clip.Tracks.Count == 0 || weight <= 0f) return;
        double length = clip.Length;
        // Brings the running time into the clip: 5 s in a 2 s clip is 1 s when looping and 2 s,
        // the last frame, when not. Without a length the clip is sampled at 0.
        double local = length <= 0 ? 0 : clip.Loop ? time - Math.Floor(time / length) * length : Math.Min(time, length);
        // Targets are looked up once per clip and runtime, and states sharing a clip share them. A
        // target missing at that time stays null and its track is skipped until Rebind or a
        // controller edit builds a new runtime.
        if (!run.Bindings.TryGetValue(clip, out var targets))
        {
            targets = new object?[clip.Tracks.Count];
            for (int i = 0; i < targets.Length; i++) targets[i] = clip.Tracks[i].Bind(Transform);
            run.Bindings[clip] = targets;
        }
        for (int i = 0; i < targets.Length && i < clip.Tracks.Count; i++)
        {
            if (targets[i] is { } target) clip.Tracks[i].Apply(target, (float)local, weight);
        }
    }

    /// <summary>
    /// Publishes the root deltas first, even with ApplyRootMotion off, so other code can read and
    /// use them; only then does it move the object or hand over to a receiver.
    /// </summary>
    private void MoveRoot(Runtime run, float deltaTime)
    {
        var t = Transform;
        // Uses the rotation from before this update's turn, but after the poses, so a track that
        // turns the animator's own object also steers the motion.
        DeltaPosition = Vector3.Transform(run.RootMove, t.Rotation);
        DeltaRotation = run.RootTurn == 0f ? Quaternion.Identity : Rotations.AngleAxis(run.RootTurn, Vector3.UnitY);
        Velocity = deltaTime > 0f ? DeltaPosition / deltaTime : Vector3.Zero;
        if (!ApplyRootMotion || (run.RootMove == Vector3.Zero && run.RootTurn == 0f)) return;
        if (GetComponent<IRootMotionReceiver>() is { } receiver)
        {
            // The receiver takes over completely: it reads the deltas from this animator, and
            // neither position nor rotation is changed here.
            receiver.OnAnimatorMove(this);
            return;
        }
        t.Position += DeltaPosition;
        // Concatenate applies its first argument first, so the turn comes after the present
        // rotation and goes about the world's up axis, even if the object is tilted.
        t.Rotation = Quaternion.Concatenate(t.Rotation, DeltaRotation);
    }

    private void RunIk(Runtime run)
    {
        bool any = false;
        for (int i = 0; i < run.Layers.Length; i++)
        {
            if (!run.Layers[i].Layer.IkPass) continue;
            if (!any)
            {
                any = true;
                // Reset once before the first layer with an IK pass, not per layer. The layers
                // then share one set of look-at values, the last call wins, and the look-at is
                // applied once after them. Position and the other weights keep their earlier
                // values.
                _lookWeight = 0f;
            }
            _inIk = true;
            try
            {
                GameObject.World?.RaiseAnimatorIK(GameObject, i);
            }
            finally
            {
                // Cleared even if the callback throws; the exception itself ends this update and
                // is logged by AnimationSystem.Run.
                _inIk = false;
            }
        }
        if (any && _lookWeight > 0f) ApplyLookAt(run);
    }

    private void ApplyLookAt(Runtime run)
    {
        var head = GetBoneTransform(HumanBone.Head);
        // Without a head the chest isn't turned either. A head that was found also means an avatar
        // is set, which the next lines rely on.
        if (head is null) return;
        // The clamp weight becomes the largest turn allowed: 0 gives 180 degrees, 0.5 gives 90 and
        // 1 gives none.
        float limit = (1f - _lookClamp) * 180f;
        var forward = _avatar!.HeadForward;
        var body = GetBoneTransform(HumanBone.Chest) ?? GetBoneTransform(HumanBone.Spine);
        // The body turns before the head, so a head below it is measured from where the body has
        // brought it and makes up only the rest.
        if (body is not null && _lookBody > 0f) TurnToward(run, 0, body, forward, _lookWeight * _lookBody, limit);
        if (_lookHead > 0f) TurnToward(run, 1, head, forward, _lookWeight * _lookHead, limit);
    }

    private void TurnToward(Runtime run, int slot, Transform bone, Vector3 localForward, float weight, float limitDegrees)
    {
        var facing = Vector3.Transform(localForward, bone.Rotation);
        var wanted = Vectors.Normalized(_lookPosition - bone.Position);
        // There is no direction to turn to when the target lies on the bone, or when the avatar's
        // forward is zero.
        if (wanted == Vector3.Zero || facing == Vector3.Zero) return;
        var turn = Rotations.FromToRotation(facing, wanted);
        float angle = Rotations.Angle(Quaternion.Identity, turn);
        // The limit comes before the weight: a target 120 degrees off with a limit of 90 is cut to
        // 90 by a slerp of 0.75, and a weight of 0.5 then leaves 45.
        if (angle > limitDegrees && angle > 0f) turn = Quaternion.Slerp(Quaternion.Identity, turn, limitDegrees / angle);
        turn = Quaternion.Slerp(Quaternion.Identity, turn, weight);
        run.IkBones[slot] = bone;
        run.IkBase[slot] = bone.LocalRotation;
        bone.Rotation = Quaternion.Concatenate(bone.Rotation, turn);
        // Read back after the write, because setting a world rotation recomputes the local one;
        // RestoreIkBones needs the exact stored value for its comparison.
        run.IkWritten[slot] = bone.LocalRotation;
    }

    // The look-at bends bones each frame from their animated (or rest) pose, not from last frame's bend.
    private static void RestoreIkBones(Runtime run)
    {
        for (int i = 0; i < run.IkBones.Length; i++)
        {
            var bone = run.IkBones[i];
            if (bone is null) continue;
            run.IkBones[i] = null;
            // Undone only if the bone still has the rotation written here. If other code has posed
            // it since, that pose is kept.
            if (!bone.IsDestroyed && bone.LocalRotation == run.IkWritten[i]) bone.LocalRotation = run.IkBase[i];
        }
    }

    // ---------------------------------------------------------------- binding

    private LayerRun? LayerAt(int layer)
    {
        var run = Bound();
        return run is not null && layer >= 0 && layer < run.Layers.Length ? run.Layers[layer] : null;
    }

    /// <summary>
    /// Returns the runtime for the controller's present version, or null without a controller. A
    /// rebuilt one replaces the old object, so don't hold on to a Runtime or LayerRun between
    /// calls.
    /// </summary>
    private Runtime? Bound()
    {
        var c = _controller;
        if (c is null) return null;
        if (_run is not null && _run.Version == c.Version) return _run;
        var old = _run;
        var run = new Runtime(c);
        if (old is not null) run.CarryFrom(old);
        _run = run;
        return run;
    }

    private sealed class LayerRun
    {
        public LayerRun(AnimatorLayer layer)
        {
            Layer = layer;
            Weight = layer.Index == 0 ? 1f : Mathf.Clamp01(layer.DefaultWeight);
        }

        public readonly AnimatorLayer Layer;
        public float Weight;
        public bool Entered;
        public AnimatorState? Current;
        /// <summary>
        /// Seconds since the start of the state's first pass, not wrapped at loops; event and
        /// exit-time checks get the pass number by dividing. A double keeps small steps exact
        /// enough after long play.
        /// </summary>
        public double Time;
        /// <summary>
        /// Not null exactly while a fade runs; NextTime, Elapsed and Duration have meaning only
        /// then.
        /// </summary>
        public AnimatorState? Next;
        public double NextTime;
        public double Elapsed;
        public double Duration;
    }

    private sealed class Runtime
    {
        public Runtime(AnimatorController c)
        {
            Version = c.Version;
            int n = c.Parameters.Count;
            Floats = new float[n];
            Ints = new int[n];
            for (int i = 0; i < n; i++)
            {
                var p = c.Parameters[i];
                if (p.Type == AnimatorParameterType.Float) Floats[i] = p.DefaultValue;
                else if (p.Type == AnimatorParameterType.Int) Ints[i] = (int)p.DefaultValue;
                else Ints[i] = p.DefaultValue != 0f ? 1 : 0;
            }
            Layers = new LayerRun[c.Layers.Count];
            for (int i = 0; i < Layers.Length; i++)
            {
                Layers[i] = new LayerRun(c.Layers[i]);
                foreach (var state in c.Layers[i].States)
                {
                    if (state.BehaviourFactories.Count == 0) continue;
                    var list = new StateBehaviour[state.BehaviourFactories.Count];
                    // The factories run once per runtime, so each animator gets its own instances
                    // and behaviours can hold state of their own.
                    for (int b = 0; b < list.Length; b++) list[b] = state.BehaviourFactories[b]();
                    Behaviours[state] = list;
                }
            }
        }

        public readonly int Version;
        public readonly float[] Floats;
        public readonly int[] Ints;
        public readonly LayerRun[] Layers;
        public readonly Dictionary<AnimatorState, StateBehaviour[]> Behaviours = new();
        public readonly Dictionary<AnimationClip, object?[]> Bindings = new();
        public readonly Transform?[] IkBones = new Transform?[2];
        public readonly Quaternion[] IkBase = new Quaternion[2];
        public readonly Quaternion[] IkWritten = new Quaternion[2];
        public Vector3 RootMove;
        public float RootTurn;

        // An edit of the same controller keeps values and states; behaviours and tracks are taken afresh.
        public void CarryFrom(Runtime old)
        {
            // Values are matched by position in the parameter list, so they stay with their
            // parameters as long as the order is unchanged; parameters added at the end keep their
            // defaults.
            for (int i = 0; i < Floats.Length && i < old.Floats.Length; i++)
            {
                Floats[i] = old.Floats[i];
                Ints[i] = old.Ints[i];
            }
            for (int i = 0; i < Layers.Length && i < old.Layers.Length; i++)
            {
                // A layer keeps its state only if the same layer object is still at the same
                // index; otherwise it starts again from its default state.
                if (!ReferenceEquals(Layers[i].Layer, old.Layers[i].Layer)) continue;
                var (n, o) = (Layers[i], old.Layers[i]);
                n.Weight = o.Weight;
                n.Entered = o.Entered;
                n.Current = o.Current;
                n.Time = o.Time;
                n.Next = o.Next;
                n.NextTime = o.NextTime;
                n.Elapsed = o.Elapsed;
                n.Duration = o.Duration;
            }
        }
    }
}
