namespace Platform.Animation;

/// <summary>What a layer of an animator plays: the state's hashes, its normalized time and length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float seconds)
    {
        State = state;
        NameHash = state.NameHash;
        FullPathHash = state.FullPathHash;
        TagHash = Animator.StringToHash(state.Tag);
        Length = state.Length;
        Speed = state.Speed;
        Loop = state.Loop;
        NormalizedTime = Length > 0f ? seconds / Length : 1f;
    }

    /// <summary>The state itself (null for a default value).</summary>
    public AnimatorState? State { get; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    public int TagHash { get; }

    /// <summary>Passes through the state: the whole part counts the loops, the fraction is the point within one.</summary>
    public float NormalizedTime { get; }

    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return State is not null && (hash == NameHash || hash == FullPathHash);
    }

    public bool IsTag(string tag) => State is not null && State.Tag == tag;
}
