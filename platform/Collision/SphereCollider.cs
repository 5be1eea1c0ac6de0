/*
 * Keeps a sphere's local centre and radius, sends changes through SetShape, and has UpdateShape
 * turn them into a world-space SphereShape.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>A sphere around <see cref="Center"/> (local space); the radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, MathF.Max(0f, value));
    }

    internal override Shape CreateShape() => new SphereShape();

    internal override void UpdateShape(Shape shape)
    {
        var t = Transform;
        // Absolute values keep a mirrored object's radius positive: radius 0.5 under scale (1, -3,
        // 2) becomes 1.5.
        var s = Vector3.Abs(t.LossyScale);
        ((SphereShape)shape).Set(Vector3.Transform(_center, t.LocalToWorldMatrix), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
