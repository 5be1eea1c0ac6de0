using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A timed piece of animation played by an <see cref="AnimatorState"/>: a length, a loop flag, events
/// that call methods by name at clip times, tracks that drive objects below the animator (child
/// objects or a model's bones), and an optional constant root motion for locomotion clips.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();
    private readonly List<AnimationTrack> _tracks = new();

    /// <param name="length">Seconds; 0 takes the length from the tracks as they are added.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is finite and not negative.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>Seconds of one pass through the clip.</summary>
    public float Length { get; private set; }

    /// <summary>Whether the clip wraps around (and fires its events again) instead of holding its last frame.</summary>
    public bool Loop { get; set; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Root motion in the object's own space, units per second (applied with <see cref="Animator.ApplyRootMotion"/>).</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Root turn about the up axis, degrees per second (positive turns right).</summary>
    public float RootAngularSpeed { get; set; }

    /// <summary>Adds an event at <paramref name="time"/> seconds (within the clip).</summary>
    public AnimationClip AddEvent(float time, string functionName, object? parameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0f || time > Length + 1e-5f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), $"Event '{functionName}' at {time} s lies outside the clip '{Name}' of {Length} s.");
        }
        var e = new AnimationEvent(Math.Min(time, Length), functionName, parameter);
        int index = _events.Count;
        while (index > 0 && _events[index - 1].Time > e.Time) index--;
        _events.Insert(index, e);
        return this;
    }

    public AnimationClip AddTrack(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        if (track.Duration > Length) Length = track.Duration;
        return this;
    }
}
