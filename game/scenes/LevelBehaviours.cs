using System.Numerics;
using Platform;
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
