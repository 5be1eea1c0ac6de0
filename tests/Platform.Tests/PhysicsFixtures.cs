using System.Numerics;
using Platform;
using Platform.Collision;

namespace Platform.Tests;

/// <summary>Builders of small levels for the collision and navigation tests.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 center, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(string name, Vector3 center, float radius, float height)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    /// <summary>A flat terrain of <paramref name="size"/> at <paramref name="corner"/> whose surface is at corner.y + <paramref name="height"/>.</summary>
    public static TerrainCollider FlatTerrain(string name, Vector3 corner, Vector3 size, float height)
    {
        var data = new TerrainData(5, size);
        var heights = new float[5, 5];
        for (int z = 0; z < 5; z++)
        {
            for (int x = 0; x < 5; x++) heights[z, x] = height / size.Y;
        }
        data.SetHeights(heights);
        var go = new GameObject(name);
        go.Transform.Position = corner;
        go.AddComponent<Terrain>().Data = data;
        return go.AddComponent<TerrainCollider>();
    }

    /// <summary>
    /// The cast level: a floor (top at y 0), a crate (x -1..1, y 0..2, z 4..6), a ball (radius 1 at
    /// x 5), a pillar capsule (radius 0.5 at x -5, y 0..3), a trigger zone (z -6..-4), a box on layer
    /// 8 (z 9..11) and a terrain whose surface is at y 2 over x 10..18, z -10..-2.
    /// </summary>
    public static void CastLevel()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box("crate", new Vector3(0, 1, 5), new Vector3(2, 2, 2));
        Sphere("ball", new Vector3(5, 1, 0), 1f);
        Capsule("pillar", new Vector3(-5, 1.5f, 0), 0.5f, 3f);
        Box("zone", new Vector3(0, 1, -5), new Vector3(2, 2, 2), trigger: true);
        Box("masked", new Vector3(0, 1, 10), new Vector3(2, 2, 2), layer: 8);
        FlatTerrain("terrain", new Vector3(10, 0, -10), new Vector3(8, 4, 8), 2f);
    }
}
