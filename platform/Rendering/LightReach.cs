using System;
using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Which lights can brighten an object: the renderer lights each object only with the lights that
/// reach its bounding sphere, so a pixel sums no light that adds nothing to it.
/// </summary>
public static class LightReach
{
    /// <summary>
    /// Whether any point of the sphere lies where the light shines: within a point or spot light's
    /// range (its light falls to nothing there), and inside a spot light's cone. Directional lights
    /// reach everything; lights of no intensity reach nothing.
    /// </summary>
    public static bool Reaches(Light light, Vector3 centre, float radius)
    {
        if (light.Intensity <= 0f) return false;
        if (light.Type == LightType.Directional) return true;
        var offset = centre - light.Transform.Position;
        float distance = offset.Length();
        if (distance - radius >= Range(light)) return false;
        if (light.Type != LightType.Spot || distance <= radius) return true;
        float half = SpotHalfAngle(light);
        var axis = Vector3.Normalize(light.Transform.Forward);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(offset / distance, axis), -1f, 1f));
        // The sphere is seen from the light's position within asin(r / d) of its centre's direction.
        return angle - MathF.Asin(radius / distance) < half;
    }

    /// <summary>How far a point or spot light reaches: its light falls to nothing there (kept above zero).</summary>
    public static float Range(Light light) => Math.Max(0.001f, light.Range);

    /// <summary>Half a spot light's cone, in radians (its angle kept between 1 and 179 degrees); the shader lights the same cone.</summary>
    public static float SpotHalfAngle(Light light) => Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;

    /// <summary>
    /// The lights that reach the sphere, as bits over <paramref name="lights"/> (the first 64 only),
    /// at most <paramref name="max"/> of them, earlier lights first.
    /// </summary>
    public static ulong Select(ReadOnlySpan<Light> lights, Vector3 centre, float radius, int max)
    {
        ulong set = 0;
        int count = 0;
        for (int i = 0; i < lights.Length && i < 64 && count < max; i++)
        {
            if (!Reaches(lights[i], centre, radius)) continue;
            set |= 1UL << i;
            count++;
        }
        return set;
    }
}
