namespace Platform;

/// <summary>The game's random numbers: uniform integers in [min, max) and floats in the closed range [min, max].</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); equal bounds (or max below min) give <paramref name="minInclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    float Range(float min, float max);
}
