using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Collision;

namespace Platform.Navigation;

/// <summary>
/// An authored walkable grid over the ground plane: <see cref="Width"/> by <see cref="Depth"/> square
/// cells of <see cref="CellSize"/>, cell (0, 0) starting at <see cref="Origin"/> (its x and z; its y is
/// the default floor height). Each cell is walkable or blocked and has a floor height. Paths move
/// between cell centres in eight directions (never cutting a blocked corner) and are then
/// straightened wherever a straight walk stays on walkable cells.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;
    private GridPathFinder? _finder;

    public NavGrid(Vector3 origin, int width, int depth, float cellSize)
    {
        if (width < 1 || depth < 1) throw new ArgumentOutOfRangeException(nameof(width), "A grid needs at least one cell each way.");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells need a positive finite size.");
        if ((long)width * depth > 4_000_000) throw new ArgumentOutOfRangeException(nameof(width), "A grid of more than four million cells is too large.");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
        Array.Fill(_walkable, true);
        Array.Fill(_height, origin.Y);
    }

    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    /// <summary>
    /// A grid from a top view in text: one string per row, the first row the far one (largest z),
    /// one character per cell from x = 0; '#' is blocked, anything else walkable. Rows may differ
    /// in length; missing cells are blocked.
    /// </summary>
    public static NavGrid FromRows(Vector3 origin, float cellSize, params string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (rows.Length == 0) throw new ArgumentException("A grid needs at least one row.", nameof(rows));
        int width = 0;
        foreach (var row in rows) width = Math.Max(width, row?.Length ?? 0);
        var grid = new NavGrid(origin, Math.Max(width, 1), rows.Length, cellSize);
        for (int r = 0; r < rows.Length; r++)
        {
            int z = rows.Length - 1 - r;
            var row = rows[r] ?? "";
            for (int x = 0; x < grid.Width; x++) grid.SetWalkable(x, z, x < row.Length && row[x] != '#');
        }
        return grid;
    }

    /// <summary>
    /// Marks as blocked every cell where an upright capsule of the agent's size, standing on the
    /// floor height of <paramref name="origin"/>, would touch a solid collider of <paramref name="layerMask"/>.
    /// </summary>
    public static NavGrid Bake(PhysicsScene scene, Vector3 origin, int width, int depth, float cellSize, float agentRadius, float agentHeight,
        int layerMask = PhysicsScene.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var grid = new NavGrid(origin, width, depth, cellSize);
        float r = MathF.Max(agentRadius, 0.01f);
        // The capsule floats a little above the floor so the floor itself does not block.
        float bottom = origin.Y + 0.1f + r;
        float top = MathF.Max(bottom, origin.Y + agentHeight - r);
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = grid.CellCenter(x, z);
                bool blocked = scene.CheckCapsule(new Vector3(c.X, bottom, c.Z), new Vector3(c.X, top, c.Z), r, layerMask, TriggerInteraction.Ignore);
                grid.SetWalkable(x, z, !blocked);
            }
        }
        return grid;
    }

    public bool InBounds(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>False outside the grid.</summary>
    public bool IsWalkable(int x, int z) => InBounds(x, z) && _walkable[z * Width + x];

    public void SetWalkable(int x, int z, bool walkable)
    {
        CheckCell(x, z);
        _walkable[z * Width + x] = walkable;
    }

    public float GetHeight(int x, int z)
    {
        CheckCell(x, z);
        return _height[z * Width + x];
    }

    public void SetHeight(int x, int z, float height)
    {
        CheckCell(x, z);
        _height[z * Width + x] = height;
    }

    private void CheckCell(int x, int z)
    {
        if (!InBounds(x, z)) throw new ArgumentOutOfRangeException(nameof(x), $"Cell ({x}, {z}) lies outside the {Width} x {Depth} grid.");
    }

    /// <summary>The centre of a cell on its floor.</summary>
    public Vector3 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, _height[z * Width + x], Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>The cell under a world position (false outside the grid).</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((position.Z - Origin.Z) / CellSize);
        return InBounds(x, z);
    }

    /// <summary>The centre of the walkable cell nearest to <paramref name="position"/>, within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onGrid)
    {
        onGrid = position;
        if (!NearestWalkable(position, maxDistance, out int x, out int z)) return false;
        onGrid = CellCenter(x, z);
        return true;
    }

    internal bool NearestWalkable(Vector3 position, float maxDistance, out int bestX, out int bestZ)
    {
        bestX = bestZ = -1;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z)) return false;
        int cx = (int)MathF.Floor((position.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((position.Z - Origin.Z) / CellSize);
        if (IsWalkable(cx, cz))
        {
            bestX = cx;
            bestZ = cz;
            return true;
        }
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance, CellSize * (Width + Depth)) / CellSize);
        float best = maxDistance * maxDistance;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        {
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (!_walkable[z * Width + x]) continue;
                var c = CellCenter(x, z);
                float dx = c.X - position.X, dz = c.Z - position.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 <= best)
                {
                    best = d2;
                    bestX = x;
                    bestZ = z;
                }
            }
        }
        return bestX >= 0;
    }

    /// <summary>
    /// Finds a walkable way from <paramref name="from"/> to <paramref name="to"/>. On success
    /// <paramref name="corners"/> (cleared first) holds the start, each turning point and the end;
    /// a point on a blocked cell is moved to the nearest walkable cell within one cell.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!NearestWalkable(from, CellSize * 1.5f, out int sx, out int sz)) return NavPathStatus.Invalid;
        if (!NearestWalkable(to, CellSize * 1.5f, out int gx, out int gz)) return NavPathStatus.Invalid;
        _finder ??= new GridPathFinder(this);
        if (!_finder.Search(sx, sz, gx, gz)) return NavPathStatus.Invalid;
        var start = TryGetCell(from, out int fx, out int fz) && fx == sx && fz == sz ? new Vector3(from.X, GetHeight(sx, sz), from.Z) : CellCenter(sx, sz);
        var end = TryGetCell(to, out int tx, out int tz) && tx == gx && tz == gz ? new Vector3(to.X, GetHeight(gx, gz), to.Z) : CellCenter(gx, gz);
        _finder.Straighten(start, end, corners);
        return NavPathStatus.Complete;
    }

    /// <summary>True when every cell the straight line from a to b crosses is walkable.</summary>
    public bool LineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a cell corner: both side cells must be walkable too.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }
}
