/*
 * Answers casts, nearest-point and overlap queries for a rotated box. Set must run first, as it
 * fills the axes, half extents and bounds that the queries read. Most queries move their input
 * into the box's own frame, where the box is [-Half, Half], solve there and turn the result back
 * to world space. The axes are unit length and perpendicular, so distances, radii and ray
 * parameters are the same in both frames. RayBox and LocalDistance do the core work for casts and
 * distances.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>An oriented box: centre, three unit axes and the half extents along them.</summary>
internal sealed class BoxShape : Shape
{
    public Vector3 Center;
    public Vector3 AxisX = Vector3.UnitX;
    public Vector3 AxisY = Vector3.UnitY;
    public Vector3 AxisZ = Vector3.UnitZ;
    public Vector3 Half;

    public void Set(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
        // The world box must cover the turned one, so each axis adds its absolute reach. A cube of
        // half extent 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        var extent = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        Bounds = new Aabb(center - extent, center + extent);
    }

    /// <summary>
    /// Dot products with the axes undo the rotation; ToWorld is the inverse.
    /// </summary>
    public Vector3 ToLocal(Vector3 p)
    {
        var v = p - Center;
        return new Vector3(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));
    }

    public Vector3 DirectionToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public Vector3 DirectionToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public override bool Raycast(Vector3 o, Vector3 d, float maxT, out ShapeHit hit)
    {
        hit = default;
        var lo = ToLocal(o);
        // A ray that starts inside the box or on its surface reports no hit, whereas SphereCast
        // reports a start in contact as a hit at distance 0.
        if (Inside(lo, Half)) return false;
        var ld = DirectionToLocal(d);
        if (!RayBox(lo, ld, Half, maxT, out float t, out var localNormal)) return false;
        hit.Distance = t;
        hit.Point = o + d * t;
        hit.Normal = DirectionToWorld(localNormal);
        hit.Triangle = -1;
        return true;
    }

    public override bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit)
    {
        hit = default;
        hit.Triangle = -1;
        var lo = ToLocal(o);
        float sdf = LocalDistance(lo, out var closest, out _);
        // The distance is negative inside the box, so this also catches a centre within it. There
        // is no travel to take a normal from, so the normal opposes the motion.
        if (sdf <= radius)
        {
            hit.Distance = 0f;
            hit.Normal = -d;
            hit.Point = ToWorld(closest);
            return true;
        }
        var ld = DirectionToLocal(d);
        var h = Half;
        // The box grown by the radius is the union of the box grown along each axis alone and the
        // capsules around its twelve edges.
        if (!RayBox(lo, ld, h + new Vector3(radius), maxT, out _, out _)) return false;
        float best = float.PositiveInfinity;
        float t;
        // RayBox needs an origin outside its box. That holds for these three, since the centre
        // starts farther than the radius from the box and each is grown along one axis only.
        if (RayBox(lo, ld, h + new Vector3(radius, 0, 0), maxT, out t, out _)) best = t;
        if (RayBox(lo, ld, h + new Vector3(0, radius, 0), maxT, out t, out _) && t < best) best = t;
        if (RayBox(lo, ld, h + new Vector3(0, 0, radius), maxT, out t, out _) && t < best) best = t;
        // The two low bits of i give the four sign pairs, so each round handles one edge parallel
        // to X, one to Y and one to Z.
        for (int i = 0; i < 4; i++)
        {
            float s1 = (i & 1) == 0 ? -1f : 1f;
            float s2 = (i & 2) == 0 ? -1f : 1f;
            EdgeCapsule(lo, ld, new Vector3(-h.X, s1 * h.Y, s2 * h.Z), new Vector3(h.X, s1 * h.Y, s2 * h.Z), radius, maxT, ref best);
            EdgeCapsule(lo, ld, new Vector3(s1 * h.X, -h.Y, s2 * h.Z), new Vector3(s1 * h.X, h.Y, s2 * h.Z), radius, maxT, ref best);
            EdgeCapsule(lo, ld, new Vector3(s1 * h.X, s2 * h.Y, -h.Z), new Vector3(s1 * h.X, s2 * h.Y, h.Z), radius, maxT, ref best);
        }
        if (best > maxT) return false;
        // This is the sphere's centre at contact; clamping it gives the touched point. With half
        // extents 1 and radius 0.5, a cast from (5, 0, 0) along -X stops at 3.5 with the centre at
        // 1.5, the point at 1 and the normal +X.
        var at = lo + ld * best;
        var onBox = Vector3.Clamp(at, -h, h);
        hit.Distance = best;
        hit.Normal = DirectionToWorld(Geometry.SafeNormalize(at - onBox, -ld));
        hit.Point = ToWorld(onBox);
        return true;
    }

    private static void EdgeCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, float maxT, ref float best)
    {
        if (Geometry.RayCapsule(o, d, a, b, radius, maxT, out float t) && t < best) best = t;
    }

    /// <summary>
    /// Finds the point of the segment p0-p1 that is nearest to the box, or deepest in it, then
    /// measures from there. The contact is filled in even when the result is false because the
    /// distance exceeds the range.
    /// </summary>
    public override bool Nearest(Vector3 p0, Vector3 p1, float range, out ShapeContact contact)
    {
        var l0 = ToLocal(p0);
        var l1 = ToLocal(p1);
        var seg = l1 - l0;
        Vector3 at;
        // A segment this short is treated as a point, which also keeps ApartFrom from dividing by
        // a zero length.
        if (seg.LengthSquared() < 1e-12f)
        {
            at = l0;
        }
        else if (!ApartFrom(l0, seg, out at))
        {
            // The segment reaches into the box: find its deepest point. The signed distance along a
            // segment is convex, so a golden-section search finds its minimum.
            float lo = 0f, hi = 1f;
            // This ratio's square equals one minus itself, so the inner probe that survives a
            // round is already in place for the next and only one new distance is needed. The
            // probes start at 0.382 and 0.618; if the upper part is dropped, 0.382 is 0.618 ×
            // 0.618.
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
            float f1 = LocalDistance(l0 + seg * x1, out _, out _);
            float f2 = LocalDistance(l0 + seg * x2, out _, out _);
            // Each round keeps 0.618 of the interval, so 28 rounds leave about 1.4e-6 of the
            // segment.
            for (int i = 0; i < 28; i++)
            {
                // By convexity the minimum cannot lie beyond the probe with the larger value, so
                // the stretch past it is dropped.
                if (f1 <= f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = LocalDistance(l0 + seg * x1, out _, out _);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = LocalDistance(l0 + seg * x2, out _, out _);
                }
            }
            float best = (lo + hi) * 0.5f;
            float fb = LocalDistance(l0 + seg * best, out _, out _);
            // The ends are not sampled by the search itself.
            if (LocalDistance(l0, out _, out _) < fb) best = 0f;
            else if (LocalDistance(l1, out _, out _) < fb) best = 1f;
            at = l0 + seg * best;
        }
        contact.Distance = LocalDistance(at, out var closest, out var normal);
        contact.Normal = DirectionToWorld(normal);
        contact.OnShape = ToWorld(closest);
        contact.OnCore = ToWorld(at);
        return contact.Distance <= range;
    }

    /// <summary>
    /// The point of a segment (local frame) nearest to a box it stays out of, by projecting back and
    /// forth between the two (which converges for convex sets); false when they meet.
    /// </summary>
    private bool ApartFrom(Vector3 l0, Vector3 seg, out Vector3 at)
    {
        var h = Half;
        float len2 = seg.LengthSquared();
        float t = 0.5f;
        at = l0 + seg * t;
        for (int i = 0; i < 12; i++)
        {
            // Clamping gives the box point nearest to the current segment point; the next line
            // projects it back onto the segment, held within its ends.
            var q = Vector3.Clamp(at, -h, h);
            float next = Math.Clamp(Vector3.Dot(q - l0, seg) / len2, 0f, 1f);
            at = l0 + seg * next;
            if (MathF.Abs(next - t) < 1e-6f) break;
            t = next;
        }
        // A gap of 1e-5 or less counts as meeting; Nearest then discards this point and searches
        // for the deepest one.
        return (at - Vector3.Clamp(at, -h, h)).LengthSquared() > 1e-10f;
    }

    /// <summary>Signed distance of a local point to the box, with the nearest surface point and the outward normal there.</summary>
    public float LocalDistance(Vector3 l, out Vector3 closest, out Vector3 normal)
    {
        var h = Half;
        // Per axis, how far the point lies beyond the face; one positive value means it is
        // outside. For half extents 1, the point (4, 5, 0) is (3, 4, 0) from its clamped point, so
        // the distance is 5.
        var q = Vector3.Abs(l) - h;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            closest = Vector3.Clamp(l, -h, h);
            var delta = l - closest;
            float len = delta.Length();
            // Squaring a tiny offset can underflow to length 0, which must not be divided by.
            normal = len > 0f ? delta / len : Vector3.UnitY;
            return len;
        }
        // Inside: leave through the nearest face.
        closest = l;
        // All three values are zero or negative here, and the largest belongs to the nearest face.
        // With half extents 1, (0.8, 0, 0) gives -0.2 and the normal +X. Ties go to X, then Y, and
        // a zero coordinate picks the positive side.
        if (q.X >= q.Y && q.X >= q.Z)
        {
            float s = l.X >= 0f ? 1f : -1f;
            normal = new Vector3(s, 0, 0);
            closest.X = s * h.X;
            return q.X;
        }
        if (q.Y >= q.Z)
        {
            float s = l.Y >= 0f ? 1f : -1f;
            normal = new Vector3(0, s, 0);
            closest.Y = s * h.Y;
            return q.Y;
        }
        float sz = l.Z >= 0f ? 1f : -1f;
        normal = new Vector3(0, 0, sz);
        closest.Z = sz * h.Z;
        return q.Z;
    }

    /// <summary>
    /// Separating-axis test: two boxes are apart exactly when their projections are disjoint on one
    /// of 15 axes, the three face normals of each and the nine cross products of their edges.
    /// Touching boxes overlap.
    /// </summary>
    public override bool OverlapsBox(BoxShape other)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<Vector3> a = stackalloc Vector3[3] { AxisX, AxisY, AxisZ };
        Span<Vector3> b = stackalloc Vector3[3] { other.AxisX, other.AxisY, other.AxisZ };
        Span<float> ea = stackalloc float[3] { Half.X, Half.Y, Half.Z };
        Span<float> eb = stackalloc float[3] { other.Half.X, other.Half.Y, other.Half.Z };
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                // The cross product of nearly parallel edges is close to zero, and rounding could
                // then fake a separation. The small addition leans towards overlap.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        var tw = other.Center - Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(tw, a[0]), Vector3.Dot(tw, a[1]), Vector3.Dot(tw, a[2]) };
        // Axes of this box. Two aligned cubes of half extent 1 with centres 3 apart on X are
        // separated, as 3 exceeds 1 + 1.
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            // The centre offset is held in this box's frame, so the matrix column turns it onto
            // the other box's axis.
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        // Axes a[i] × b[j], left unnormalised: the offset and both radii carry the same length
        // factor, so the comparison holds.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A point inside the box is returned as it is, not moved to the surface.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 p) => ToWorld(Vector3.Clamp(ToLocal(p), -Half, Half));

    private static bool Inside(Vector3 l, Vector3 h) => MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z;

    /// <summary>Entry of a ray from outside into the box [-h, h], with the face normal there.</summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, float maxT, out float t, out Vector3 normal)
    {
        // The interval starts at 0, so faces behind the origin never set the entry axis.
        float t0 = 0f, t1 = maxT;
        normal = default;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces, the ray either stays between them throughout or
            // misses the box.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    t = 0f;
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float a = (-hi - oi) * inv;
            float b = (hi - oi) * inv;
            // Moving in the positive direction enters through the -h face, so the normal is
            // negative; a swap means the opposite. From 5 along -1 with h = 1, the values 6 and 4
            // are swapped, giving entry at 4 and the normal +1.
            float s = -1f;
            if (a > b)
            {
                (a, b) = (b, a);
                s = 1f;
            }
            if (a > t0)
            {
                t0 = a;
                axis = i;
                sign = s;
            }
            if (b < t1) t1 = b;
            if (t0 > t1)
            {
                t = 0f;
                return false;
            }
        }
        t = t0;
        // No face was entered ahead of the origin, so the ray did not start outside the box.
        if (axis < 0) return false;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}
