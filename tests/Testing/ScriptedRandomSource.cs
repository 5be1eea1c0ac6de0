using System;
using System.Collections.Generic;
using Platform;

namespace Testing;

/// <summary>
/// Random numbers for tests: queued integers and floats are returned in order (clamped into the asked
/// range); once a queue is empty the answers come from a seeded generator. Records every request.
/// </summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();
    private readonly SystemRandomSource _fallback = new(12345);

    /// <summary>Every request, as "int min max" or "float min max".</summary>
    public List<string> Requests { get; } = new();

    public ScriptedRandomSource EnqueueInt(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
        return this;
    }

    public ScriptedRandomSource EnqueueFloat(params float[] values)
    {
        foreach (var v in values) _floats.Enqueue(v);
        return this;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Requests.Add($"int {minInclusive} {maxExclusive}");
        if (maxExclusive <= minInclusive) return minInclusive;
        if (_ints.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        return Math.Clamp(_ints.Dequeue(), minInclusive, maxExclusive - 1);
    }

    public float Range(float min, float max)
    {
        Requests.Add($"float {min} {max}");
        if (max <= min) return min;
        if (_floats.Count == 0) return _fallback.Range(min, max);
        return Math.Clamp(_floats.Dequeue(), min, max);
    }
}
