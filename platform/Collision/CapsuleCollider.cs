/*
 * Holds a capsule's size, centre and axis in local space and turns them into a world-space
 * CapsuleShape. Center, Radius and Height change through SetShape, while Direction stores its
 * value and calls ShapeChanged itself. UpdateShape combines all four with the transform and hands
 * CapsuleShape.Set a segment and a radius.
 */
using System;
using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// A capsule of <see cref="Height"/> (end to end) and <see cref="Radius"/> along a local axis
/// (<see cref="Direction"/>: 0 x, 1 y, 2 z) through <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set => SetShape(ref _height, MathF.Max(0f, value));
    }

    /// <summary>The local axis of the capsule: 0 x, 1 y (default), 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // Rejected before the store, so UpdateShape can treat anything other than 0 and 1 as
            // z.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape() => new CapsuleShape();

    internal override void UpdateShape(Shape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var axis = _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float radius = _radius * across;
        // The round ends count towards the height, so a radius comes off the half-length: height 2
        // and radius 0.5 at scale 1 give 0.5. At scale (2, 1, 1) the radius becomes 1, half drops
        // to 0 and the capsule is a sphere.
        float half = MathF.Max(_height * along * 0.5f - radius, 0f);
        var center = Vector3.Transform(_center, t.LocalToWorldMatrix);
        var worldAxis = Vector3.Transform(axis, t.Rotation);
        ((CapsuleShape)shape).Set(center - worldAxis * half, center + worldAxis * half, radius);
    }
}
