/*
 * Keeps a box as two corners, so growing and merging are plain minimum and maximum operations. Ray
 * tests take a direction already inverted by Inverse and narrow an interval of t through Slab, one
 * axis after another, stopping once the interval is empty.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>An axis-aligned box by its corners, used by the broad phase and the triangle trees.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Inverted infinite corners are the neutral start for Encapsulate and Union: the first point
    /// or box added replaces them entirely. Center of this value is NaN.
    /// </summary>
    public static Aabb Empty => new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public readonly bool IsEmpty => Min.X > Max.X;

    public static Aabb FromPoints(Vector3 a, Vector3 b) => new(Vector3.Min(a, b), Vector3.Max(a, b));

    public static Aabb FromTriangle(Vector3 a, Vector3 b, Vector3 c) => new(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));

    public readonly Aabb Inflated(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    public readonly Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public void Encapsulate(Vector3 p)
    {
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
    }

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>
    /// Boxes that only touch count as overlapping.
    /// </summary>
    public readonly bool Overlaps(in Aabb other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Slab test of the ray o + d t, t in [0, maxT]; <paramref name="invD"/> is 1 / d per axis (infinite on zero axes).</summary>
    public readonly bool RayOverlaps(Vector3 o, Vector3 invD, float maxT, out float tEnter)
    {
        float t0 = 0f, t1 = maxT;
        if (!Slab(o.X, invD.X, Min.X, Max.X, ref t0, ref t1)
            || !Slab(o.Y, invD.Y, Min.Y, Max.Y, ref t0, ref t1)
            || !Slab(o.Z, invD.Z, Min.Z, Max.Z, ref t0, ref t1))
        {
            tEnter = 0f;
            return false;
        }
        // For a ray that starts inside the box this is 0, as t0 begins there and only rises.
        tEnter = t0;
        return true;
    }

    /// <summary>The part [t0, t1] of the ray inside the box, clipped to [0, maxT].</summary>
    public readonly bool ClipRay(Vector3 o, Vector3 invD, float maxT, out float t0, out float t1)
    {
        // On a false result t0 and t1 may be partly narrowed and describe no interval.
        t0 = 0f;
        t1 = maxT;
        return Slab(o.X, invD.X, Min.X, Max.X, ref t0, ref t1)
            && Slab(o.Y, invD.Y, Min.Y, Max.Y, ref t0, ref t1)
            && Slab(o.Z, invD.Z, Min.Z, Max.Z, ref t0, ref t1);
    }

    private static bool Slab(float o, float inv, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the slab never crosses its planes, so only its origin decides. Going
        // on would give 0 × infinity, a NaN, for an origin exactly on a plane.
        if (float.IsInfinity(inv))
        {
            return o >= min && o <= max;
        }
        // With o = 0, d = 2 (inv = 0.5) and a slab from 4 to 6, a = 2 and b = 3. A negative
        // direction yields them reversed, hence the swap.
        float a = (min - o) * inv;
        float b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    public static Vector3 Inverse(Vector3 d)
        => new(MathF.Abs(d.X) < 1e-20f ? float.PositiveInfinity : 1f / d.X,
               MathF.Abs(d.Y) < 1e-20f ? float.PositiveInfinity : 1f / d.Y,
               MathF.Abs(d.Z) < 1e-20f ? float.PositiveInfinity : 1f / d.Z);
}
