using System;
using System.Collections.Generic;

namespace Platform.Cutscenes;

/// <summary>Calls methods by name on an object's behaviours as playback passes their times (each once per playback).</summary>
public sealed class SignalTrack : CutsceneTrack
{
    private readonly List<(float Time, string Method)> _signals = new();

    public SignalTrack(GameObject receiver) => Receiver = receiver ?? throw new ArgumentNullException(nameof(receiver));

    public GameObject Receiver { get; }

    public override float End => _signals.Count == 0 ? 0f : _signals[^1].Time;

    /// <summary>Adds a call of <paramref name="method"/> at <paramref name="time"/> seconds; signals come in time order.</summary>
    public SignalTrack Signal(float time, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!(time >= 0f)) throw new ArgumentOutOfRangeException(nameof(time), "A signal fires at 0 s or later.");
        if (_signals.Count > 0 && time < _signals[^1].Time) throw new ArgumentException("Signals come in time order.", nameof(time));
        _signals.Add((time, method));
        return this;
    }

    internal override void Evaluate(float from, float to)
    {
        foreach (var (time, method) in _signals)
        {
            if (time > from && time <= to) Receiver.SendMessage(method);
        }
    }
}
