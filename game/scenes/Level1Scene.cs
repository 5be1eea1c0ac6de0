using System;
using System.Collections.Generic;
using System.Numerics;
using Footsteps;
using Game.Gameplay;
using Game.Shell;
using InteractionSystem;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Collision;
using Platform.Cutscenes;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>What the level's builder made, for tests and for whoever drives the level.</summary>
public sealed record Level1Parts(
    PlayerRig Player,
    EnemyRig Enemy,
    IReadOnlyDictionary<string, Door> Doors,
    IReadOnlyDictionary<string, Item> Items,
    IReadOnlyDictionary<string, Switcher> Switches,
    IReadOnlyList<ScreamerTrigger> Scares,
    ChaseArea Chase,
    CutscenePlayer HallReveal,
    GameObject EndPanel,
    GameObject StartPanel,
    SurfaceManager Surfaces);

/// <summary>
/// "level1": a dark house to get out of. The player wakes in a lit bedroom (flashlight and a note on
/// the table), crosses an unlit corridor to a bathroom (first-aid kit, the red key, a lamp that
/// fails) and the locked storage room (machete, the exit key, batteries, a screen that flares), while
/// the enemy patrols the corridor and the hall. The iron exit door in the hall opens onto a yard (a
/// terrain of grass and a gravel path); the gate at its far end ends the level. Floors sound of wood,
/// concrete, tile, metal, grass and gravel.
/// </summary>
public static class Level1Scene
{
    public const string RedKey = "Red";
    public const string ExitKey = "Exit";
    public const float Ceiling = 3f;
    public const float WallThickness = 0.2f;

    /// <summary>Where the player starts, facing the table with the flashlight (the note lies on the nightstand behind).</summary>
    public static readonly Vector3 PlayerStart = new(-4.5f, 0f, 8.6f);

    /// <summary>
    /// The enemy's round of the hall, in order. It keeps 3 m inside the hall, so from anywhere on it
    /// the wall beside the wide opening hides the corridor's west end, where the hall reveal plays.
    /// </summary>
    public static readonly Vector3[] Patrol = { new(11.5f, 0f, 21f), new(2f, 0f, 21f), new(2f, 0f, 14f), new(11.5f, 0f, 14f) };

    /// <summary>The volume that plays the hall reveal: across the corridor, a step out of the bedroom.</summary>
    public static readonly Vector3 RevealAt = new(1.8f, 1.2f, 9.5f);

    /// <summary>The most recent build (the level's objects), for tests.</summary>
    public static Level1Parts? Last { get; private set; }

    public static void Build()
    {
        var m = new LevelMaterials();
        var settings = RenderSettings.Current;
        settings.AmbientColor = new Color(0.025f, 0.025f, 0.035f);
        settings.Fog = true;
        settings.FogColor = new Color(0.01f, 0.01f, 0.015f);
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.055f;

        // Managers first: the sound manager makes its sources when it wakes, so every clip is set before.
        var managers = PlayerPrefab.AddManagers(LevelSounds.Create());
        managers.AddComponent<KeyInventory>();
        var disable = managers.AddComponent<DisableManager>();
        managers.AddComponent<DisableMesh>();
        managers.AddComponent<ReloadScene>().reloadButton = KeyCode.F5;
        var ambience = LevelProps.LoopSource(managers.Transform, "ambience", 0.35f, 0f);
        ambience.PlayOnAwake = true;

        var surfaces = Surfaces(m);
        House(m);
        Yard(m);
        var nav = new GameObject("Enemy Navigation").AddComponent<LevelNavigation>();
        nav.origin = new Vector3(0f, 0f, 8f);
        nav.width = 28;
        nav.depth = 30;

        var player = PlayerPrefab.Build(PlayerStart);
        player.Hud.Controls.Tag = tutopanel.ControlsTag;
        disable.player = player.Controller;
        disable.cameraPlayer = player.CameraSupplyer;
        disable.animatorPlayer = player.Animator;
        Footsteps(player);
        var pause = ShellUI.AddPauseMenu(player.Hud.Canvas, player.Controller.resume);
        player.Controller.pausepanel = pause.pausepanel;
        player.Hud.Canvas.GetComponent<PlayerScreenKeys>()!.pausepanel = pause.pausepanel;

        var ui = new GameObject("Level Canvas").AddComponent<Canvas>();
        ui.ReferenceResolution = SceneUI.Reference;
        ui.MatchWidthOrHeight = 0.5f;
        ui.SortingOrder = 20;

        var items = new Dictionary<string, Item>();
        // Each leaf swings away from where the player first comes to it: out into the corridor from the
        // bedroom, into the bathroom and the storage room from the corridor, out into the yard from the hall.
        var doors = new Dictionary<string, Door>
        {
            ["Bedroom"] = LevelProps.Door("Bedroom", new Vector3(0f, 0f, 9.5f), 90f, m),
            ["Bathroom"] = LevelProps.Door("Bathroom", new Vector3(3f, 0f, 8f), 0f, m, swingsBack: true),
            ["Storage"] = LevelProps.Door("Storage", new Vector3(10.5f, 0f, 8f), 0f, m, RedKey, swingsBack: true),
            ["Exit"] = LevelProps.Door("Exit", new Vector3(7f, 0f, 23f), 180f, m, ExitKey, special: true, swingsBack: true),
        };
        var switches = new Dictionary<string, Switcher>
        {
            ["Bedroom"] = LevelProps.Switch("Bedroom", new Vector3(-0.12f, 1.3f, 11.5f), -Vector3.UnitX, LevelProps.CeilingLamp("Bedroom", new Vector3(-3f, 2.85f, 8.5f), new Color(1f, 0.85f, 0.6f), 1.5f, 7.5f), true, m),
            ["Storage"] = LevelProps.Switch("Storage", new Vector3(12.9f, 1.3f, 7.88f), -Vector3.UnitZ, LevelProps.CeilingLamp("Storage", new Vector3(10f, 2.85f, 5.5f), new Color(0.8f, 0.9f, 1f), 1f, 7f), false, m),
            ["Hall"] = LevelProps.Switch("Hall", new Vector3(4.6f, 1.3f, 11.12f), Vector3.UnitZ, LevelProps.CeilingLamp("Hall", new Vector3(7f, 2.85f, 17f), new Color(1f, 0.9f, 0.7f), 0.9f, 9f), false, m),
        };

        // Bedroom: the flashlight on the table, the first note on the nightstand.
        LevelProps.Box(null, "Table", new Vector3(-4.5f, 0.37f, 11.3f), new Vector3(1.3f, 0.74f, 0.7f), m.Furniture);
        LevelProps.Box(null, "Bed", new Vector3(-5f, 0.28f, 6.8f), new Vector3(1.6f, 0.56f, 2.2f), m.Cloth);
        LevelProps.Box(null, "Wardrobe", new Vector3(-1.2f, 1f, 5.45f), new Vector3(1.6f, 2f, 0.7f), m.Furniture);
        LevelProps.Box(null, "Nightstand", new Vector3(-3.6f, 0.3f, 5.6f), new Vector3(0.5f, 0.6f, 0.5f), m.Furniture);
        items["Flashlight"] = LevelProps.FlashlightItem(new Vector3(-4.8f, 0.74f, 11.25f), player.Hud.FlashlightUI, m);
        // Built once per load; the note's text stays where the note is placed.
#pragma warning disable CA1861
        items["Note Bedroom"] = LevelProps.Note("Bedroom", new Vector3(-3.6f, 0.6f, 5.6f), new[]
        {
            "They locked the doors when the lights went out.",
            "",
            "The exit key is in the storage room across the corridor. The storage key fell into the bathtub, I heard it.",
            "",
            "Keep the light on and keep out of its sight. It cannot hear you; once it sees you it does not stop until something stands between you.",
        }, ui.RectTransform, m);
#pragma warning restore CA1861

        // Corridor: batteries at its end, where something waits for a moment.
        items["Battery Corridor"] = LevelProps.Battery(new Vector3(13.3f, 0f, 9.5f), m);
        var apparition = EnemyPrefab.Apparition(new Vector3(13.4f, 0f, 9.5f), -90f);
        var ghost = apparition.AddComponent<EnemyScreamer>();
        ghost.timerScream = 1.6f;
        ghost.screamerSound = LevelSounds.Screamer;
        var scares = new List<ScreamerTrigger> { Scare("Corridor Scare", new Vector3(9.5f, 1.2f, 9.5f), new Vector3(0.6f, 2.4f, 3f), apparition, m) };

        // Bathroom: the red key in the tub, a kit on the sink and a lamp that fails as the player comes in.
        LevelProps.Box(null, "Bathtub", new Vector3(0.95f, 0.3f, 4.4f), new Vector3(1.5f, 0.6f, 2.4f), m.Porcelain);
        LevelProps.Box(null, "Sink", new Vector3(5.4f, 0.8f, 7.55f), new Vector3(0.8f, 0.12f, 0.5f), m.Porcelain);
        LevelProps.Box(null, "Sink Stand", new Vector3(5.4f, 0.37f, 7.6f), new Vector3(0.2f, 0.74f, 0.2f), m.Porcelain);
        items["Red Key"] = LevelProps.Key(RedKey, new Vector3(1.3f, 0.61f, 4.1f), new Color(0.8f, 0.1f, 0.1f), m);
        items["Kit Bathroom"] = LevelProps.Kit(new Vector3(5.3f, 0.86f, 7.5f), m);
        scares.Add(Scare("Bathroom Scare", new Vector3(3f, 1.2f, 6.6f), new Vector3(2.4f, 2.4f, 0.6f), BathroomLamp(), m));

        // Storage: the machete, the exit key, batteries, a note, and a screen that flares up.
        LevelProps.Box(null, "Shelf", new Vector3(13.6f, 0.9f, 5.5f), new Vector3(0.6f, 1.8f, 3.4f), m.Rust);
        LevelProps.Box(null, "Crate", new Vector3(8f, 0.4f, 4f), new Vector3(1.2f, 0.8f, 1.2f), m.Furniture);
        LevelProps.Box(null, "Crate 2", new Vector3(7.6f, 0.3f, 6.9f), new Vector3(0.8f, 0.6f, 0.8f), m.Furniture);
        LevelProps.Box(null, "TV Table", new Vector3(11f, 0.35f, 3.5f), new Vector3(1.4f, 0.7f, 0.7f), m.Furniture);
        items["Machete"] = LevelProps.Machete(new Vector3(13.5f, 1.8f, 5.2f), m);
        items["Exit Key"] = LevelProps.Key(ExitKey, new Vector3(8.1f, 0.8f, 3.9f), new Color(0.2f, 0.5f, 0.9f), m);
        items["Battery Storage"] = LevelProps.Battery(new Vector3(10.4f, 0.7f, 3.7f), m);
        // Built once per load; the note's text stays where the note is placed.
#pragma warning disable CA1861
        items["Note Storage"] = LevelProps.Note("Storage", new Vector3(7.6f, 0.6f, 6.9f), new[]
        {
            "Day 12.",
            "",
            "It walks the hall, always the same way round. It cannot open doors, so I stay in here.",
            "",
            "The iron door in the hall opens with the blue key. The yard behind it leads to the gate.",
            "",
            "If it sees you, run. If it catches you, fight.",
        }, ui.RectTransform, m);
#pragma warning restore CA1861
        scares.Add(Scare("Storage Scare", new Vector3(10.5f, 1.2f, 5.2f), new Vector3(3f, 2.4f, 1.2f), Screen(m), m));

        // Hall: the enemy, a kit and batteries in the corners, the red light over the exit.
        items["Kit Hall"] = LevelProps.Kit(new Vector3(0.8f, 0f, 22.2f), m);
        items["Battery Hall"] = LevelProps.Battery(new Vector3(13.2f, 0f, 12f), m);
        LevelProps.Box(null, "Bench", new Vector3(3.5f, 0.25f, 17f), new Vector3(0.6f, 0.5f, 2.4f), m.Furniture);
        LevelProps.Box(null, "Cabinet", new Vector3(13.5f, 0.9f, 17.5f), new Vector3(0.7f, 1.8f, 1.6f), m.Rust);
        var emergency = LevelProps.CeilingLamp("Exit", new Vector3(7f, 2.6f, 22.7f), new Color(0.9f, 0.08f, 0.05f), 0.8f, 6f);
        var flicker = emergency.Light.GameObject.AddComponent<Flicker>();
        flicker.target = emergency.Light;
        flicker.intensity = 0.8f;
        flicker.dropChance = 0.04f;

        var chase = ChaseVolume(m);
        var enemy = Enemy(chase.GameObject, player.Player.Transform);
        var reveal = HallReveal(m);

        // The start and the end of the level.
        var start = ShellUI.AddTutorialPanel(player.Hud.Canvas, "Wake up",
            "Move with W A S D and look with the mouse; hold Shift to run.\nE uses what is in front of you, F raises the flashlight, R changes its battery, H applies a first-aid kit, Q draws the machete.");
        start.GameObject.SetActive(false);
        var hint = LevelProps.Volume("Start Hint", PlayerStart + new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), m);
        hint.AddComponent<tutoriel>().object_to_activate = start.GameObject;
        var end = ShellUI.AddTimedTutorialPanel(ui.RectTransform, "You got out", "The gate gives way behind you. Whatever walks that house stays inside with its light.");
        end.GameObject.SetActive(false);
        var exit = LevelProps.Volume("Gate", new Vector3(7f, 1.2f, 39.8f), new Vector3(4f, 2.4f, 1.2f), m);
        exit.AddComponent<tutoriel>().object_to_activate = end.GameObject;

        Last = new Level1Parts(player, enemy, doors, items, switches, scares, chase, reveal, end.GameObject, start.GameObject, surfaces);
    }

    // ---------------------------------------------------------------- building

    private static SurfaceManager Surfaces(LevelMaterials m)
    {
        var database = new GameObject("Footstep Database").AddComponent<SurfaceManager>();
        var all = new[] { m.Wood, m.Concrete, m.Tile, m.Metal, m.Grass, m.Gravel };
        var defined = new SurfaceDefinition[all.Length];
        var registered = new RegisteredMaterial[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            defined[i] = new SurfaceDefinition { name = LevelSounds.Surfaces[i], footsteps = LevelSounds.Steps(LevelSounds.Surfaces[i]) };
            registered[i] = new RegisteredMaterial { texture = all[i].MainTexture, surfaceIndex = i };
        }
        database.definedSurfaces = defined;
        database.registeredTextures = registered;
        return database;
    }

    private static void Footsteps(PlayerRig player)
    {
        var source = player.Player.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = 0.8f;
        var steps = player.Player.AddComponent<FootstepsSystem>();
        steps.triggeredBy = TriggeredBy.TRAVELED_DISTANCE;
        steps.controllerType = ControllerType.CHARACTER_CONTROLLER;
        steps.characterController = player.Mover;
        steps.audioSource = source;
        steps.distanceBetweenSteps = 1.6f;
        steps.groundCheckHeight = 0.3f;
        steps.groundCheckRadius = 0.25f;
        steps.groundCheckDistance = 0.25f;
        steps.groundLayers = LayerMask.FromLayers(Physics.DefaultLayer);
    }

    /// <summary>The floors (one mesh, one sub-mesh per surface), walls, ceilings and doorways of the house.</summary>
    private static void House(LevelMaterials m)
    {
        // Rooms: x0, z0, x1, z1 and the surface (0 wood, 1 concrete, 2 tile, 3 metal).
        var rooms = new (float X0, float Z0, float X1, float Z1, int Surface)[]
        {
            (-6f, 5f, 0f, 12f, 0),    // bedroom
            (0f, 8f, 14f, 11f, 1),    // corridor
            (0f, 11f, 14f, 23f, 1),   // hall
            (0f, 3f, 6f, 8f, 2),      // bathroom
            (6f, 3f, 14f, 8f, 3),     // storage
        };
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var parts = new List<int>[] { new(), new(), new(), new() };
        foreach (var r in rooms)
        {
            int b = vertices.Count;
            vertices.AddRange(new[] { new Vector3(r.X0, 0f, r.Z0), new Vector3(r.X0, 0f, r.Z1), new Vector3(r.X1, 0f, r.Z1), new Vector3(r.X1, 0f, r.Z0) });
            foreach (var v in vertices.GetRange(b, 4)) uv.Add(new Vector2(v.X / 2f, v.Z / 2f));
            parts[r.Surface].AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            LevelProps.Box(null, "Ceiling", new Vector3((r.X0 + r.X1) / 2f, Ceiling + 0.1f, (r.Z0 + r.Z1) / 2f), new Vector3(r.X1 - r.X0 + 0.2f, 0.2f, r.Z1 - r.Z0 + 0.2f), m.Ceiling, solid: false);
        }
        var mesh = new Mesh { Name = "House Floor", Vertices = vertices.ToArray(), Uv = uv.ToArray() };
        mesh.SetSubMeshes(new[] { parts[0].ToArray(), parts[1].ToArray(), parts[2].ToArray(), parts[3].ToArray() });
        mesh.Normals = vertices.ConvertAll(_ => Vector3.UnitY).ToArray();
        mesh.RecalculateBounds();
        var floor = new GameObject("House Floor");
        floor.AddComponent<MeshFilter>().Mesh = mesh;
        floor.AddComponent<MeshRenderer>().SharedMaterials = new List<Material> { m.Wood, m.Concrete, m.Tile, m.Metal };
        floor.AddComponent<MeshCollider>();

        const float door = 1.44f, doorHigh = 2.2f;
        // Outer and inner walls; gaps are doorways (door width) or the wide opening from the corridor to the hall.
        var plaster = m.Plaster;
        WallZ(plaster, 0f, 3f, 23f, (9.5f, door, doorHigh));
        WallZ(plaster, -6f, 5f, 12f);
        WallX(plaster, 5f, -6f, 0f);
        WallX(plaster, 12f, -6f, 0f);
        WallX(plaster, 3f, 0f, 14f);
        WallZ(plaster, 6f, 3f, 8f);
        WallZ(plaster, 14f, 3f, 23f);
        WallX(plaster, 8f, 0f, 14f, (3f, door, doorHigh), (10.5f, door, doorHigh));
        WallX(plaster, 11f, 0f, 14f, (7f, 4f, 2.6f));
        WallX(plaster, 23f, 0f, 14f, (7f, door, doorHigh));
    }

    /// <summary>A wall along x at <paramref name="z"/> from <paramref name="x0"/> to <paramref name="x1"/>, with gaps (centre, width, height).</summary>
    private static void WallX(Material material, float z, float x0, float x1, params (float Centre, float Width, float Height)[] gaps)
        => Wall(x0, x1, gaps, (a, b, y0, y1) => LevelProps.Box(null, "Wall", new Vector3((a + b) / 2f, (y0 + y1) / 2f, z), new Vector3(b - a, y1 - y0, WallThickness), material));

    /// <summary>A wall along z at <paramref name="x"/>.</summary>
    private static void WallZ(Material material, float x, float z0, float z1, params (float Centre, float Width, float Height)[] gaps)
        => Wall(z0, z1, gaps, (a, b, y0, y1) => LevelProps.Box(null, "Wall", new Vector3(x, (y0 + y1) / 2f, (a + b) / 2f), new Vector3(WallThickness, y1 - y0, b - a), material));

    /// <summary>Cuts a wall into pieces around its gaps; its ends reach half a thickness further, so corners close.</summary>
    private static void Wall(float from, float to, (float Centre, float Width, float Height)[] gaps, Action<float, float, float, float> piece)
    {
        float at = from - WallThickness / 2f;
        foreach (var (centre, width, height) in gaps)
        {
            float a = centre - width / 2f, b = centre + width / 2f;
            if (a > at) piece(at, a, 0f, Ceiling);
            piece(a, b, height, Ceiling);
            at = b;
        }
        piece(at, to + WallThickness / 2f, 0f, Ceiling);
    }

    /// <summary>The yard: a terrain of grass with a gravel path (drawn by a mesh of its own), a fence and the gate.</summary>
    private static void Yard(LevelMaterials m)
    {
        var corner = new Vector3(-3f, 0f, 23f);
        var size = new Vector3(20f, 1.5f, 18f);
        const int resolution = 41, mapWidth = 40, mapHeight = 36;
        var data = new TerrainData(resolution, size);
        data.TerrainLayers.Add(new TerrainLayer("Grass") { TextureName = "Grass" });
        data.TerrainLayers.Add(new TerrainLayer("Gravel") { TextureName = "Gravel" });
        float Gravel(float x, float z)
        {
            // A path from the exit door to the gate, widening into a patch in front of the gate.
            float half = z > 36f ? 2.2f : 1.1f;
            return Math.Clamp(1f - (MathF.Abs(x - 7f) - half) / 0.6f, 0f, 1f);
        }
        var heights = new float[resolution, resolution];
        for (int zi = 0; zi < resolution; zi++)
        {
            for (int xi = 0; xi < resolution; xi++)
            {
                float x = corner.X + xi * size.X / (resolution - 1), z = corner.Z + zi * size.Z / (resolution - 1);
                float away = Math.Clamp((z - 24.5f) / 3f, 0f, 1f) * (1f - Gravel(x, z));
                float bumps = 0.5f + 0.25f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f) + 0.2f * MathF.Sin(x * 0.37f + z * 0.53f);
                heights[zi, xi] = Math.Clamp(away * bumps * 0.3f, 0f, 1f);
            }
        }
        data.SetHeights(heights);
        var map = new float[mapHeight, mapWidth, 2];
        for (int zi = 0; zi < mapHeight; zi++)
        {
            for (int xi = 0; xi < mapWidth; xi++)
            {
                float g = Gravel(corner.X + (xi + 0.5f) * size.X / mapWidth, corner.Z + (zi + 0.5f) * size.Z / mapHeight);
                map[zi, xi, 0] = 1f - g;
                map[zi, xi, 1] = g;
            }
        }
        data.SetAlphamaps(map);
        var ground = new GameObject("Yard");
        ground.Transform.Position = corner;
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        var look = new GameObject("Yard Surface", ground.Transform);
        look.AddComponent<MeshFilter>().Mesh = TerrainMesh(data);
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material("Yard") { MainTexture = m.Concrete.MainTexture };

        var fence = new Material("Fence") { Color = new Color(0.2f, 0.15f, 0.1f), MainTexture = m.Wood.MainTexture };
        LevelProps.Box(null, "Fence West", new Vector3(-3f, 1f, 32f), new Vector3(0.15f, 2f, 18f), fence);
        LevelProps.Box(null, "Fence East", new Vector3(17f, 1f, 32f), new Vector3(0.15f, 2f, 18f), fence);
        LevelProps.Box(null, "Fence North West", new Vector3(1.75f, 1f, 41f), new Vector3(9.5f, 2f, 0.15f), fence);
        LevelProps.Box(null, "Fence North East", new Vector3(12.25f, 1f, 41f), new Vector3(9.5f, 2f, 0.15f), fence);
        LevelProps.Box(null, "Fence South West", new Vector3(-1.5f, 1f, 23f), new Vector3(3f, 2f, 0.15f), fence);
        LevelProps.Box(null, "Fence South East", new Vector3(15.5f, 1f, 23f), new Vector3(3f, 2f, 0.15f), fence);
        for (int i = 0; i < 6; i++) LevelProps.Box(null, "Gate Bar", new Vector3(6.25f + i * 0.3f, 1.1f, 41f), new Vector3(0.05f, 2.2f, 0.05f), m.Steel);
        LevelProps.Box(null, "Gate Rail", new Vector3(7f, 2.15f, 41f), new Vector3(1.6f, 0.08f, 0.08f), m.Steel);
        LevelProps.CeilingLamp("Gate", new Vector3(7f, 2.5f, 40.6f), new Color(1f, 0.6f, 0.25f), 1.2f, 8f);
        // Low lanterns beside the path, each a dim pool reaching the next: enough to find the way to the
        // gate in the dark, the flashlight still the only real light.
        foreach (var at in YardLanterns) Lantern(at, m);
    }

    /// <summary>Where the yard's lanterns stand, on alternate sides of the path from the exit to the gate.</summary>
    public static readonly Vector3[] YardLanterns = { new(8.5f, 0f, 26.5f), new(5.5f, 0f, 30.5f), new(8.5f, 0f, 34.5f) };

    /// <summary>Intensity and range of a yard lantern's light: far dimmer than the gate lamp.</summary>
    public const float LanternIntensity = 0.35f, LanternRange = 5f;

    private static void Lantern(Vector3 foot, LevelMaterials m)
    {
        LevelProps.Box(null, "Lantern Post", foot + new Vector3(0f, 0.45f, 0f), new Vector3(0.08f, 0.9f, 0.08f), m.Steel);
        var glow = LevelMaterials.Lamp(new Color(0.9f, 0.55f, 0.2f) * 0.5f);
        LevelProps.Shape(PrimitiveType.Cube, null, "Lantern", foot + new Vector3(0f, 0.98f, 0f), new Vector3(0.14f, 0.16f, 0.14f), glow);
        var lightObject = new GameObject("Lantern Light");
        lightObject.Transform.Position = foot + new Vector3(0f, 1.1f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.65f, 0.3f);
        light.Intensity = LanternIntensity;
        light.Range = LanternRange;
    }

    /// <summary>The terrain's surface as a mesh (the backend draws meshes), coloured by its painted layers.</summary>
    private static Mesh TerrainMesh(TerrainData data)
    {
        int n = data.HeightmapResolution;
        var size = data.Size;
        var vertices = new Vector3[n * n];
        var colours = new Color[n * n];
        var uv = new Vector2[n * n];
        var grass = new Color(0.2f, 0.3f, 0.13f);
        var gravel = new Color(0.55f, 0.52f, 0.47f);
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                float px = x * size.X / (n - 1), pz = z * size.Z / (n - 1);
                vertices[z * n + x] = new Vector3(px, data.GetHeight(x, z), pz);
                uv[z * n + x] = new Vector2(px / 2f, pz / 2f);
                int cx = Math.Min((int)(px / size.X * data.AlphamapWidth), data.AlphamapWidth - 1);
                int cz = Math.Min((int)(pz / size.Z * data.AlphamapHeight), data.AlphamapHeight - 1);
                float g = data.GetAlphamaps(cx, cz, 1, 1)[0, 0, 1];
                colours[z * n + x] = Color.Lerp(grass, gravel, g);
            }
        }
        var triangles = new List<int>();
        for (int z = 0; z + 1 < n; z++)
        {
            for (int x = 0; x + 1 < n; x++)
            {
                int a = z * n + x, b = a + n;
                // Cut along the (0,0)-(1,1) diagonal, as the collision triangles are.
                triangles.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        }
        var mesh = new Mesh { Name = "Yard Surface", Vertices = vertices, Uv = uv, Colors = colours };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    // ---------------------------------------------------------------- scares, chase, enemy

    private static ScreamerTrigger Scare(string name, Vector3 centre, Vector3 size, GameObject scare, LevelMaterials m)
    {
        var volume = LevelProps.Volume(name, centre, size, m);
        var trigger = volume.AddComponent<ScreamerTrigger>();
        trigger.screamerObject = scare;
        return trigger;
    }

    /// <summary>The bathroom's lamp: it fails for good (sparks, a hum, no light) the first time the player comes in.</summary>
    private static GameObject BathroomLamp()
    {
        var lamp = LevelProps.CeilingLamp("Bathroom", new Vector3(3f, 2.85f, 5.5f), new Color(0.85f, 0.95f, 1f), 1f, 6f, switchable: false);
        var sparks = new GameObject("Sparks", lamp.Shade.Transform);
        var spark = new Material("Spark") { Color = new Color(1f, 0.9f, 0.5f), EmissionColor = new Color(2f, 1.6f, 0.6f), EmissionEnabled = true };
        for (int i = 0; i < 5; i++) LevelProps.Shape(PrimitiveType.Cube, sparks.Transform, "Spark", new Vector3(-0.6f + i * 0.3f, -0.8f - (i % 2) * 0.4f, (i % 3 - 1) * 0.5f), new Vector3(0.1f, 0.1f, 0.1f), spark);
        var sparkLight = sparks.AddComponent<Light>();
        sparkLight.Color = new Color(1f, 0.8f, 0.4f);
        sparkLight.Range = 3f;
        sparks.AddComponent<Flicker>().target = sparkLight;
        var failing = lamp.Shade.AddComponent<LampScreamer>();
        failing.electricalVFX = sparks;
        failing.pointlightSpot = lamp.Light;
        failing.audioLamp = LevelProps.LoopSource(lamp.Shade.Transform, "lamp_buzz", 0.6f, 1f);
        return lamp.Shade;
    }

    /// <summary>The storage room's screen, dark until it flares up with static.</summary>
    private static GameObject Screen(LevelMaterials m)
    {
        var tv = LevelProps.Box(null, "Television", new Vector3(11f, 0.98f, 3.5f), new Vector3(0.9f, 0.56f, 0.45f), m.Trim);
        var display = LevelProps.Shape(PrimitiveType.Quad, null, "Display", new Vector3(11f, 0.99f, 3.72f), new Vector3(0.78f, 0.46f, 1f), m.Trim);
        display.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
        var lightObject = new GameObject("Screen Light");
        lightObject.Transform.SetPositionAndRotation(new Vector3(11f, 1f, 4.1f), Rotations.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 120f;
        light.Range = 7f;
        light.Color = new Color(0.6f, 0.75f, 1f);
        light.Intensity = 1.6f;
        var scare = tv.AddComponent<ScreenScreamer>();
        scare.Display = display.GetComponent<MeshRenderer>();
        scare.timerScream = 3f;
        scare.pointlightSpot = light;
        scare.audioScreen = LevelProps.LoopSource(tv.Transform, "tv_static", 0.7f, 1f);
        scare.OffMaterial = new Material("Screen Off") { Color = new Color(0.03f, 0.04f, 0.04f) };
        var noise = new Texture2D(32, 24) { Name = "Static" };
        var random = new Random(5);
        for (int y = 0; y < 24; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float v = 0.4f + 0.6f * (float)random.NextDouble();
                noise.SetPixel(x, y, new Color(v, v, v));
            }
        }
        noise.Apply();
        scare.RenderMaterial = new Material("Screen Static") { MainTexture = noise, Color = Color.White, EmissionColor = new Color(0.55f, 0.6f, 0.7f), EmissionEnabled = true };
        return tv;
    }

    /// <summary>The hall, where the chase music plays while the player is inside; the enemy switches it off for good when one of them dies.</summary>
    private static ChaseArea ChaseVolume(LevelMaterials m)
    {
        var volume = LevelProps.Volume("Chase Area", new Vector3(7f, 1.4f, 17f), new Vector3(13.6f, 2.8f, 11.6f), m);
        var chase = volume.AddComponent<ChaseArea>();
        chase.chaseSound = LevelProps.LoopSource(volume.Transform, "chase_music", 0.55f, 0f);
        return chase;
    }

    private static EnemyRig Enemy(GameObject chaseAudio, Transform player)
    {
        var enemy = EnemyPrefab.Build(Patrol[0], -90f);
        var points = new GameObject("Patrol");
        for (int i = 0; i < Patrol.Length; i++)
        {
            var point = new GameObject("Point " + i, points.Transform);
            point.Transform.LocalPosition = Patrol[i];
            enemy.Controller.wayPoint.Add(point.Transform);
        }
        enemy.Controller.chaseAudio = chaseAudio;
        enemy.Knife.player = player;
        return enemy;
    }

    /// <summary>
    /// The first steps out of the bedroom: a camera sweeps over the hall for three seconds, past the
    /// red light over the exit. While it holds the view the player stands where the enemy's round
    /// neither reaches nor sees.
    /// </summary>
    private static CutscenePlayer HallReveal(LevelMaterials m)
    {
        var rig = new GameObject("Hall Reveal");
        var cameraObject = new GameObject("Reveal Camera", rig.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 5f;
        camera.FieldOfView = 55f;
        camera.NearClipPlane = 0.05f;
        camera.BackgroundColor = Color.Black;
        cameraObject.SetActive(false);
        var sweep = new AnimationClip("Hall Sweep", 3f)
            .AddTrack(new TransformTrack("Reveal Camera", TransformChannel.Position).Key(0f, new Vector3(7f, 1.7f, 11.8f)).Key(3f, new Vector3(7f, 2.3f, 14.5f)))
            .AddTrack(new TransformTrack("Reveal Camera", TransformChannel.Rotation).KeyEuler(0f, new Vector3(5f, -45f, 0f)).KeyEuler(1.5f, new Vector3(8f, 0f, 0f)).KeyEuler(3f, new Vector3(10f, 40f, 0f)));
        var cutscene = new Cutscene("Hall Reveal") { Duration = 3f };
        cutscene.Add(new ActivationTrack(cameraObject).Active(0f, 3f));
        cutscene.Add(new ClipTrack(rig.Transform, sweep));
        var panel = new GameObject("Cutscene Director");
        var director = panel.AddComponent<CutscenePlayer>();
        director.Cutscene = cutscene;
        var volume = LevelProps.Volume("Hall Reveal", RevealAt, new Vector3(0.6f, 2.4f, 3f), m);
        volume.AddComponent<camerashw>().controlpanel = panel;
        return director;
    }
}
