/*
 * Moves a mesh's triangles into world space and answers casts, nearest-point and box tests on them
 * through a triangle tree. Set must run first and again after a move or mesh change, since queries
 * read only the world copy it makes. A query gets a distance and triangle number from the tree,
 * then fetches that triangle's corners to work out point and normal.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>The triangles of a mesh placed in the world (two-sided surfaces, not a solid).</summary>
internal sealed class MeshShape : Shape
{
    private readonly TriangleTree _tree = new();
    private Vector3[] _world = Array.Empty<Vector3>();

    /// <summary>When set, hits report no triangle number (the collider stands for the mesh's hull).</summary>
    public bool HideTriangles { get; set; }

    public void Set(Vector3[] localVertices, int[] indices, Matrix4x4 localToWorld)
    {
        if (_world.Length != localVertices.Length) _world = new Vector3[localVertices.Length];
        for (int i = 0; i < localVertices.Length; i++) _world[i] = Vector3.Transform(localVertices[i], localToWorld);
        _tree.Build(_world, indices);
        // A mesh without triangles gets a zero-size box at the object's position, so Bounds does
        // not keep the extent of an earlier mesh.
        Bounds = _tree.TriangleCount > 0 ? _tree.Bounds : new Aabb(localToWorld.Translation, localToWorld.Translation);
    }

    public override bool Raycast(Vector3 o, Vector3 d, float maxT, out ShapeHit hit)
    {
        hit = default;
        if (!_tree.Raycast(o, d, maxT, out float t, out int tri)) return false;
        _tree.GetTriangle(tri, out var a, out var b, out var c);
        var n = Geometry.SafeNormalize(Vector3.Cross(b - a, c - a), -d);
        hit.Distance = t;
        hit.Point = o + d * t;
        // Both faces count, so the normal is turned against the ray: with d = (0,0,1) and n =
        // (0,0,1) the dot product is 1 and (0,0,-1) is reported.
        hit.Normal = Vector3.Dot(n, d) > 0f ? -n : n;
        hit.Triangle = HideTriangles ? -1 : tri;
        return true;
    }

    public override bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit)
    {
        hit = default;
        if (!_tree.SphereCast(o, d, radius, maxT, out float t, out int tri)) return false;
        _tree.GetTriangle(tri, out var a, out var b, out var c);
        var at = o + d * t;
        var onTri = Geometry.ClosestOnTriangle(at, a, b, c);
        hit.Distance = t;
        hit.Point = onTri;
        // At t = 0 the sphere already touches, and its centre may lie on the triangle, so the
        // normal comes from the cast direction instead.
        hit.Normal = t == 0f ? -d : Geometry.SafeNormalize(at - onTri, -d);
        hit.Triangle = HideTriangles ? -1 : tri;
        return true;
    }

    public override bool Nearest(Vector3 p0, Vector3 p1, float range, out ShapeContact contact)
    {
        contact = default;
        if (!_tree.Nearest(p0, p1, range, out float distance, out var onSeg, out var onTri, out int tri)) return false;
        contact.Distance = distance;
        contact.OnCore = onSeg;
        contact.OnShape = onTri;
        // Below this distance the division would blow up rounding errors.
        if (distance > 1e-6f)
        {
            contact.Normal = (onSeg - onTri) / distance;
        }
        else
        {
            // The segment crosses the surface: leave towards the side its middle is on.
            _tree.GetTriangle(tri, out var a, out var b, out var c);
            var n = Geometry.SafeNormalize(Vector3.Cross(b - a, c - a), Vector3.UnitY);
            contact.Normal = Vector3.Dot((p0 + p1) * 0.5f - a, n) >= 0f ? n : -n;
        }
        return true;
    }

    public override bool OverlapsBox(BoxShape box) => _tree.OverlapsBox(box);

    /// <summary>
    /// A segment with equal ends acts as a point; if the tree finds nothing, p itself comes back.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 p)
        => _tree.Nearest(p, p, float.MaxValue, out _, out _, out var onTri, out _) ? onTri : p;
}
