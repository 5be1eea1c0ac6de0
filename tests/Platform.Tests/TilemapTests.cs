/*
 * Checks tile storage, cell boxes, the mesh made from a tilemap, and curve evaluation. Tiles are
 * set by cell in a Tilemap, whose Version rises on a change, and a TilemapRenderer on the same
 * object turns them into coloured quads when GetMesh is called. The box and curve checks need no
 * world, as they work on plain values.
 */
using System.Numerics;
using Platform;
using Platform.Tilemaps;
using Xunit;

namespace Platform.Tests;

public class TilemapTests
{
    private static readonly Tile s_wall = new("Wall", new Color(0.5f, 0.5f, 0.5f));
    private static readonly Tile s_rail = new("Rail", new Color(1f, 0f, 0f));

    [Fact]
    public void CellsHoldTheTileSetLastAndNoneErases()
    {
        using var t = new TestWorld();
        var map = new GameObject("Map").AddComponent<Tilemap>();
        map.SetTile(new Vector3Int(2, -1), s_wall);
        map.SetTile(new Vector3Int(2, -1), s_rail);
        Assert.Same(s_rail, map.GetTile(new Vector3Int(2, -1)));
        // Z is part of the cell's key, so the same X and Y one layer up is still empty.
        Assert.Null(map.GetTile(new Vector3Int(2, -1, 1)));
        int version = map.Version;
        map.SetTile(new Vector3Int(2, -1), null);
        Assert.False(map.HasTile(new Vector3Int(2, -1)));
        Assert.Equal(0, map.TileCount);
        Assert.True(map.Version > version, "erasing a cell should count as a change");
    }

    [Fact]
    public void AClonedMapStartsWithTheTemplatesTilesAndKeepsItsOwn()
    {
        using var t = new TestWorld();
        var template = GameObject.CreateTemplate("Map");
        var original = template.AddComponent<Tilemap>();
        original.SetTile(new Vector3Int(1, 1), s_wall);
        // The clone copies the tiles it finds but must have its own storage, or painting a level
        // would alter the template behind later clones.
        var clone = EngineObject.Instantiate(original);
        clone.SetTile(new Vector3Int(0, 0), s_rail);
        Assert.Same(s_wall, clone.GetTile(new Vector3Int(1, 1)));
        Assert.False(original.HasTile(new Vector3Int(0, 0)), "a clone's tiles should not show in its template");
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(2, 1, 0, true)]
    [InlineData(3, 1, 0, false)]
    [InlineData(-1, 0, 0, false)]
    [InlineData(0, 0, 1, false)]
    public void ABoxHoldsTheCellsFromItsPositionUpToButNotIncludingItsEnd(int x, int y, int z, bool inside)
    {
        // With size (3, 2, 1) the cells run from 0 to 2 in X, 0 to 1 in Y and only 0 in Z, so X =
        // 3 is already outside.
        var box = new BoundsInt(Vector3Int.Zero, new Vector3Int(3, 2, 1));
        Assert.Equal(inside, box.Contains(new Vector3Int(x, y, z)));
    }

    [Fact]
    public void TheRendererDrawsOneQuadPerTileInItsColourAndFollowsChanges()
    {
        using var t = new TestWorld();
        var go = new GameObject("Map");
        var map = go.AddComponent<Tilemap>();
        map.CellSize = new Vector3(2f, 2f, 0f);
        var renderer = go.AddComponent<TilemapRenderer>();
        map.SetTile(new Vector3Int(1, 0), s_rail);
        var mesh = renderer.GetMesh();
        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.Equal(new Color(1f, 0f, 0f), mesh.Colors[0]);
        // Cell (1, 0) at a cell size of 2 covers X from 2 to 4 and Y from 0 to 2, so a cell's
        // position is its lower corner and not its centre.
        Assert.Equal(new Vector3(2f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4f, 2f, 0f), mesh.Bounds.Max);

        map.SetTile(new Vector3Int(0, 0), s_wall);
        // The mesh has to be asked for again after a change; two tiles then give 2 * 4 = 8
        // vertices.
        Assert.Equal(8, renderer.GetMesh().VertexCount);
    }

    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 2.125f)]
    [InlineData(1f, 2.5f)]
    [InlineData(3f, 2.5f)]
    public void ACurveJoinsItsKeysWithTheirSlopesAndHoldsItsEnds(float time, float value)
    {
        // The last two numbers of a key are its incoming and outgoing slopes. The curve leaves the
        // first key with slope 5 and reaches the second with 0. Times before 0 or after 1 give the
        // nearest key's value, 0.5 or 2.5.
        var curve = new AnimationCurve(new Keyframe(0f, 0.5f, 0f, 5f), new Keyframe(1f, 2.5f, 0f, 0f));
        // Hermite at the middle: (p0 + p1) / 2 + (m0 - m1) / 8 = 1.5 + 0.625.
        Assert.Equal(value, curve.Evaluate(time), 1e-4f);
    }
}
