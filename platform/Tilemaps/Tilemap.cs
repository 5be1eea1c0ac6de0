using System.Collections.Generic;
using System.Numerics;

namespace Platform.Tilemaps;

/// <summary>
/// A 2D grid of tiles on its object's XY plane: cell (x, y, z) has its lower left corner at
/// (x, y, z) × <see cref="CellSize"/> in the object's local space. Maps of one grid draw in
/// <see cref="SortingOrder"/> (higher on top). Clones start with the template's tiles.
/// </summary>
public sealed class Tilemap : Behaviour
{
    private TileStore _tiles = new();

    public Vector3 CellSize { get; set; } = new(1f, 1f, 0f);

    /// <summary>Tint of every tile of this map.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    /// <summary>Grows by one at every change of a cell (for drawing caches).</summary>
    public int Version => _tiles.Version;

    public int TileCount => _tiles.Cells.Count;

    /// <summary>The tiles by cell (a view: do not change it while setting tiles).</summary>
    public IReadOnlyDictionary<Vector3Int, TileBase> Tiles => _tiles.Cells;

    public TileBase? GetTile(Vector3Int cell) => _tiles.Cells.TryGetValue(cell, out var tile) ? tile : null;

    public T? GetTile<T>(Vector3Int cell) where T : TileBase => GetTile(cell) as T;

    public bool HasTile(Vector3Int cell) => _tiles.Cells.ContainsKey(cell);

    /// <summary>Places <paramref name="tile"/> at <paramref name="cell"/>; none erases the cell.</summary>
    public void SetTile(Vector3Int cell, TileBase? tile)
    {
        if (tile is null)
        {
            if (_tiles.Cells.Remove(cell)) _tiles.Version++;
            return;
        }
        if (_tiles.Cells.TryGetValue(cell, out var existing) && ReferenceEquals(existing, tile)) return;
        _tiles.Cells[cell] = tile;
        _tiles.Version++;
    }

    public void ClearAllTiles()
    {
        if (_tiles.Cells.Count == 0) return;
        _tiles.Cells.Clear();
        _tiles.Version++;
    }

    /// <summary>The lower left corner of a cell in the object's local space.</summary>
    public Vector3 CellToLocal(Vector3Int cell) => cell.ToVector3() * CellSize;

    /// <summary>The lower left corner of a cell in world space.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    /// <summary>The centre of a cell in world space.</summary>
    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell) + new Vector3(CellSize.X, CellSize.Y, 0f) * 0.5f);

    /// <summary>The cell under a world point of the map's plane.</summary>
    public Vector3Int WorldToCell(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float Div(float v, float size) => size == 0f ? 0f : v / size;
        return Vector3Int.FloorToInt(new Vector3(Div(local.X, CellSize.X), Div(local.Y, CellSize.Y), Div(local.Z, CellSize.Z)));
    }

    private sealed class TileStore : ICloneRemappable
    {
        public Dictionary<Vector3Int, TileBase> Cells { get; } = new();

        public int Version { get; set; }

        public object CloneRemapped(CloneMap map)
        {
            var copy = new TileStore();
            foreach (var (cell, tile) in Cells) copy.Cells[cell] = tile;
            return copy;
        }
    }
}
