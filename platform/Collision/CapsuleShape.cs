/*
 * Answers ray, sweep, nearest-point and overlap queries against a capsule stored as a segment and
 * a radius. The queries measure against the segment, largely through Geometry, and account for
 * Radius on top. Set fills the segment, the radius and Bounds together, so writing the fields
 * directly would leave Bounds stale.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>The points within <see cref="Radius"/> of the segment [A, B].</summary>
internal sealed class CapsuleShape : Shape
{
    public Vector3 A;
    public Vector3 B;
    public float Radius;

    public void Set(Vector3 a, Vector3 b, float radius)
    {
        A = a;
        B = b;
        Radius = MathF.Max(0f, radius);
        var r = new Vector3(Radius);
        Bounds = new Aabb(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
    }

    public override bool TryGetCore(out Vector3 p0, out Vector3 p1, out float radius)
    {
        p0 = A;
        p1 = B;
        radius = Radius;
        return true;
    }

    public override bool Raycast(Vector3 o, Vector3 d, float maxT, out ShapeHit hit)
    {
        hit = default;
        // A start inside or on the surface is a miss. It is tested up front because RayCapsule
        // checks the side and the ends separately, and a ray from inside the side can still enter
        // an end sphere.
        if ((Geometry.ClosestOnSegment(o, A, B) - o).LengthSquared() <= Radius * Radius) return false;
        if (!Geometry.RayCapsule(o, d, A, B, Radius, maxT, out float t)) return false;
        hit.Distance = t;
        hit.Point = o + d * t;
        hit.Normal = Geometry.SafeNormalize(hit.Point - Geometry.ClosestOnSegment(hit.Point, A, B), -d);
        hit.Triangle = -1;
        return true;
    }

    public override bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit)
    {
        hit = default;
        hit.Triangle = -1;
        float reach = Radius + radius;
        // A sphere touching at the start hits at distance 0 with the normal set against its
        // motion, unlike Raycast, which reports a miss there.
        if ((Geometry.ClosestOnSegment(o, A, B) - o).LengthSquared() <= reach * reach)
        {
            hit.Distance = 0f;
            hit.Normal = -d;
            hit.Point = ClosestPoint(o);
            return true;
        }
        if (!Geometry.RayCapsule(o, d, A, B, reach, maxT, out float t)) return false;
        var at = o + d * t;
        var axis = Geometry.ClosestOnSegment(at, A, B);
        hit.Distance = t;
        hit.Normal = Geometry.SafeNormalize(at - axis, -d);
        hit.Point = axis + hit.Normal * Radius;
        return true;
    }

    public override bool Nearest(Vector3 p0, Vector3 p1, float range, out ShapeContact contact)
    {
        float d2 = Geometry.ClosestSegmentSegment(p0, p1, A, B, out var onCore, out var onAxis);
        float len = MathF.Sqrt(d2);
        var delta = onCore - onAxis;
        contact.Normal = len > 1e-7f ? delta / len : Fallback();
        // Measured from the given core to the surface, so the caller subtracts its own radius. It
        // is negative when the core reaches inside: len 0.3 against Radius 0.5 gives -0.2.
        contact.Distance = len - Radius;
        contact.OnCore = onCore;
        contact.OnShape = onAxis + contact.Normal * Radius;
        return contact.Distance <= range;
    }

    // When the cores cross, push sideways from the capsule's axis.
    private Vector3 Fallback()
    {
        var axis = B - A;
        if (axis.LengthSquared() < 1e-12f) return Vector3.UnitY;
        // An axis parallel to UnitY gives a near-zero cross product, so X is used then.
        var side = Vector3.Cross(Vector3.Normalize(axis), Vector3.UnitY);
        return side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
    }

    public override bool OverlapsBox(BoxShape box) => box.Nearest(A, B, Radius, out var c) && c.Distance <= Radius;

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var axis = Geometry.ClosestOnSegment(p, A, B);
        var delta = p - axis;
        float len2 = delta.LengthSquared();
        // Points inside come back unchanged, which also keeps a point on the axis (len2 of 0) out
        // of the division.
        return len2 <= Radius * Radius ? p : axis + delta / MathF.Sqrt(len2) * Radius;
    }
}
