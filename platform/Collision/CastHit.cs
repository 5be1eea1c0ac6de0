using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// One hit of a ray, line or sphere cast: the surface point and normal, the distance travelled (0
/// for a swept sphere that touched the collider at its start), the collider, the transform (of the
/// collider's body when it has one, else the collider's own) and, on meshes, the triangle number
/// (the triangle of indices 3t, 3t+1, 3t+2 of the mesh's index list; -1 elsewhere).
/// </summary>
public readonly struct CastHit
{
    internal CastHit(Collider collider, in ShapeHit hit)
    {
        Point = hit.Point;
        Normal = hit.Normal;
        Distance = hit.Distance;
        TriangleIndex = hit.Triangle;
        Collider = collider;
        Rigidbody = collider.GetComponentInParent<Rigidbody>();
        Transform = Rigidbody?.Transform ?? collider.Transform;
    }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public Collider? Collider { get; }

    public Transform? Transform { get; }

    public Rigidbody? Rigidbody { get; }

    public int TriangleIndex { get; }

    public override string ToString() => Collider is null ? "no hit" : $"{Collider.Name} at {Point} (distance {Distance}, normal {Normal})";
}
