/*
 * Forwards static calls to the scene of the current world and holds no state of its own. The scene
 * is looked up on each call, so gravity, the trigger setting and ignored pairs belong to whichever
 * world is current at that moment. Casts default to the mask without the ignore-raycast layer,
 * while overlap tests default to all layers.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Collision;

/// <summary>The queries of the current world's <see cref="PhysicsScene"/>, as statics.</summary>
public static class Physics
{
    /// <summary>
    /// These repeat the scene's values as constants because default parameter values must be
    /// compile-time constants. This one is ~(1 &lt;&lt; 2), which is -5 as an int.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsScene.DefaultRaycastLayers;
    public const int AllLayers = PhysicsScene.AllLayers;
    public const int DefaultLayer = PhysicsScene.DefaultLayer;
    public const int IgnoreRaycastLayer = PhysicsScene.IgnoreRaycastLayer;

    /// <summary>
    /// Do not cache this: a stored scene would keep answering for the old world after the current
    /// one changes.
    /// </summary>
    private static PhysicsScene Scene => PhysicsScene.Current;

    public static Vector3 Gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    /// <summary>
    /// Read only for queries passing TriggerInteraction.UseGlobal; an explicit choice in the call
    /// overrides it.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The scene normalizes the direction, so maxDistance is in world units: direction (0,0,10)
    /// with maxDistance 5 reaches 5 units, not 50.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// A mask given as the third argument converts to float and is taken as maxDistance; pass the
    /// distance first or name layerMask.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.Raycast(origin, direction, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static CastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Reuses the caller's list, avoiding a new array per call; old entries are cleared, and a null
    /// list throws.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<CastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// A line shorter than 1e-7 hits nothing, even inside a collider.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out CastHit hit, int layerMask = DefaultRaycastLayers,
        TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.Linecast(start, end, out hit, layerMask, triggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.Linecast(start, end, layerMask, triggers);

    /// <summary>
    /// A negative, NaN or infinite radius throws; radius 0 runs as a plain ray.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.SphereCast(ray, radius, out hit, maxDistance, layerMask, triggers);

    public static CastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<CastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// With the default mask this also finds objects on IgnoreRaycastLayer, which the casts skip by
    /// default.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.CheckSphere(center, radius, layerMask, triggers);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.CheckCapsule(start, end, radius, layerMask, triggers);

    /// <summary>
    /// The array is new on each call and is not sorted by distance.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Scene.OverlapSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// The order of the two colliders does not matter. Casts and overlap queries do not consult
    /// these pairs.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => Scene.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => Scene.GetIgnoreCollision(a, b);

    /// <summary>
    /// Queries sync by themselves; call this to bring shapes up to date ahead of them.
    /// </summary>
    public static void SyncTransforms() => Scene.SyncTransforms();
}
