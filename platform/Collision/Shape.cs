using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// The world-space geometry of one collider, refreshed when its placement or settings change. Rays
/// that start inside a solid shape pass out of it unreported; swept spheres that start touching it
/// report distance 0. Mesh triangles are two-sided; terrain is solid below its surface.
/// </summary>
internal abstract class Shape
{
    /// <summary>World bounds, kept current by the collider's refresh.</summary>
    public Aabb Bounds;

    /// <param name="d">Unit direction.</param>
    public abstract bool Raycast(Vector3 o, Vector3 d, float maxT, out ShapeHit hit);

    public abstract bool SphereCast(Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit);

    /// <summary>Nearest approach of the segment [p0, p1] when it lies within <paramref name="range"/> (false otherwise).</summary>
    public abstract bool Nearest(Vector3 p0, Vector3 p1, float range, out ShapeContact contact);

    public abstract bool OverlapsBox(BoxShape box);

    /// <summary>The point of the shape (its surface or inside) nearest to p.</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);

    /// <summary>A point or segment with a radius (spheres, capsules), for the overlap tests.</summary>
    public virtual bool TryGetCore(out Vector3 p0, out Vector3 p1, out float radius)
    {
        p0 = p1 = default;
        radius = 0f;
        return false;
    }

    public static bool Overlap(Shape a, Shape b)
    {
        if (!a.Bounds.Overlaps(b.Bounds)) return false;
        if (a.TryGetCore(out var a0, out var a1, out float ar)) return b.Nearest(a0, a1, ar, out var c) && c.Distance <= ar;
        if (b.TryGetCore(out var b0, out var b1, out float br)) return a.Nearest(b0, b1, br, out var c) && c.Distance <= br;
        if (a is BoxShape boxA) return b.OverlapsBox(boxA);
        if (b is BoxShape boxB) return a.OverlapsBox(boxB);
        // Mesh against mesh or terrain: not supported by this kernel.
        return false;
    }
}
