using System;
using Platform.Animation;

namespace Platform.Cutscenes;

/// <summary>Plays an animation clip's transform tracks on an object below <see cref="Root"/> from <see cref="Start"/> on; the last pose stays afterwards.</summary>
public sealed class ClipTrack : CutsceneTrack
{
    private object?[]? _targets;

    public ClipTrack(Transform root, AnimationClip clip, float start = 0f)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Clip = clip ?? throw new ArgumentNullException(nameof(clip));
        if (!(start >= 0f)) throw new ArgumentOutOfRangeException(nameof(start), "A clip starts at 0 s or later.");
        Start = start;
    }

    /// <summary>The object the clip's track paths start from.</summary>
    public Transform Root { get; }

    public AnimationClip Clip { get; }

    public float Start { get; }

    public override float End => Start + Clip.Length;

    internal override void Begin()
    {
        var tracks = Clip.Tracks;
        _targets = new object?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) _targets[i] = tracks[i].Bind(Root);
    }

    internal override void Evaluate(float from, float to)
    {
        if (_targets is null || to < Start) return;
        float local = Math.Min(to - Start, Clip.Length);
        var tracks = Clip.Tracks;
        for (int i = 0; i < _targets.Length; i++)
        {
            if (_targets[i] is { } target) tracks[i].Apply(target, local, 1f);
        }
    }
}
