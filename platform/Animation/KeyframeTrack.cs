using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Base of the tracks made of keys in time order: before the first key its value holds, after the
/// last key the last value, between two keys they are blended by <see cref="Blend"/>.
/// </summary>
public abstract class KeyframeTrack : AnimationTrack
{
    private readonly List<float> _times = new();
    private readonly List<Vector4> _values = new();

    protected KeyframeTrack(string path) : base(path)
    {
    }

    public int KeyCount => _times.Count;

    public override float Duration => _times.Count == 0 ? 0f : _times[^1];

    /// <summary>The value without keys.</summary>
    protected abstract Vector4 Empty { get; }

    /// <summary>Interpolates between two neighbouring keys (linear unless a track says otherwise).</summary>
    protected virtual Vector4 Blend(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, t);

    /// <summary>Adds (or replaces) the key at <paramref name="time"/>.</summary>
    protected void Insert(float time, Vector4 value)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times are finite and not negative.");
        int index = _times.BinarySearch(time);
        if (index >= 0)
        {
            _values[index] = value;
            return;
        }
        index = ~index;
        _times.Insert(index, time);
        _values.Insert(index, value);
    }

    /// <summary>The raw value at <paramref name="time"/> (a rotation as x, y, z, w).</summary>
    public Vector4 Sample(float time)
    {
        int count = _times.Count;
        if (count == 0) return Empty;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[count - 1]) return _values[count - 1];
        int hi = _times.BinarySearch(time);
        if (hi >= 0) return _values[hi];
        hi = ~hi;
        int lo = hi - 1;
        return Blend(_values[lo], _values[hi], (time - _times[lo]) / (_times[hi] - _times[lo]));
    }
}
