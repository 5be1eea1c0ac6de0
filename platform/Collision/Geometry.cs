/*
 * Supplies the stateless distance, ray, sweep and overlap maths that the collision shapes build
 * on. Larger tests are made from smaller ones: a sphere sweep against a triangle becomes one ray
 * against the shifted face and three rays against capsules around the edges, and a capsule ray
 * becomes a side test plus two sphere tests. The ray and sweep tests return false on a miss, and t
 * is meaningful only when they return true. Sphere, capsule and sweep tests need a unit direction.
 * Degenerate segments and triangles are caught by small length limits before anything is divided
 * by them.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>Closest points, ray and swept-sphere tests of the primitive shapes, all in one frame of reference.</summary>
internal static class Geometry
{
    /// <summary>
    /// Slack on the barycentric limits in RayTriangle, so rounding does not let a ray slip between
    /// two triangles that share an edge.
    /// </summary>
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        // The projection onto the line, held to the ends: for a segment from x = 0 to x = 4, a
        // point at x = 6 gives 1.5, clamped to 1, which is b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points c1 on [p1, q1] and c2 on [p2, q2]; returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }
        if (a <= 1e-12f)
        {
            // The first segment is a point, so only t is free: project that point onto the second
            // segment.
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Best s on the unbounded lines, clamped. Parallel segments have a denom near 0
                // and many equal answers, so s starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for that s. If it leaves 0 to 1 it is clamped, and s must be solved
                // again for that end. For (0,0,0)-(4,0,0) against (6,1,0)-(6,5,0), s clamps to 1,
                // t is -0.25 and becomes 0, s is again 1, and the squared distance is 5.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of triangle abc closest to p (by Voronoi regions).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        // Behind a along both edges, so the corner itself is closest. The tests for b and c follow
        // the same pattern.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        // vc, vb and va are the unscaled barycentric weights of c, b and a. A weight at or below 0
        // puts p beyond the opposite edge, and the two sign tests beside it confirm that p
        // projects between that edge's ends.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        // Only the face is left, so the weights are scaled to sum to 1. With a (0,0,0), b (1,0,0),
        // c (0,1,0) and p (0.25,0.25,1), va is 0.5 and vb and vc are 0.25, giving (0.25,0.25,0).
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Closest points of segment [p0, p1] (cs) and triangle abc (ct); returns the squared distance.</summary>
    public static float ClosestSegmentTriangle(Vector3 p0, Vector3 p1, Vector3 a, Vector3 b, Vector3 c, out Vector3 cs, out Vector3 ct)
    {
        var seg = p1 - p0;
        float len = seg.Length();
        // A segment that pierces the face has distance 0, which the end and edge tests below would
        // not find. The direction is made unit length, so maxT is the segment's length.
        if (len > 1e-9f && RayTriangle(p0, seg / len, a, b, c, len, out float hitT))
        {
            cs = ct = p0 + seg / len * hitT;
            return 0f;
        }
        // Without a crossing, the closest pair includes an end of the segment or an edge of the
        // triangle, so those candidates are compared. A segment of almost no length needs only its
        // first end.
        ct = ClosestOnTriangle(p0, a, b, c);
        cs = p0;
        float best = (ct - p0).LengthSquared();
        if (len > 1e-9f)
        {
            var q = ClosestOnTriangle(p1, a, b, c);
            float d = (q - p1).LengthSquared();
            if (d < best)
            {
                best = d;
                cs = p1;
                ct = q;
            }
            Edge(p0, p1, a, b, ref best, ref cs, ref ct);
            Edge(p0, p1, b, c, ref best, ref cs, ref ct);
            Edge(p0, p1, c, a, ref best, ref cs, ref ct);
        }
        return best;
    }

    /// <summary>
    /// Replaces the running best pair only when this edge is strictly closer, so the earlier
    /// candidate wins a tie.
    /// </summary>
    private static void Edge(Vector3 p0, Vector3 p1, Vector3 e0, Vector3 e1, ref float best, ref Vector3 cs, ref Vector3 ct)
    {
        float d = ClosestSegmentSegment(p0, p1, e0, e1, out var c1, out var c2);
        if (d < best)
        {
            best = d;
            cs = c1;
            ct = c2;
        }
    }

    /// <summary>First entry of the ray o + d t (d unit) into a sphere; false when o is inside or the entry is beyond maxT.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, float maxT, out float t)
    {
        t = 0f;
        var m = o - center;
        float b = Vector3.Dot(m, d);
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        // The start is outside here, so a ray heading away from the centre cannot enter.
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry. From (0,0,-5) along z to a unit sphere at the origin, b
        // is -5, c is 24 and disc is 1, so t is 4.
        t = -b - MathF.Sqrt(disc);
        return t <= maxT;
    }

    /// <summary>First entry of the ray into the capsule around [a, b]; false when o is inside it.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, float maxT, out float t)
    {
        // Infinity stands for no hit yet, so each part below can keep the smaller t and the final
        // comparison fails if none hit.
        t = float.PositiveInfinity;
        var ab = b - a;
        var m = o - a;
        float dd = ab.LengthSquared();
        if (dd > 1e-12f)
        {
            float md = Vector3.Dot(m, ab);
            float nd = Vector3.Dot(d, ab);
            float mn = Vector3.Dot(m, d);
            // Quadratic for the endless cylinder around the axis, multiplied through by dd to
            // avoid normalising ab. qa falls to 0 when the ray runs along the axis; then only the
            // end spheres can be entered.
            float qa = dd - nd * nd;
            float qc = dd * (m.LengthSquared() - radius * radius) - md * md;
            float qb = dd * mn - nd * md;
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    // Position of the hit along the axis, scaled by dd: 0 is at a and dd at b.
                    // Hits outside that span belong to the end spheres.
                    float y = md + tc * nd;
                    if (tc >= 0f && y >= 0f && y <= dd) t = tc;
                }
            }
        }
        if (RaySphere(o, d, a, radius, maxT, out float ta) && ta < t) t = ta;
        if (dd > 1e-12f && RaySphere(o, d, b, radius, maxT, out float tb) && tb < t) t = tb;
        return t <= maxT;
    }

    /// <summary>Ray against triangle abc from either side (d need not be unit; t is in units of d).</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near 0 when the ray lies parallel to the face or the triangle has no area. Taking the
        // absolute value accepts both facings.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < -Epsilon || u > 1f + Epsilon) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -Epsilon || u + v > 1f + Epsilon) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f && t <= maxT;
    }

    /// <summary>
    /// First contact of a sphere of <paramref name="radius"/> moving from o along unit d with triangle
    /// abc, for a sphere that does not touch it at the start: the face offset towards o, or an edge.
    /// </summary>
    public static bool SphereSweepTriangle(Vector3 o, Vector3 d, float radius, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t)
    {
        t = float.PositiveInfinity;
        var n = Vector3.Cross(b - a, c - a);
        float nLen = n.Length();
        if (nLen > 1e-12f)
        {
            n /= nLen;
            // The sphere first touches the face when its centre is one radius away, so the face is
            // shifted towards the side o is on and the centre is cast as a ray.
            var offset = n * (Vector3.Dot(o - a, n) >= 0f ? radius : -radius);
            if (RayTriangle(o, d, a + offset, b + offset, c + offset, maxT, out float tf)) t = tf;
        }
        // Contact with an edge or corner means the centre enters a capsule of the same radius
        // around that edge. The earliest of the face and edge hits wins.
        if (RayCapsule(o, d, a, b, radius, maxT, out float t1) && t1 < t) t = t1;
        if (RayCapsule(o, d, b, c, radius, maxT, out float t2) && t2 < t) t = t2;
        if (RayCapsule(o, d, c, a, radius, maxT, out float t3) && t3 < t) t = t3;
        return t <= maxT;
    }

    /// <summary>Triangle (in a box's local frame) against the box [-h, h], by separating axes.</summary>
    public static bool TriangleOverlapsBox(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // Box face normals.
        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -h.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > h.X) return false;
        if (MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -h.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > h.Y) return false;
        if (MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -h.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > h.Z) return false;
        var e0 = v1 - v0;
        var e1 = v2 - v1;
        var e2 = v0 - v2;
        // Triangle normal.
        var n = Vector3.Cross(e0, e1);
        // All three corners project to the same value on the normal, so one corner is enough; rn
        // is the box's reach along it.
        float dn = Vector3.Dot(n, v0);
        float rn = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y) + h.Z * MathF.Abs(n.Z);
        if (MathF.Abs(dn) > rn) return false;
        // Edge cross products.
        return Axis(Vector3.Cross(Vector3.UnitX, e0), v0, v1, v2, h) && Axis(Vector3.Cross(Vector3.UnitX, e1), v0, v1, v2, h) && Axis(Vector3.Cross(Vector3.UnitX, e2), v0, v1, v2, h)
            && Axis(Vector3.Cross(Vector3.UnitY, e0), v0, v1, v2, h) && Axis(Vector3.Cross(Vector3.UnitY, e1), v0, v1, v2, h) && Axis(Vector3.Cross(Vector3.UnitY, e2), v0, v1, v2, h)
            && Axis(Vector3.Cross(Vector3.UnitZ, e0), v0, v1, v2, h) && Axis(Vector3.Cross(Vector3.UnitZ, e1), v0, v1, v2, h) && Axis(Vector3.Cross(Vector3.UnitZ, e2), v0, v1, v2, h);
    }

    /// <summary>
    /// Returns true when the projections overlap, meaning this axis does not separate the two; one
    /// false result is enough to rule out contact.
    /// </summary>
    private static bool Axis(Vector3 axis, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        // An edge parallel to the box axis gives a zero cross product, which can separate nothing,
        // so it must not reject.
        if (axis.LengthSquared() < 1e-12f) return true;
        float p0 = Vector3.Dot(axis, v0);
        float p1 = Vector3.Dot(axis, v1);
        float p2 = Vector3.Dot(axis, v2);
        // The axis is not unit length, but r and the corner projections scale alike, so the
        // comparison holds.
        float r = h.X * MathF.Abs(axis.X) + h.Y * MathF.Abs(axis.Y) + h.Z * MathF.Abs(axis.Z);
        return !(MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r);
    }

    /// <summary>A unit vector perpendicular-ish fallback when a direction cannot be derived.</summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        // The fallback is returned as given, so callers needing a unit normal must pass a unit
        // vector.
        return len > 1e-7f ? v / len : fallback;
    }
}
