namespace Platform.Collision;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum TriggerInteraction
{
    /// <summary>As <see cref="PhysicsScene.QueriesHitTriggers"/> says (true by default).</summary>
    UseGlobal = 0,

    Ignore = 1,

    Collide = 2,
}
