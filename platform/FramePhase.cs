namespace Platform;

/// <summary>
/// Where a registered <see cref="IFrameHook"/> runs inside <see cref="World.Step"/>. Frame order:
/// <see cref="Input"/> (after the input snapshot) -> scene activation -> Awake/OnEnable/Start of new
/// components -> per fixed step of 0.02 s: <see cref="Physics"/>, <see cref="Triggers"/>, FixedUpdate,
/// WaitForFixedUpdate routines -> Update -> routines and timers -> main-thread continuations ->
/// <see cref="Navigation"/> -> LateUpdate -> <see cref="Animation"/> -> <see cref="Audio"/> -> deferred
/// destroys (and scene activations allowed this frame) -> <see cref="Drawing"/>.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after the input snapshot: the desktop backend's window events, touch-control layers.</summary>
    Input = 0,

    /// <summary>Each fixed step, first: character movers, physics bodies.</summary>
    Physics = 1,

    /// <summary>Each fixed step, after physics: trigger enter / stay / exit.</summary>
    Triggers = 2,

    /// <summary>After Update, routines and continuations, before LateUpdate: navigation agents.</summary>
    Navigation = 3,

    /// <summary>After LateUpdate: animators, animation events and the IK pass.</summary>
    Animation = 4,

    /// <summary>After animation: audio mixing, microphone buffers.</summary>
    Audio = 5,

    /// <summary>Last, after deferred destroys: the desktop backend draws the frame.</summary>
    Drawing = 6,
}
