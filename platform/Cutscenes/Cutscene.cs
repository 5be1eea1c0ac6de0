using System;
using System.Collections.Generic;

namespace Platform.Cutscenes;

/// <summary>A timed sequence of tracks (objects switched on and off, animated transforms, calls by name) that a <see cref="CutscenePlayer"/> plays.</summary>
public sealed class Cutscene
{
    private readonly List<CutsceneTrack> _tracks = new();
    private float _duration;

    public Cutscene(string name = "Cutscene") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<CutsceneTrack> Tracks => _tracks;

    /// <summary>Seconds of playback: as set, else the end of the last track.</summary>
    public float Duration
    {
        get
        {
            if (_duration > 0f) return _duration;
            float end = 0f;
            foreach (var t in _tracks) end = Math.Max(end, t.End);
            return end;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A duration is finite and not negative.");
            _duration = value;
        }
    }

    public T Add<T>(T track) where T : CutsceneTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }
}
