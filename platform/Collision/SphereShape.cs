/*
 * Answers collision queries from a world centre and radius. Both casts reduce to one ray against a
 * sphere, widened by the moving radius in SphereCast, while Nearest and OverlapsBox compare a
 * distance with a limit. Set comes first, since it keeps Bounds in step with the two fields.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

internal sealed class SphereShape : Shape
{
    public Vector3 Center;
    public float Radius;

    public void Set(Vector3 center, float radius)
    {
        Center = center;
        Radius = MathF.Max(0f, radius);
        Bounds = new Aabb(center - new Vector3(Radius), center + new Vector3(Radius));
    }

    public override bool TryGetCore(out Vector3 p0, out Vector3 p1, out float radius)
    {
        p0 = p1 = Center;
        radius = Radius;
        return true;
    }

    public override bool Raycast(Vector3 o, Vector3 d, float maxT, out ShapeHit hit)
    {
        hit = default;
        if (!Geometry.RaySphere(o, d, Center, Radius, maxT, out float t)) return false;
        hit.Distance = t;
        hit.Point = o + d * t;
        // With radius 0 the point can coincide with the centre, so the reversed ray direction is
        // the fallback normal.
        hit.Normal = Geometry.SafeNormalize(hit.Point - Center, -d);
        hit.Triangle = -1;
        return true;
    }

    public override bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit)
    {
        hit = default;
        hit.Triangle = -1;
        if ((o - Center).LengthSquared() <= (Radius + radius) * (Radius + radius))
        {
            hit.Distance = 0f;
            hit.Normal = -d;
            hit.Point = ClosestPoint(o);
            return true;
        }
        // The spheres touch when their centres are Radius + radius apart: radii 1 and 0.5 with the
        // centre 10 straight ahead give distance 8.5 and a surface point at 9.
        if (!Geometry.RaySphere(o, d, Center, Radius + radius, maxT, out float t)) return false;
        var at = o + d * t;
        hit.Distance = t;
        hit.Normal = Geometry.SafeNormalize(at - Center, -d);
        hit.Point = Center + hit.Normal * Radius;
        return true;
    }

    public override bool Nearest(Vector3 p0, Vector3 p1, float range, out ShapeContact contact)
    {
        var q = Geometry.ClosestOnSegment(Center, p0, p1);
        var delta = q - Center;
        float len = delta.Length();
        // A core through the centre gives no direction to divide by, so up is used and the
        // distance is -Radius.
        contact.Normal = len > 1e-7f ? delta / len : Vector3.UnitY;
        contact.Distance = len - Radius;
        contact.OnCore = q;
        contact.OnShape = Center + contact.Normal * Radius;
        return contact.Distance <= range;
    }

    public override bool OverlapsBox(BoxShape box) => box.Nearest(Center, Center, Radius, out var c) && c.Distance <= Radius;

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var delta = p - Center;
        float len2 = delta.LengthSquared();
        return len2 <= Radius * Radius ? p : Center + delta / MathF.Sqrt(len2) * Radius;
    }
}
