using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// The nearest approach of a core (point or segment) to a shape: signed distance (negative inside a
/// solid shape), the unit normal pointing from the shape towards the core, and the two points.
/// </summary>
internal struct ShapeContact
{
    public float Distance;
    public Vector3 Normal;
    public Vector3 OnShape;
    public Vector3 OnCore;
}
