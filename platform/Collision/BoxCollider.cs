/*
 * Feeds a BoxShape from the object's transform. The setters mark the shape for rebuilding, and
 * UpdateShape then recomputes its world placement.
 */
using System.Numerics;

namespace Platform.Collision;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, Vector3.Abs(value));
    }

    internal override Shape CreateShape() => new BoxShape();

    internal override void UpdateShape(Shape shape)
    {
        // Scale stretches the half extents by its absolute value: size 2 under a scale of -3 gives
        // a half extent of 3.
        var t = Transform;
        ((BoxShape)shape).Set(Vector3.Transform(_center, t.LocalToWorldMatrix), t.Rotation, _size * 0.5f * Vector3.Abs(t.LossyScale));
    }
}
