namespace Platform;

/// <summary>Static view of the current world's <see cref="IRandomSource"/>.</summary>
public static class Rng
{
    /// <summary>Uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int minInclusive, int maxExclusive) => World.Current.Random.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [<paramref name="min"/>, <paramref name="max"/>], both included.</summary>
    public static float Range(float min, float max) => World.Current.Random.Range(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float Value => World.Current.Random.Range(0f, 1f);
}
