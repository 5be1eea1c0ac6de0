using System.Collections.Generic;
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tilemaps;

/// <summary>
/// Draws the <see cref="Tilemap"/> of its object: one quad per tile facing -Z, coloured by the tile
/// and the map's tint (through the vertex colours, so a white material shows them as they are). Maps
/// of higher sorting order lie slightly nearer a viewer on the -Z side.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    /// <summary>How far one sorting step lifts a map towards -Z, in cell sizes.</summary>
    public const float SortingStep = 0.01f;

    private Mesh _mesh = new() { Name = "tilemap" };
    private (int Version, Color Tint, Vector3 Cell, int Order) _built = (-1, default, default, 0);

    public TilemapRenderer()
    {
        SharedMaterial = new Material("Tiles");
    }

    /// <summary>The quads of the map's tiles, rebuilt when the map changed.</summary>
    public Mesh GetMesh()
    {
        var map = GetComponent<Tilemap>();
        if (map is null) return _mesh;
        var key = (map.Version, map.Color, map.CellSize, map.SortingOrder);
        if (key == _built) return _mesh;
        _built = key;
        var vertices = new List<Vector3>(map.TileCount * 4);
        var colors = new List<Color>(map.TileCount * 4);
        var uv = new List<Vector2>(map.TileCount * 4);
        var triangles = new List<int>(map.TileCount * 6);
        var size = map.CellSize;
        float z = -SortingStep * map.SortingOrder * System.MathF.Max(size.X, size.Y);
        foreach (var (cell, tile) in map.Tiles)
        {
            var corner = map.CellToLocal(cell) + new Vector3(0f, 0f, z);
            var color = (tile is Tile t ? t.Color : Color.White) * map.Color;
            int first = vertices.Count;
            vertices.Add(corner);
            vertices.Add(corner + new Vector3(0f, size.Y, 0f));
            vertices.Add(corner + new Vector3(size.X, size.Y, 0f));
            vertices.Add(corner + new Vector3(size.X, 0f, 0f));
            uv.Add(new Vector2(0f, 0f));
            uv.Add(new Vector2(0f, 1f));
            uv.Add(new Vector2(1f, 1f));
            uv.Add(new Vector2(1f, 0f));
            for (int i = 0; i < 4; i++) colors.Add(color);
            triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
        _mesh.SetSubMeshes(System.Array.Empty<int[]>());
        _mesh.Vertices = vertices.ToArray();
        _mesh.Uv = uv.ToArray();
        _mesh.Colors = colors.ToArray();
        _mesh.Triangles = triangles.ToArray();
        var normals = new Vector3[vertices.Count];
        System.Array.Fill(normals, -Vector3.UnitZ);
        _mesh.Normals = normals;
        _mesh.RecalculateBounds();
        return _mesh;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _mesh = new Mesh { Name = "tilemap" };
        _built = (-1, default, default, 0);
    }
}
