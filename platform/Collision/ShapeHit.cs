using System.Numerics;

namespace Platform.Collision;

/// <summary>Where a ray or swept sphere first meets one shape: travel distance, surface point and normal, triangle.</summary>
internal struct ShapeHit
{
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public int Triangle;
}
