using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// Marks an object as a body: colliders on it and below it report their trigger contacts to its
/// object too, and casts name its transform. This kernel does not simulate bodies; gameplay code
/// reads and sets <see cref="Velocity"/> and the kinematic flag as it needs.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moved by code or animation rather than by forces (the only kind this kernel has).</summary>
    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public float Mass { get; set; } = 1f;

    /// <summary>World velocity in units per second, as last set.</summary>
    public Vector3 Velocity { get; set; }
}
