using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// A uniform grid of columns over the ground plane (x, z): every collider is listed in each column
/// its bounds touch; colliders that would span very many columns (terrain, big floors) sit in one
/// list that every query reads. Bounds outside the grid clamp to its border columns, which keeps
/// queries right while the level grows; the grid is rebuilt when it no longer fits.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerSide = 96;
    private const int MaxCellsPerCollider = 256;

    private float _originX;
    private float _originZ;
    private float _cell = 4f;
    private int _nx;
    private int _nz;
    private List<Collider>?[] _cells = Array.Empty<List<Collider>?>();
    private readonly List<Collider> _wide = new();
    private Aabb _populated = Aabb.Empty;
    private Aabb _region = Aabb.Empty;
    private int _countAtBuild;
    private int _count;

    public bool NeedsRebuild { get; private set; } = true;

    /// <summary>The union of every listed collider's bounds since the last rebuild.</summary>
    public Aabb Populated => _populated;

    public float CellSize => _cell;

    public List<Collider> Wide => _wide;

    public void Rebuild(List<Collider> colliders)
    {
        var all = Aabb.Empty;
        foreach (var c in colliders)
        {
            if (c._shape is not null) all = all.Union(c._shape.Bounds);
        }
        foreach (var list in _cells) list?.Clear();
        _wide.Clear();
        if (all.IsEmpty) all = new Aabb(Vector3.Zero, Vector3.Zero);
        float sx = all.Max.X - all.Min.X, sz = all.Max.Z - all.Min.Z;
        float extent = MathF.Max(sx, sz);
        // Columns of about two metres for a small place, fewer and larger for a big one.
        _cell = MathF.Max(2f, extent / MaxCellsPerSide);
        _originX = all.Min.X - _cell;
        _originZ = all.Min.Z - _cell;
        _nx = Math.Clamp((int)MathF.Ceiling(sx / _cell) + 2, 1, MaxCellsPerSide + 2);
        _nz = Math.Clamp((int)MathF.Ceiling(sz / _cell) + 2, 1, MaxCellsPerSide + 2);
        if (_cells.Length < _nx * _nz) _cells = new List<Collider>?[_nx * _nz];
        _region = new Aabb(new Vector3(_originX, all.Min.Y, _originZ), new Vector3(_originX + _nx * _cell, all.Max.Y, _originZ + _nz * _cell));
        _populated = Aabb.Empty;
        _count = 0;
        foreach (var c in colliders)
        {
            c._cellX1 = -1;
            c._inGlobalCells = false;
            if (c._shape is not null) Insert(c);
        }
        _countAtBuild = Math.Max(_count, 1);
        NeedsRebuild = false;
    }

    private void Range(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((b.Min.X - _originX) / _cell), 0, _nx - 1);
        x1 = Math.Clamp((int)MathF.Floor((b.Max.X - _originX) / _cell), 0, _nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((b.Min.Z - _originZ) / _cell), 0, _nz - 1);
        z1 = Math.Clamp((int)MathF.Floor((b.Max.Z - _originZ) / _cell), 0, _nz - 1);
    }

    public void Insert(Collider c)
    {
        var b = c._shape!.Bounds;
        _populated = _populated.Union(b);
        _count++;
        if (_nx == 0)
        {
            NeedsRebuild = true;
            return;
        }
        if (_count > 2 * _countAtBuild + 16 || !Fits(b)) NeedsRebuild = true;
        Range(b, out int x0, out int z0, out int x1, out int z1);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider)
        {
            c._inGlobalCells = true;
            _wide.Add(c);
            return;
        }
        c._cellX0 = x0;
        c._cellZ0 = z0;
        c._cellX1 = x1;
        c._cellZ1 = z1;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                ref var list = ref _cells[z * _nx + x];
                list ??= new List<Collider>(4);
                list.Add(c);
            }
        }
    }

    // Bounds far outside the grid make the border columns crowded; half a grid of slack is fine.
    private bool Fits(in Aabb b)
    {
        float mx = (_region.Max.X - _region.Min.X) * 0.5f;
        float mz = (_region.Max.Z - _region.Min.Z) * 0.5f;
        return b.Min.X >= _region.Min.X - mx && b.Max.X <= _region.Max.X + mx && b.Min.Z >= _region.Min.Z - mz && b.Max.Z <= _region.Max.Z + mz;
    }

    public void Remove(Collider c)
    {
        _count--;
        if (c._inGlobalCells)
        {
            _wide.Remove(c);
            c._inGlobalCells = false;
            return;
        }
        if (c._cellX1 < 0) return;
        for (int z = c._cellZ0; z <= c._cellZ1; z++)
        {
            for (int x = c._cellX0; x <= c._cellX1; x++) _cells[z * _nx + x]?.Remove(c);
        }
        c._cellX1 = -1;
    }

    /// <summary>Re-files a collider whose bounds changed, when they now touch other columns.</summary>
    public void Moved(Collider c)
    {
        var b = c._shape!.Bounds;
        _populated = _populated.Union(b);
        if (_nx == 0) return;
        if (!Fits(b)) NeedsRebuild = true;
        Range(b, out int x0, out int z0, out int x1, out int z1);
        bool wide = (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider;
        if (!c._inGlobalCells && !wide && x0 == c._cellX0 && z0 == c._cellZ0 && x1 == c._cellX1 && z1 == c._cellZ1) return;
        if (c._inGlobalCells && wide) return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds to <paramref name="into"/> each gridded collider in the columns under <paramref name="box"/> not yet marked with <paramref name="mark"/>.</summary>
    public void Query(in Aabb box, int mark, List<Collider> into)
    {
        if (_nx == 0) return;
        Range(box, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var list = _cells[z * _nx + x];
                if (list is null) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c._queryMark == mark) continue;
                    c._queryMark = mark;
                    into.Add(c);
                }
            }
        }
    }
}
