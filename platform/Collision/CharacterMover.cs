using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Animation;

namespace Platform.Collision;

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides it along the solid colliders around
/// it, climbs steps up to <see cref="StepOffset"/> and walkable slopes up to <see cref="SlopeLimit"/>,
/// and reports what it touched. It is a collider too (not a trigger), so triggers see it. It ignores
/// triggers, colliders on its own object and below it, and pairs set with IgnoreCollision. The
/// capsule's centre is <see cref="Center"/> in the object's local space (feet at the origin by default).
/// Beside an animator that applies root motion, the clips' motion goes through <see cref="Move"/>,
/// with gravity, so animated walking is blocked by walls too.
/// </summary>
public sealed class CharacterMover : Collider, IRootMotionReceiver
{
    private enum Pass
    {
        Up,
        Side,
        Down,
    }

    private const int MaxIterations = 4;
    private Vector3 _center = new(0f, 1f, 0f);
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, MathF.Max(0.001f, value));
    }

    /// <summary>End to end, at least twice the radius.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, MathF.Max(0f, value));
    }

    /// <summary>The highest ledge the capsule walks up onto (and down from) without falling.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest ground, in degrees, that counts as walkable.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The gap kept between the capsule and what it rests against.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance { get; set; } = 0.001f;

    /// <summary>The last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last move over the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    internal override Shape CreateShape() => new CapsuleShape();

    internal override void UpdateShape(Shape shape)
    {
        Core(WorldCenter(), out var a, out var b, out float r);
        ((CapsuleShape)shape).Set(a, b, r);
    }

    private Vector3 WorldCenter() => Transform.TransformPoint(_center);

    private void Core(Vector3 center, out Vector3 bottom, out Vector3 top, out float radius)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        radius = _radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(_height * s.Y * 0.5f - radius, 0f);
        bottom = center - Vector3.UnitY * half;
        top = center + Vector3.UnitY * half;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), stopping at and sliding along what is in the
    /// way. Gravity is not applied here. A mover that is switched off does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var scene = _scene;
        if (scene is null || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        if (motion.Length() < MinMoveDistance)
        {
            Velocity = Vector3.Zero;
            return CollisionFlags;
        }
        scene.SyncTransforms();
        var start = WorldCenter();
        var c = start;
        var flags = CollisionFlags.None;
        var lateral = new Vector3(motion.X, 0f, motion.Z);
        bool sideways = lateral.LengthSquared() > 1e-12f;
        float lift = sideways && IsGrounded ? MathF.Max(StepOffset, 0f) : 0f;

        float up = lift + MathF.Max(motion.Y, 0f);
        if (up > 0f) c = Travel(scene, c, new Vector3(0f, up, 0f), Pass.Up, ref flags);
        float lifted = Math.Clamp(c.Y - start.Y - MathF.Max(motion.Y, 0f), 0f, lift);
        if (sideways) c = Travel(scene, c, lateral, Pass.Side, ref flags);
        float down = lifted + MathF.Max(-motion.Y, 0f);
        if (down > 0f) c = Travel(scene, c, new Vector3(0f, -down, 0f), Pass.Down, ref flags);
        else c = Settle(scene, c, ref flags);

        var delta = c - start;
        Transform.Position += delta;
        float dt = GameObject.World?.Time.DeltaTime ?? 0f;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second; its y is ignored) for this frame, falling under gravity; returns <see cref="IsGrounded"/>.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var world = GameObject.World;
        if (world is null || _scene is null) return false;
        float dt = world.Time.DeltaTime;
        if (IsGrounded) _fallSpeed = 0f;
        _fallSpeed += _scene.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) _fallSpeed = 0f;
        return IsGrounded;
    }

    void IRootMotionReceiver.OnAnimatorMove(Animator animator)
    {
        var world = GameObject.World;
        if (world is null || _scene is null) return;
        float dt = world.Time.DeltaTime;
        if (IsGrounded) _fallSpeed = 0f;
        _fallSpeed += _scene.Gravity.Y * dt;
        var delta = animator.DeltaPosition;
        Move(new Vector3(delta.X, delta.Y + _fallSpeed * dt, delta.Z));
        if (IsGrounded) _fallSpeed = 0f;
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, animator.DeltaRotation);
    }

    private Vector3 Travel(PhysicsScene scene, Vector3 c, Vector3 delta, Pass pass, ref CollisionFlags flags)
    {
        Core(c, out _, out _, out float radius);
        var candidates = Obstacles(scene, c, c + delta);
        // A step shorter than the radius cannot carry the capsule's core through a surface, even a thin one.
        int steps = Math.Clamp((int)MathF.Ceiling(delta.Length() / (radius * 0.8f)), 1, 64);
        var step = delta / steps;
        for (int i = 0; i < steps; i++) c = Resolve(candidates, c + step, pass, ref flags);
        scene.ReturnList(candidates);
        return c;
    }

    private Vector3 Settle(PhysicsScene scene, Vector3 c, ref CollisionFlags flags)
    {
        var candidates = Obstacles(scene, c, c);
        c = Resolve(candidates, c, Pass.Down, ref flags);
        scene.ReturnList(candidates);
        return c;
    }

    /// <summary>The solid colliders the capsule may touch on its way from <paramref name="from"/> to <paramref name="to"/> (once per pass).</summary>
    private List<Collider> Obstacles(PhysicsScene scene, Vector3 from, Vector3 to)
    {
        Core(from, out var a0, out var a1, out float radius);
        Core(to, out var b0, out var b1, out _);
        // Pushes move the capsule a little off its line; a radius of slack covers them.
        var box = Aabb.FromPoints(a0, a1).Union(Aabb.FromPoints(b0, b1)).Inflated(2f * radius + 2f * MathF.Max(SkinWidth, 1e-4f));
        var found = scene.RentList();
        scene.QueryCandidates(box, found);
        int kept = 0;
        for (int i = 0; i < found.Count; i++)
        {
            var other = found[i];
            if (ReferenceEquals(other, this) || other.IsTrigger || !other._shape!.Bounds.Overlaps(box)) continue;
            if (other.Transform.IsChildOf(Transform) || scene.Ignored(this, other)) continue;
            found[kept++] = other;
        }
        found.RemoveRange(kept, found.Count - kept);
        return found;
    }

    private Vector3 Resolve(List<Collider> obstacles, Vector3 c, Pass pass, ref CollisionFlags flags)
    {
        float skin = MathF.Max(SkinWidth, 1e-4f);
        float cosLimit = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Mathf.Deg2Rad);
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            Core(c, out var p0, out var p1, out float radius);
            float range = radius + 2f * skin;
            var box = Aabb.FromPoints(p0, p1).Inflated(range);
            float deepest = 0f;
            Vector3 normal = default;
            bool deepestWalkable = false;
            foreach (var other in obstacles)
            {
                if (!other._shape!.Bounds.Overlaps(box) || !other._shape.Nearest(p0, p1, range, out var contact)) continue;
                float gap = contact.Distance - radius;
                if (gap >= 2f * skin) continue;
                bool walkable = pass == Pass.Down ? Walkable(other._shape, contact, cosLimit) : contact.Normal.Y >= cosLimit;
                flags |= walkable ? CollisionFlags.Below : contact.Normal.Y <= -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                float depth = skin - gap;
                if (depth > deepest)
                {
                    deepest = depth;
                    normal = contact.Normal;
                    deepestWalkable = walkable;
                }
            }
            if (deepest <= 0f) break;
            c += Push(normal, deepest, pass, deepestWalkable);
        }
        return c;
    }

    // A contact on an edge has a tilted normal even when the surface beside it is flat ground (the
    // top of a step): when settling down, probe the surface just inside the edge to tell a ledge
    // from a steep slope. Walking never climbs an edge this way, so high ledges still block.
    private static bool Walkable(Shape shape, in ShapeContact contact, float cosLimit)
    {
        var n = contact.Normal;
        if (n.Y >= cosLimit) return true;
        if (n.Y <= 0.05f) return false;
        var inward = -new Vector3(n.X, 0f, n.Z);
        float len = inward.Length();
        if (len < 1e-4f) return false;
        var origin = contact.OnShape + inward / len * 0.02f + new Vector3(0f, 0.1f, 0f);
        return shape.Raycast(origin, -Vector3.UnitY, 0.2f, out var hit) && hit.Normal.Y >= cosLimit;
    }

    // Walkable ground holds the capsule up without sliding it downhill; steep faces never lift it while walking.
    private static Vector3 Push(Vector3 n, float depth, Pass pass, bool walkable)
    {
        if (pass == Pass.Down && walkable) return new Vector3(0f, depth / MathF.Max(n.Y, 0.1f), 0f);
        if (pass == Pass.Side && !walkable)
        {
            var flat = new Vector3(n.X, 0f, n.Z);
            float len = flat.Length();
            if (len > 0.2f) return flat / len * (depth / len);
        }
        return n * depth;
    }
}
