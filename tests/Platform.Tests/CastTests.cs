/*
 * Checks ray, line, sphere and overlap queries against the level that PhysicsFixtures.CastLevel
 * builds, or against colliders made in the test. xUnit creates a new instance of the class per
 * case, so the _t field opens a world before the test body runs and Dispose closes it afterwards.
 * The first test is driven by a table: Case fills in a row, the cast is chosen by its kind, and
 * Keep leaves the hit in _last for the assertions. The later tests cover hit lists, colliders that
 * move or change, switched-off objects, triangle meshes and terrain.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform;
using Platform.Collision;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

public sealed class CastTests : IDisposable
{
    /// <summary>
    /// Must exist before a fixture adds objects; a field initialiser runs ahead of the test method
    /// and so guarantees that.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// All bits except bit 8, so a cast with this mask passes through colliders on that layer.
    /// </summary>
    private const int NoLayer8 = ~(1 << 8);
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>Kind: "ray", "line" (the vector is the end point) or "sphere"; expected null means no hit.</summary>
    public static IEnumerable<object?[]> FirstHitCases() => new List<object?[]>
    {
        Case("ray ahead meets the crate's near face", "ray", new(0, 1, 0), Vector3.UnitZ, "crate", 4f, -Vector3.UnitZ),
        Case("ray limited short of the crate misses", "ray", new(0, 1, 0), Vector3.UnitZ, null, max: 3.9f),
        Case("ray of any length direction is normalised", "ray", new(0, 1, 0), new(0, 0, 7), "crate", 4f),
        Case("ray starting inside the crate leaves it unreported", "ray", new(0, 1, 5), Vector3.UnitZ, "masked", 4f, -Vector3.UnitZ),
        Case("mask without layer 8 sees past the masked box", "ray", new(0, 1, 7), Vector3.UnitZ, null, mask: NoLayer8),
        Case("default mask sees layer 8", "ray", new(0, 1, 7), Vector3.UnitZ, "masked", 2f),
        Case("ray meets the trigger zone by default", "ray", new(0, 1, 0), -Vector3.UnitZ, "zone", 4f, Vector3.UnitZ),
        Case("ray ignoring triggers passes the zone", "ray", new(0, 1, 0), -Vector3.UnitZ, null, triggers: TriggerInteraction.Ignore),
        Case("ray meets the ball", "ray", new(0, 1, 0), Vector3.UnitX, "ball", 4f, -Vector3.UnitX),
        Case("ray meets the pillar's side", "ray", new(0, 1, 0), -Vector3.UnitX, "pillar", 4.5f, Vector3.UnitX),
        Case("ray over the pillar's top misses", "ray", new(0, 3.6f, 0), -Vector3.UnitX, null),
        Case("ray down meets the floor", "ray", new(8, 5, 8), -Up, "floor", 5f, Up),
        Case("ray down meets the terrain surface", "ray", new(14, 10, -6), -Up, "terrain", 8f, Up),
        Case("ray from under the terrain surface is inside it", "ray", new(14, 1, -6), Up, null),
        Case("line short of the crate misses", "line", new(0, 1, 0), new(0, 1, 3.9f), null),
        Case("line into the crate meets it", "line", new(0, 1, 0), new(0, 1, 6), "crate", 4f),
        Case("sphere ahead touches the crate face", "sphere", new(0, 1, 0), Vector3.UnitZ, "crate", 3.5f, -Vector3.UnitZ, radius: 0.5f, point: new Vector3(0, 1, 4)),
        Case("sphere beside the crate touches its edge", "sphere", new(1.3f, 1, 0), Vector3.UnitZ, "crate", 3.6f, new Vector3(0.6f, 0, -0.8f), radius: 0.5f, point: new Vector3(1, 1, 4)),
        Case("sphere starting in the crate hits at distance 0", "sphere", new(0, 1, 3.8f), Vector3.UnitZ, "crate", 0f, radius: 0.5f),
        Case("sphere passing the crate by misses", "sphere", new(1.6f, 1, 0), Vector3.UnitZ, null, radius: 0.5f, max: 8f),
        Case("sphere down onto the terrain", "sphere", new(14, 10, -6), -Up, "terrain", 7.5f, Up, radius: 0.5f),
        Case("sphere down onto the ball's top", "sphere", new(5, 6, 0), -Up, "ball", 3.5f, Up, radius: 0.5f, point: new Vector3(5, 2, 0)),
        Case("sphere towards the pillar", "sphere", new(-5, 1, 4), -Vector3.UnitZ, "pillar", 3f, Vector3.UnitZ, radius: 0.5f),
    };

    /// <summary>
    /// Supplies defaults so that a row names only what matters to it. A normal or point left null
    /// is not compared, and the radius is used for "sphere" rows only.
    /// </summary>
    private static object?[] Case(string name, string kind, Vector3 origin, Vector3 vector, string? expected, float distance = 0f, Vector3? normal = null,
        float radius = 0f, float max = float.PositiveInfinity, int mask = PhysicsScene.DefaultRaycastLayers,
        TriggerInteraction triggers = TriggerInteraction.UseGlobal, Vector3? point = null)
        => new object?[] { name, kind, origin, vector, expected, distance, normal, radius, max, mask, triggers, point };

    /// <summary>
    /// The rows are read when the test runs and not during discovery, so their vectors and enums
    /// need not be serialised into separate test cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstHitCases), DisableDiscoveryEnumeration = true)]
    public void FirstHitIsTheExpectedCollider(string name, string kind, Vector3 origin, Vector3 vector, string? expected, float distance, Vector3? normal,
        float radius, float max, int mask, TriggerInteraction triggers, Vector3? point)
    {
        PhysicsFixtures.CastLevel();
        // Example, "sphere beside the crate": the centre moves along x = 1.3, which is 0.3 beyond
        // the edge at x = 1, z = 4. With radius 0.5 they touch when the centre is sqrt(0.25 -
        // 0.09) = 0.4 short of the edge, at distance 3.6. The normal is (0.3, 0, -0.4) / 0.5 =
        // (0.6, 0, -0.8).
        bool hit = kind switch
        {
            "ray" => Physics.Raycast(origin, vector, out var h1, max, mask, triggers) ? Keep(h1) : Keep(default, false),
            "line" => Physics.Linecast(origin, vector, out var h2, mask, triggers) ? Keep(h2) : Keep(default, false),
            _ => Physics.SphereCast(origin, radius, vector, out var h3, max, mask, triggers) ? Keep(h3) : Keep(default, false),
        };
        // Valid only after the switch above, whose arms store the hit through Keep; a miss leaves
        // the default value here.
        var got = _last;
        if (expected is null)
        {
            Assert.False(hit, $"{name}: expected no hit, got {got}");
            return;
        }
        Assert.True(hit, $"{name}: expected to hit {expected}, got nothing");
        Assert.Equal(expected, got.Collider!.Name);
        // These colliders have no body above them, so the hit names the collider's own transform.
        Assert.Same(got.Collider.Transform, got.Transform);
        Assert.True(MathF.Abs(got.Distance - distance) < 2e-3f, $"{name}: distance {got.Distance}, expected {distance}");
        if (normal is { } n) Assert.True(Vector3.Distance(got.Normal, n) < 2e-3f, $"{name}: normal {got.Normal}, expected {n}");
        if (point is { } p) Assert.True(Vector3.Distance(got.Point, p) < 2e-3f, $"{name}: point {got.Point}, expected {p}");
        // Triangle numbers belong to mesh colliders; the shapes in this table, the terrain
        // included, report -1.
        Assert.Equal(-1, got.TriangleIndex);
    }

    /// <summary>
    /// Carries the hit out of the switch, because the out variables are scoped to their own arms.
    /// </summary>
    private CastHit _last;

    /// <summary>
    /// Stores the hit and passes the result on in one expression, which lets a switch arm do both.
    /// </summary>
    private bool Keep(CastHit hit, bool result = true)
    {
        _last = hit;
        return result;
    }

    /// <summary>
    /// The sphere starts at z = -8 with radius 0.5, so a face at z is met after z + 8 - 0.5: the
    /// zone at -6 gives 1.5, the crate at 4 gives 11.5 and the masked box at 9 gives 16.5.
    /// </summary>
    [Theory]
    [InlineData(TriggerInteraction.Collide, "zone@1.5 crate@11.5 masked@16.5")]
    [InlineData(TriggerInteraction.Ignore, "crate@11.5 masked@16.5")]
    public void SphereCastAllListsEachColliderOnceNearestFirst(TriggerInteraction triggers, string expected)
    {
        PhysicsFixtures.CastLevel();
        var hits = Physics.SphereCastAll(new Vector3(0, 1, -8), 0.5f, Vector3.UnitZ, 20f, Physics.DefaultRaycastLayers, triggers);
        Assert.Equal(expected, string.Join(" ", hits.Select(h => $"{h.Collider!.Name}@{h.Distance:0.#}")));
    }

    [Fact]
    public void CastsStartingInsideReportDistanceZeroForSpheresOnly()
    {
        PhysicsFixtures.CastLevel();
        var spheres = Physics.SphereCastAll(new Vector3(0, 1, 5), 0.5f, Vector3.UnitZ, 10f);
        // The sphere begins inside the crate, which is listed at 0; the masked box follows at 9 -
        // 5 - 0.5 = 3.5. A ray from the same point leaves the crate out and has no radius to
        // subtract, hence 4.
        Assert.Equal("crate@0 masked@3.5", string.Join(" ", spheres.Select(h => $"{h.Collider!.Name}@{h.Distance:0.#}")));
        var rays = Physics.RaycastAll(new Vector3(0, 1, 5), Vector3.UnitZ, 10f);
        Assert.Equal("masked@4", string.Join(" ", rays.Select(h => $"{h.Collider!.Name}@{h.Distance:0.#}")));
    }

    [Fact]
    public void QueriesSeeMovesMadeSinceTheLastStepIncludingParents()
    {
        var parent = new GameObject("door frame");
        var door = PhysicsFixtures.Box("door", new Vector3(0, 1, 3), new Vector3(2, 2, 0.2f));
        // The parent is still at the origin, so the door keeps its place; moving the parent
        // afterwards is what shifts it.
        door.Transform.SetParent(parent.Transform);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var before, 10f));
        Assert.Equal("door", before.Collider!.Name);

        parent.Transform.Position = new Vector3(5, 0, 0);   // no step in between
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10f), "the door moved away with its parent");
        Assert.True(Physics.Raycast(new Vector3(5, 1, 0), Vector3.UnitZ, out var after, 10f));
        // The door is 0.2 deep around z = 3, so its near face is at 2.9. With a depth of 2, set
        // below, the face comes forward to 2.
        Assert.True(MathF.Abs(after.Distance - 2.9f) < 1e-3f);

        door.Size = new Vector3(2, 2, 2);
        Assert.True(Physics.Raycast(new Vector3(5, 1, 0), Vector3.UnitZ, out var grown, 10f));
        Assert.True(MathF.Abs(grown.Distance - 2f) < 1e-3f, "a size change applies at once");
    }

    [Fact]
    public void SwitchedOffAndInactiveCollidersAreNotHit()
    {
        var crate = PhysicsFixtures.Box("crate", new Vector3(0, 1, 5), new Vector3(2, 2, 2));
        crate.Enabled = false;
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
        crate.Enabled = true;
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
        // The collider itself is enabled again by now, so this miss comes from the inactive object
        // alone.
        crate.GameObject.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
    }

    [Fact]
    public void AHitNamesTheBodysTransformWhenTheColliderSitsBelowOne()
    {
        var body = new GameObject("enemy");
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var part = PhysicsFixtures.Box("arm", new Vector3(0, 1, 5), Vector3.One);
        // The box now sits below the body's object, so the collider and the body have different
        // transforms, and the two assertions below can tell them apart.
        part.Transform.SetParent(body.Transform);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Same(part, hit.Collider);
        Assert.Same(body.Transform, hit.Transform);
    }

    /// <summary>
    /// The rows give a distance that is not a number, a negative distance, and a direction of
    /// length zero.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(10f, 0f)]
    public void DegenerateCastsMissInsteadOfThrowing(float maxDistance, float directionLength)
    {
        PhysicsFixtures.CastLevel();
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ * directionLength, maxDistance));
        Assert.Empty(Physics.SphereCastAll(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ * directionLength, maxDistance));
        // A negative radius is treated differently from the other bad input: it throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void OverlapQueriesFindCollidersNearAPoint()
    {
        PhysicsFixtures.CastLevel();
        // The crate's near face is at z = 4. From 3.6 the sphere reaches 4.1 and overlaps it; from
        // 3.4 it reaches only 3.9.
        Assert.True(Physics.CheckSphere(new Vector3(0, 1, 3.6f), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 1, 3.4f), 0.5f));
        // The point is 0.2 above the floor and inside the trigger zone, so both overlap. Sorting
        // by name keeps the check independent of the order in which the query returns them.
        var names = Physics.OverlapSphere(new Vector3(0, 0.2f, -4.2f), 0.5f).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(new[] { "floor", "zone" }, names);
        Assert.Equal(new[] { "floor" }, Physics.OverlapSphere(new Vector3(0, 0.2f, -4.2f), 0.5f, triggers: TriggerInteraction.Ignore).Select(c => c.Name));
    }

    /// <summary>Three unit quads side by side on y = 0 from x = 0, each its own sub-mesh of two triangles.</summary>
    private static Mesh Strip()
    {
        var vertices = new List<Vector3>();
        var perSubMesh = new List<int[]>();
        for (int i = 0; i < 3; i++)
        {
            // Index of this quad's first vertex. Quads do not share vertices, so the second one
            // starts at 4 and the third at 8.
            int b = vertices.Count;
            vertices.Add(new Vector3(i, 0, 0));
            vertices.Add(new Vector3(i, 0, 1));
            vertices.Add(new Vector3(i + 1, 0, 1));
            vertices.Add(new Vector3(i + 1, 0, 0));
            // Two triangles split along the diagonal from the quad's first corner to its third,
            // wound so that both face +Y.
            perSubMesh.Add(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh { Vertices = vertices.ToArray() };
        mesh.SetSubMeshes(perSubMesh);
        return mesh;
    }

    private static MeshCollider StripCollider(Vector3 position)
    {
        var go = new GameObject("strip");
        go.Transform.Position = position;
        // The mesh goes to the filter only, and before the collider is added; the tests then
        // expect to find it as the collider's SharedMesh.
        go.AddComponent<MeshFilter>().Mesh = Strip();
        return go.AddComponent<MeshCollider>();
    }

    /// <summary>
    /// Triangles number through the whole mesh, two per quad. The point (0.8, 0.2) lies in the
    /// second half of quad 0, triangle 1; (1.2, 0.8) in the first half of quad 1, triangle 2; (2.5,
    /// 0.1) in the second half of quad 2, triangle 5.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.2f, 0)]
    [InlineData(1.2f, 0.8f, 1)]
    [InlineData(2.5f, 0.1f, 2)]
    public void MeshHitsNameTheTriangleAndItsSubMesh(float x, float z, int subMesh)
    {
        var strip = StripCollider(new Vector3(20, 0, 0));
        Assert.True(Physics.Raycast(new Vector3(20 + x, 3, z), -Vector3.UnitY, out var hit));
        Assert.Same(strip, hit.Collider);
        Assert.Equal(3f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(subMesh, strip.GetSubMeshIndex(hit.TriangleIndex));
        // The triangle number points into the whole index list: its three indices lie in that sub-mesh's range.
        var mesh = strip.SharedMesh!;
        var range = mesh.GetSubMesh(subMesh);
        // A sub-mesh has 6 indices, so sub-mesh 1 covers 6 to 11. Its triangles start at 3 * 2 = 6
        // and 3 * 3 = 9, and 9 is the upper limit, 6 + 6 - 3.
        Assert.InRange(3 * hit.TriangleIndex, range.IndexStart, range.IndexStart + range.IndexCount - 3);
        var tri = mesh.Triangles.AsSpan(3 * hit.TriangleIndex, 3).ToArray();
        var verts = tri.Select(i => mesh.Vertices[i]).ToArray();
        Assert.True(verts.Min(v => v.X) <= x && verts.Max(v => v.X) >= x, "the reported triangle lies under the hit");
    }

    [Fact]
    public void MeshCollidersAreTwoSidedAndFollowPlacementEditsAndTheConvexFlag()
    {
        var strip = StripCollider(new Vector3(20, 0, 0));
        Assert.True(Physics.Raycast(new Vector3(21.5f, -2, 0.5f), Vector3.UnitY, out var below));
        // Hit from below, the surface reports a normal that faces the ray, not the +Y of its
        // winding.
        Assert.Equal(-Vector3.UnitY, below.Normal);
        Assert.True(Physics.SphereCast(new Vector3(21.5f, 3, 0.5f), 0.5f, -Vector3.UnitY, out var sphere));
        Assert.Equal(2.5f, sphere.Distance, 3);

        strip.Transform.LocalScale = new Vector3(2, 1, 1);
        // At double width the strip runs from x = 20 to 26, so 25.5 is 2.75 in mesh space, inside
        // the third quad. Without the scale it would end at 23 and the ray would miss.
        Assert.True(Physics.Raycast(new Vector3(25.5f, 3, 0.5f), -Vector3.UnitY, out var scaled));
        Assert.Equal(2, strip.GetSubMeshIndex(scaled.TriangleIndex));

        var mesh = strip.SharedMesh!;
        var raised = mesh.Vertices.Select(v => v + Vector3.UnitY).ToArray();
        // Assigning the vertices again must reach the collider without further calls: the surface
        // is now at y = 1, so a ray from y = 3 travels 2.
        mesh.Vertices = raised;
        Assert.True(Physics.Raycast(new Vector3(21.5f, 3, 0.5f), -Vector3.UnitY, out var edited));
        Assert.Equal(2f, edited.Distance, 3);

        strip.Convex = true;
        Assert.True(Physics.Raycast(new Vector3(21.5f, 3, 0.5f), -Vector3.UnitY, out var convex));
        // A convex collider is hit as one solid shape, so there is no triangle to name.
        Assert.Equal(-1, convex.TriangleIndex);
    }

    [Fact]
    public void TerrainLayersAndAlphaMapReadBackPerCell()
    {
        var terrain = PhysicsFixtures.FlatTerrain("terrain", new Vector3(10, 0, -10), new Vector3(8, 4, 8), 2f);
        var data = terrain.Data!;
        data.TerrainLayers.Add(new TerrainLayer("grass"));
        data.TerrainLayers.Add(new TerrainLayer("gravel"));
        // Indexed by row z, column x, then layer, whereas the sizes checked below are given as
        // width, height and layers.
        var maps = new float[2, 4, 2];
        for (int z = 0; z < 2; z++)
        {
            for (int x = 0; x < 4; x++)
            {
                // The two layer weights of a cell add up to 1: 1 and 0 in the left half, 0.4 and
                // 0.6 in the right.
                maps[z, x, 0] = x < 2 ? 1f : 0.4f;
                maps[z, x, 1] = x < 2 ? 0f : 0.6f;
            }
        }
        data.SetAlphamaps(maps);
        Assert.Equal((4, 2, 2), (data.AlphamapWidth, data.AlphamapHeight, data.AlphamapLayers));
        // Arguments are x, then z, then the size of the block, so this reads one cell in the last
        // column of the second row.
        var cell = data.GetAlphamaps(3, 1, 1, 1);
        Assert.Equal(new[] { 0.4f, 0.6f }, new[] { cell[0, 0, 0], cell[0, 0, 1] });
        // With four columns the last valid x is 3. The next line offers three layers where the
        // terrain has two.
        Assert.Throws<ArgumentOutOfRangeException>(() => data.GetAlphamaps(4, 0, 1, 1));
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(new float[2, 2, 3]));

        Assert.True(Physics.Raycast(new Vector3(14, 10, -6), -Vector3.UnitY, out var hit));
        Assert.IsType<TerrainCollider>(hit.Collider);
        Assert.Same(data, hit.Collider!.GetComponent<Terrain>()!.Data);
        var heights = new float[5, 5];
        heights[2, 2] = 1f;   // a peak of 4 in the middle
        data.SetHeights(heights);
        Assert.True(Physics.Raycast(new Vector3(14, 10, -6), -Vector3.UnitY, out var peak));
        // Heights are fractions of the terrain's vertical size of 4, so 1 raises the middle to 4,
        // and the ray from y = 10 travels 6 instead of the 8 it needed on the flat surface at 2.
        Assert.Equal(6f, peak.Distance, 3);
        Assert.Equal(4f, terrain.GetComponent<Terrain>()!.SampleHeight(new Vector3(14, 0, -6)), 3);
    }
}
