using System;
using System.Collections.Generic;

namespace Platform.Cutscenes;

/// <summary>Keeps an object active during its spans and inactive between them; afterwards the object is as it was before playback.</summary>
public sealed class ActivationTrack : CutsceneTrack
{
    private readonly List<(float Start, float End)> _spans = new();
    private bool _wasActive;

    public ActivationTrack(GameObject target) => Target = target ?? throw new ArgumentNullException(nameof(target));

    public GameObject Target { get; }

    public override float End => _spans.Count == 0 ? 0f : _spans[^1].End;

    /// <summary>Adds a span [<paramref name="start"/>, <paramref name="end"/>) in seconds; spans come in time order.</summary>
    public ActivationTrack Active(float start, float end)
    {
        if (!(start >= 0f) || !(end > start)) throw new ArgumentOutOfRangeException(nameof(end), $"A span needs 0 <= start < end (got {start} to {end}).");
        if (_spans.Count > 0 && start < _spans[^1].End) throw new ArgumentException("Spans come in time order without overlapping.", nameof(start));
        _spans.Add((start, end));
        return this;
    }

    internal override void Begin() => _wasActive = Target.ActiveSelf;

    internal override void Evaluate(float from, float to)
    {
        bool on = false;
        foreach (var (start, end) in _spans) on |= to >= start && to < end;
        Target.SetActive(on);
    }

    internal override void Finish() => Target.SetActive(_wasActive);
}
