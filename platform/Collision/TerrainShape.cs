/*
 * Tests rays, swept spheres, segments and boxes against a height field. Set stores the data,
 * origin and grid spacing, and the queries depend on it having run. Each query turns its region
 * into a range of cells with CellRange, builds their corners with CellTriangles and tests two
 * triangles per cell; the casts do this chunk by chunk along the path. Because the triangles are
 * only a skin, Below and Depth handle points under the surface separately.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>A height field in the world: two triangles per cell, solid below the surface.</summary>
internal sealed class TerrainShape : Shape
{
    private TerrainData? _data;
    private Vector3 _origin;
    /// <summary>
    /// Samples per side; 0 means no data, and the queries check for it before using the spacing,
    /// which is not reset.
    /// </summary>
    private int _n;
    private float _dx;
    private float _dz;
    private float _minY;
    private float _maxY;

    /// <summary>
    /// Heights are read from the data on demand, but spacing and bounds are copied here, so a
    /// change to the data needs another call.
    /// </summary>
    public void Set(TerrainData? data, Vector3 origin)
    {
        _data = data;
        _origin = origin;
        if (data is null)
        {
            _n = 0;
            Bounds = new Aabb(origin, origin);
            return;
        }
        _n = data.HeightmapResolution;
        // There is one cell fewer than samples: 5 samples over 100 units make 4 cells of 25.
        _dx = data.Size.X / (_n - 1);
        _dz = data.Size.Z / (_n - 1);
        data.GetHeightRange(out float lo, out float hi);
        _minY = origin.Y + lo;
        _maxY = origin.Y + hi;
        Bounds = new Aabb(new Vector3(origin.X, _minY, origin.Z), new Vector3(origin.X + data.Size.X, _maxY, origin.Z + data.Size.Z));
    }

    private Vector3 Vertex(int i, int j) => new(_origin.X + i * _dx, _origin.Y + _data!.GetHeight(i, j), _origin.Z + j * _dz);

    /// <summary>
    /// The first digit steps along x, the second along z. Callers split the cell along v00 to v11,
    /// the same diagonal GetInterpolatedHeight uses, so SurfaceAt agrees with the triangles.
    /// </summary>
    private void CellTriangles(int i, int j, out Vector3 v00, out Vector3 v10, out Vector3 v01, out Vector3 v11)
    {
        v00 = Vertex(i, j);
        v10 = Vertex(i + 1, j);
        v01 = Vertex(i, j + 1);
        v11 = Vertex(i + 1, j + 1);
    }

    /// <summary>Surface height under (x, z), or false outside the footprint.</summary>
    public bool SurfaceAt(float x, float z, out float y)
    {
        y = 0f;
        if (_data is null) return false;
        float lx = x - _origin.X, lz = z - _origin.Z;
        if (lx < 0f || lz < 0f || lx > _data.Size.X || lz > _data.Size.Z) return false;
        y = _origin.Y + _data.GetInterpolatedHeight(lx, lz);
        return true;
    }

    /// <summary>
    /// A point exactly on the surface, or outside the footprint at any height, is not below.
    /// </summary>
    private bool Below(Vector3 p) => SurfaceAt(p.X, p.Z, out float y) && p.Y < y;

    // Chunks cover about one cell sideways, so a steep ray is one chunk.
    private static float ChunkLength(Vector3 d, float cell) => cell / MathF.Max(MathF.Sqrt(d.X * d.X + d.Z * d.Z), 1e-3f);

    /// <summary>
    /// Both ends are inclusive and clamped, so a box off the grid yields border cells rather than
    /// bad indices. With cells 2 wide, x from 3 to 7 past the origin gives i0 = 1 and i1 = 3.
    /// </summary>
    private void CellRange(in Aabb box, out int i0, out int j0, out int i1, out int j1)
    {
        i0 = Math.Clamp((int)MathF.Floor((box.Min.X - _origin.X) / _dx), 0, _n - 2);
        i1 = Math.Clamp((int)MathF.Floor((box.Max.X - _origin.X) / _dx), 0, _n - 2);
        j0 = Math.Clamp((int)MathF.Floor((box.Min.Z - _origin.Z) / _dz), 0, _n - 2);
        j1 = Math.Clamp((int)MathF.Floor((box.Max.Z - _origin.Z) / _dz), 0, _n - 2);
    }

    public override bool Raycast(Vector3 o, Vector3 d, float maxT, out ShapeHit hit)
    {
        hit = default;
        hit.Triangle = -1;
        if (_n == 0 || Below(o)) return false;
        var inv = Aabb.Inverse(d);
        // The small margin gives level ground, whose bounds have no height, some thickness to clip
        // against.
        if (!Bounds.Inflated(1e-4f).ClipRay(o, inv, maxT, out float t0, out float t1)) return false;
        // Walk the cells under the ray in order; the first cell with a hit holds the nearest one.
        float step = ChunkLength(d, MathF.Min(_dx, _dz));
        for (float s = t0; s <= t1; s += step)
        {
            float e = MathF.Min(s + step, t1);
            var seg = Aabb.FromPoints(o + d * s, o + d * e);
            CellRange(seg, out int i0, out int j0, out int i1, out int j1);
            float best = float.PositiveInfinity;
            Vector3 n = default;
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    CellTriangles(i, j, out var v00, out var v10, out var v01, out var v11);
                    if (Geometry.RayTriangle(o, d, v00, v01, v11, maxT, out float ta) && ta < best)
                    {
                        best = ta;
                        // This edge order makes the normal point up, as does the one for the other
                        // triangle.
                        n = Vector3.Cross(v01 - v00, v11 - v00);
                    }
                    if (Geometry.RayTriangle(o, d, v00, v11, v10, maxT, out float tb) && tb < best)
                    {
                        best = tb;
                        n = Vector3.Cross(v11 - v00, v10 - v00);
                    }
                }
            }
            // Triangles are tested along the whole ray, so a hit may lie past this chunk, where an
            // untested cell could hold a nearer one. Such a hit is dropped and found again by the
            // chunk that reaches it.
            if (best <= e + 1e-4f)
            {
                hit.Distance = best;
                hit.Point = o + d * best;
                hit.Normal = Geometry.SafeNormalize(n, Vector3.UnitY);
                return true;
            }
            if (e >= t1) break;
        }
        return false;
    }

    public override bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit)
    {
        hit = default;
        hit.Triangle = -1;
        if (_n == 0) return false;
        // Below covers a centre so deep that no triangle is within the radius.
        if (Below(o) || (Nearest(o, o, radius, out var start) && start.Distance <= radius))
        {
            hit.Distance = 0f;
            hit.Normal = -d;
            hit.Point = SurfaceAt(o.X, o.Z, out float y) ? new Vector3(o.X, y, o.Z) : o;
            return true;
        }
        var inv = Aabb.Inverse(d);
        if (!Bounds.Inflated(radius + 1e-4f).ClipRay(o, inv, maxT, out float t0, out float t1)) return false;
        // A large sphere already covers many cells, so chunks are at least about its radius long,
        // which limits how often cells are retested.
        float step = ChunkLength(d, MathF.Max(MathF.Min(_dx, _dz), radius));
        float best = float.PositiveInfinity;
        for (float s = t0; s <= t1; s += step)
        {
            float e = MathF.Min(s + step, t1);
            var seg = Aabb.FromPoints(o + d * s, o + d * e).Inflated(radius);
            CellRange(seg, out int i0, out int j0, out int i1, out int j1);
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    CellTriangles(i, j, out var v00, out var v10, out var v01, out var v11);
                    if (Geometry.SphereSweepTriangle(o, d, radius, v00, v01, v11, maxT, out float ta) && ta < best) best = ta;
                    if (Geometry.SphereSweepTriangle(o, d, radius, v00, v11, v10, maxT, out float tb) && tb < best) best = tb;
                }
            }
            // Unlike in Raycast, best carries over between chunks. Once it falls within the
            // distance walked, later cells can only be met later.
            if (best <= e) break;
            if (e >= t1) break;
        }
        if (best > maxT) return false;
        var at = o + d * best;
        // The sweep gives only a distance, so the contact is measured again where the sphere
        // stops. The range exceeds the radius to absorb rounding.
        Nearest(at, at, radius * 2f + 1e-3f, out var c);
        hit.Distance = best;
        hit.Point = c.OnShape;
        hit.Normal = c.Normal;
        return true;
    }

    public override bool Nearest(Vector3 p0, Vector3 p1, float range, out ShapeContact contact)
    {
        contact = default;
        if (_n == 0) return false;
        var box = Aabb.FromPoints(p0, p1).Inflated(MathF.Max(range, 0f));
        // A point far under the terrain misses the bounds yet is still inside the solid, hence the
        // extra checks on both ends.
        if (!box.Overlaps(Bounds) && !Below(p0) && !Below(p1)) return false;
        float best = float.PositiveInfinity;
        // Below the surface counts as inside, by the depth under the surface.
        Depth(p0, ref best, ref contact);
        Depth(p1, ref best, ref contact);
        // A buried end wins whatever the range, and the triangles are skipped because their
        // unsigned distances would replace the negative depth.
        if (best < 0f) return true;
        // Starting at the squared range makes Consider reject anything farther, so found stays
        // false when nothing is in reach.
        float best2 = range * range;
        bool found = false;
        CellRange(box, out int i0, out int j0, out int i1, out int j1);
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                CellTriangles(i, j, out var v00, out var v10, out var v01, out var v11);
                Consider(p0, p1, v00, v01, v11, ref best2, ref found, ref contact);
                Consider(p0, p1, v00, v11, v10, ref best2, ref found, ref contact);
            }
        }
        return found;
    }

    /// <summary>
    /// Depth is measured vertically, and the deeper end is kept: a point at height 3 under a
    /// surface at 5 gives -2.
    /// </summary>
    private void Depth(Vector3 p, ref float best, ref ShapeContact contact)
    {
        if (!SurfaceAt(p.X, p.Z, out float y) || p.Y >= y || p.Y - y >= best) return;
        best = p.Y - y;
        contact.Distance = best;
        contact.Normal = Vector3.UnitY;
        contact.OnCore = p;
        contact.OnShape = new Vector3(p.X, y, p.Z);
    }

    private static void Consider(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c, ref float best2, ref bool found, ref ShapeContact contact)
    {
        float d2 = Geometry.ClosestSegmentTriangle(p0, p1, a, b, c, out var cs, out var ct);
        if (d2 > best2) return;
        best2 = d2;
        found = true;
        float d = MathF.Sqrt(d2);
        contact.Distance = d;
        contact.OnCore = cs;
        contact.OnShape = ct;
        // When core and triangle touch, their difference has no usable direction, so the
        // triangle's own upward normal is taken.
        contact.Normal = d > 1e-6f ? (cs - ct) / d : Geometry.SafeNormalize(Vector3.Cross(b - a, c - a), Vector3.UnitY);
    }

    public override bool OverlapsBox(BoxShape box)
    {
        // A box sunk beneath the bounds still overlaps the solid ground, so its centre decides.
        // Without data Below returns false.
        if (_n == 0 || !box.Bounds.Overlaps(Bounds)) return Below(box.Center);
        if (Below(box.Center)) return true;
        CellRange(box.Bounds, out int i0, out int j0, out int i1, out int j1);
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                CellTriangles(i, j, out var v00, out var v10, out var v01, out var v11);
                // In the box's own frame the test needs only its half extents, whatever its
                // rotation.
                if (Geometry.TriangleOverlapsBox(box.ToLocal(v00), box.ToLocal(v01), box.ToLocal(v11), box.Half)) return true;
                if (Geometry.TriangleOverlapsBox(box.ToLocal(v00), box.ToLocal(v11), box.ToLocal(v10), box.Half)) return true;
            }
        }
        return false;
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        if (_data is null) return p;
        var box = Bounds;
        float x = Math.Clamp(p.X, box.Min.X, box.Max.X);
        float z = Math.Clamp(p.Z, box.Min.Z, box.Max.Z);
        SurfaceAt(x, z, out float y);
        // The result lies straight above or below p once x and z are clamped to the footprint.
        // Only a point under the surface and within the footprint is returned unchanged.
        return p.Y < y && x == p.X && z == p.Z ? p : new Vector3(x, y, z);
    }
}
