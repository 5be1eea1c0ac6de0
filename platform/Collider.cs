namespace Platform;

/// <summary>
/// Base of the physics shapes (added by the physics layer). Turning a collider off ends its trigger
/// contacts; <see cref="IsTrigger"/> makes it report overlaps instead of blocking.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports enter / stay / exit instead of blocking movement.</summary>
    public bool IsTrigger { get; set; }
}
