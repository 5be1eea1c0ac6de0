/*
 * Finds a cheapest route between two cells and reduces it to world-space corners. Search leaves
 * its route in _cells, start first, and Straighten reads it from there, so Straighten must follow
 * a successful Search with no other search in between. Both work on shared buffers, so one
 * instance can serve only one search at a time. Walkability is read from the grid during each
 * call, so cell changes apply to the next search.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Navigation;

/// <summary>A* over a <see cref="NavGrid"/>'s cells (eight neighbours, octile distance), reusing its arrays between searches.</summary>
internal sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;
    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    /// <summary>
    /// Holds the number of the search that last reached each cell; a different number marks _g,
    /// _parent and _closed as stale, which spares clearing them.
    /// </summary>
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly List<int> _cells = new();
    private readonly PriorityQueue<int, float> _open = new();
    private int _search;

    public GridPathFinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.Width * grid.Depth;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new bool[n];
    }

    public bool Search(int sx, int sz, int gx, int gz)
    {
        int w = _grid.Width;
        _search++;
        _open.Clear();
        _cells.Clear();
        int start = sz * w + sx;
        int goal = gz * w + gx;
        Open(start, -1, 0f, gx, gz);
        while (_open.TryDequeue(out int current, out _))
        {
            // A cell is queued again whenever a cheaper way to it is found, so later, costlier
            // entries are dropped here.
            if (_closed[current]) continue;
            _closed[current] = true;
            if (current == goal)
            {
                // Start has parent -1, which ends the walk back from the goal.
                for (int c = goal; c >= 0; c = _parent[c]) _cells.Add(c);
                _cells.Reverse();
                return true;
            }
            int cx = current % w, cz = current / w;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!_grid.IsWalkable(nx, nz)) continue;
                    // A diagonal step may not squeeze past a blocked corner.
                    if (dx != 0 && dz != 0 && (!_grid.IsWalkable(cx + dx, cz) || !_grid.IsWalkable(cx, cz + dz))) continue;
                    int next = nz * w + nx;
                    float g = _g[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (_seen[next] == _search && (_closed[next] || g >= _g[next])) continue;
                    Open(next, current, g, gx, gz);
                }
            }
        }
        return false;
    }

    private void Open(int cell, int parent, float g, int gx, int gz)
    {
        if (_seen[cell] != _search)
        {
            _seen[cell] = _search;
            _closed[cell] = false;
        }
        _g[cell] = g;
        _parent[cell] = parent;
        int w = _grid.Width;
        int dx = Math.Abs(cell % w - gx), dz = Math.Abs(cell / w - gz);
        // Cost on an empty grid: for dx = 5 and dz = 2, two diagonal and three straight steps,
        // about 5.83. It never overestimates, so a closed cell's cost is final.
        float h = Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz);
        _open.Enqueue(cell, g + h);
    }

    /// <summary>Turns the found cells into corners: start, the cells where the way must turn, end.</summary>
    public void Straighten(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        int w = _grid.Width;
        corners.Add(start);
        var anchor = start;
        for (int i = 1; i < _cells.Count; i++)
        {
            var next = i == _cells.Count - 1 ? end : _grid.CellCenter(_cells[i] % w, _cells[i] / w);
            if (_grid.LineWalkable(anchor, next)) continue;
            // The line from the anchor fails at this cell, so the way turns at the one before.
            var previous = _grid.CellCenter(_cells[i - 1] % w, _cells[i - 1] / w);
            corners.Add(previous);
            anchor = previous;
        }
        if (corners.Count == 1 || corners[^1] != end) corners.Add(end);
        // Start equal to end leaves a single corner.
        if (corners.Count == 2 && corners[0] == corners[1]) corners.RemoveAt(1);
    }
}
