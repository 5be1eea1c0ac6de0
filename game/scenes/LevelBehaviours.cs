using System;
using System.Numerics;
using Game.Gameplay;
using Platform;
using Platform.Animation;
using Platform.Collision;
using Platform.Navigation;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>Bakes the enemy's walkable grid from the level's walls once every collider is in place (at start, before any agent plans).</summary>
public sealed class LevelNavigation : Behaviour
{
    public Vector3 origin;
    public int width;
    public int depth;
    public float cellSize = 0.5f;
    public float agentRadius = 0.35f;
    public float agentHeight = 1.9f;

    /// <summary>Only these layers block the grid (walls and furniture, not the player or the enemy).</summary>
    public int blockingLayers = 1 << Physics.DefaultLayer;

    protected override void Start()
    {
        NavigationSystem.Current.Grid = NavGrid.Bake(PhysicsScene.Current, origin, width, depth, cellSize, agentRadius, agentHeight, blockingLayers);
    }
}

/// <summary>A failing light: its intensity jumps at random around <see cref="intensity"/> every frame.</summary>
public sealed class Flicker : Behaviour
{
    public Light? target;
    public float intensity = 1f;

    /// <summary>The share of frames in which the light nearly goes out.</summary>
    public float dropChance = 0.3f;

    protected override void Update()
    {
        if (target is not null) target.Intensity = intensity * (Rng.Value < dropChance ? 0.1f : Rng.Range(0.6f, 1.2f));
    }
}

/// <summary>Hides its object <see cref="seconds"/> after it was last shown (a hint that fades from the screen).</summary>
public sealed class HideAfter : Behaviour
{
    public float seconds = 6f;

    protected override void OnEnable() => Invoke(nameof(Hide), seconds);

    private void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// Holds a door's leaf where it is while the player's body stands in the rest of its swing, so a
/// moving leaf never shoves the player about, pins them against a wall or closes over the camera;
/// the leaf swings on as soon as the way is clear. Runs before the animators move the leaf.
/// </summary>
public sealed class DoorSweep : Behaviour
{
    public Transform? hinge;
    public float leafWidth = 1.38f;
    public float leafThickness = 0.06f;
    /// <summary>The hinge's local yaw when the door is open.</summary>
    public float openYaw = -100f;
    /// <summary>Room kept between the leaf and the body: more than a frame of running.</summary>
    public float clearance = 0.12f;
    /// <summary>The player's body; found by the tag "Player" at start when not set.</summary>
    public CharacterMover? body;

    private Door? _door;
    private Animator? _animator;

    protected override void Start()
    {
        _door = GetComponent<Door>();
        _animator = GetComponent<Animator>();
        body ??= GameObject.FindWithTag(InteractiveTrigger.PlayerTag)?.GetComponent<CharacterMover>();
    }

    protected override void LateUpdate()
    {
        if (_animator is not null) _animator.Speed = InTheWay() ? 0f : 1f;
    }

    /// <summary>True when the leaf, on its way from where it is to where the door's state sends it, would come within reach of the body.</summary>
    public bool InTheWay()
    {
        if (hinge is null || _door is null || body is null || !body.IsActiveAndEnabled) return false;
        var from = hinge.LocalRotation;
        var to = Rotations.Euler(0f, _door.isOpen ? openYaw : 0f, 0f);
        float arc = Rotations.Angle(from, to);
        if (arc < 0.5f) return false;
        var frame = hinge.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        var pivot = hinge.Position;
        var centre = body.Transform.TransformPoint(body.Center);
        var at = new Vector2(centre.X - pivot.X, centre.Z - pivot.Z);
        float reach = body.Radius + leafThickness / 2f + clearance;
        int steps = (int)MathF.Ceiling(arc / 4f);
        for (int i = 0; i <= steps; i++)
        {
            var along = Vector3.TransformNormal(Vector3.Transform(Vector3.UnitX, Quaternion.Slerp(from, to, (float)i / steps)), frame);
            var edge = new Vector2(along.X, along.Z);
            if (edge.LengthSquared() < 1e-8f) continue;
            edge = Vector2.Normalize(edge) * leafWidth;
            float t = Math.Clamp(Vector2.Dot(at, edge) / edge.LengthSquared(), 0f, 1f);
            if (Vector2.Distance(at, edge * t) < reach) return true;
        }
        return false;
    }
}
