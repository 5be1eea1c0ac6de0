using System;
using System.Collections.Generic;

namespace Platform.Animation;

/// <summary>
/// A node of an <see cref="AnimatorLayer"/>: the clip it plays (none plays nothing for one second),
/// its speed, its outgoing transitions in priority order and its state behaviours.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<Func<StateBehaviour>> _behaviours = new();

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
        Clip = clip;
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    public string Tag { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    /// <summary>Playback rate (1 = the clip's own speed); not negative.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of one pass: the clip's length, or 1 s without a clip (so exit times still work).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : Clip is null ? 1f : 0f;

    public bool Loop => Clip?.Loop ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal IReadOnlyList<Func<StateBehaviour>> BehaviourFactories => _behaviours;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Layer, Layer)) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        Layer.Controller.Touch();
        return t;
    }

    /// <summary>Attaches a behaviour type; each animator makes its own instance when it binds the controller.</summary>
    public AnimatorState AddBehaviour<T>() where T : StateBehaviour, new() => AddBehaviour(static () => new T());

    /// <summary>Attaches a behaviour made by <paramref name="factory"/>, called once per animator that binds the controller.</summary>
    public AnimatorState AddBehaviour(Func<StateBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _behaviours.Add(factory);
        Layer.Controller.Touch();
        return this;
    }
}
