namespace Platform.Animation;

/// <summary>
/// One animated value of an <see cref="AnimationClip"/>, addressed by the path of an object below the
/// animator's object ("" for the object itself, "Door/Hinge" for a grandchild). A path whose first
/// lookup fails is searched again by its last name anywhere below, so a skeletal clip can name bones only.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path ?? "";

    public string Path { get; }

    /// <summary>Seconds of the last key (0 without keys).</summary>
    public abstract float Duration { get; }

    /// <summary>The object the track drives below <paramref name="root"/>, or null when it is missing.</summary>
    internal abstract object? Bind(Transform root);

    /// <summary>Moves the target's value towards the sampled one by <paramref name="weight"/> (1 = replace).</summary>
    internal abstract void Apply(object target, float time, float weight);

    internal static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var found = root.Find(path);
        if (found is not null) return found;
        int slash = path.LastIndexOf('/');
        return FindDeep(root, slash >= 0 ? path[(slash + 1)..] : path);
    }

    private static Transform? FindDeep(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.IsDestroyed) continue;
            if (child.GameObject.Name == name) return child;
            var below = FindDeep(child, name);
            if (below is not null) return below;
        }
        return null;
    }
}
