/*
 * Checks which lights `LightReach` counts as reaching a bounding sphere, and which of them its
 * selection keeps as a bit mask. `Make` builds lights with fixed range and cone, so the case table
 * and the selection test can place spheres by hand around those limits. Lights are components, so
 * each test opens a `TestWorld` before making one.
 */
using System;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public class LightReachTests
{
    // A light at the origin looking along +Z, range 10; spots open 40 degrees (20 each side of the axis).
    private static Light Make(LightType type, float intensity = 1f)
    {
        var light = new GameObject("Light").AddComponent<Light>();
        light.Type = type;
        light.Range = 10f;
        light.SpotAngle = 40f;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>
    /// Turns from +Z towards +X: 25 degrees at distance 5 gives about (2.11, 0, 4.53).
    /// </summary>
    private static Vector3 OffAxis(float degrees, float distance)
        => distance * new Vector3(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));

    /// <summary>
    /// Cases sit close to the limits. For the point light, 10.4 - 0.5 = 9.9 is inside range 10 and
    /// 10.6 - 0.5 = 10.1 is outside. A centre at 25 degrees is 5 degrees past the cone's edge,
    /// about 5 * sin 5° = 0.44 away, so radius 0.1 misses and 0.5 reaches.
    /// </summary>
    public static TheoryData<string, LightType, Vector3, float, bool> Cases() => new()
    {
        { "point: sphere's near side inside the range", LightType.Point, new Vector3(0f, 0f, 10.4f), 0.5f, true },
        { "point: whole sphere past the range", LightType.Point, new Vector3(0f, 0f, 10.6f), 0.5f, false },
        { "point: behind it as well", LightType.Point, new Vector3(0f, 0f, -5f), 0.5f, true },
        { "spot: on the axis", LightType.Spot, new Vector3(0f, 0f, 5f), 0.1f, true },
        { "spot: behind the light", LightType.Spot, new Vector3(0f, 0f, -5f), 1f, false },
        { "spot: small sphere just outside the cone", LightType.Spot, OffAxis(25f, 5f), 0.1f, false },
        { "spot: sphere whose edge crosses into the cone", LightType.Spot, OffAxis(25f, 5f), 0.5f, true },
        { "spot: sphere around the light itself", LightType.Spot, new Vector3(0f, 0f, -0.5f), 1f, true },
        { "spot: in the cone but past the range", LightType.Spot, new Vector3(0f, 0f, 11f), 0.5f, false },
        { "directional: far away", LightType.Directional, new Vector3(500f, -300f, -900f), 0.1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALightReachesTheSpheresItCanBrighten(string name, LightType type, Vector3 centre, float radius, bool expected)
    {
        using var world = new TestWorld();
        Assert.True(expected == LightReach.Reaches(Make(type), centre, radius), name);
    }

    [Fact]
    public void SelectionSkipsLightsThatAddNothingAndKeepsTheFirstUpToTheLimit()
    {
        using var world = new TestWorld();
        var far = Make(LightType.Point);
        far.Transform.Position = new Vector3(0f, 0f, 50f);
        var dark = Make(LightType.Point, intensity: 0f);
        var turned = Make(LightType.Spot);
        // Faces the spot along -Z, which puts the sphere at z = 3 behind it.
        turned.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        // A light's index here is its bit in the mask, so reordering the array changes the
        // expected values.
        var lights = new[] { far, Make(LightType.Point), dark, turned, Make(LightType.Spot), Make(LightType.Directional) };
        var centre = new Vector3(0f, 0f, 3f);
        // Bits 1, 4 and 5 are the near point light, the unturned spot and the directional light.
        Assert.Equal(0b110010UL, LightReach.Select(lights, centre, 0.5f, max: 8));
        // A limit of 2 keeps the lowest indices, 1 and 4, and drops the directional light.
        Assert.Equal(0b010010UL, LightReach.Select(lights, centre, 0.5f, max: 2));
        // Without bounds an object takes every light that shines at all.
        Assert.Equal(0b111011UL, LightReach.Select(lights, centre, float.PositiveInfinity, max: 8));
    }
}
