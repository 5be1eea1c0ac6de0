using System;

namespace Platform;

/// <summary>Random numbers from <see cref="System.Random"/>, optionally seeded.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    private readonly System.Random _random;

    public SystemRandomSource(int? seed = null) => _random = seed is { } s ? new System.Random(s) : new System.Random();

    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scaling by the next float above 1 lets max itself come out.
        double u = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)Math.Clamp(min + (max - min) * u, min, max);
    }
}
