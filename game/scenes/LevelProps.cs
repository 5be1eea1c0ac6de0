using System.Collections.Generic;
using System.Numerics;
using Game.Gameplay;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Collision;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>
/// Builders of the level's furniture and usable things: solid boxes, doors and switches with their
/// animators, pick-ups and notes, each with the trigger volume in front of it that shows a use
/// prompt and calls it on the main button.
/// </summary>
public static class LevelProps
{
    /// <summary>Trigger volumes sit on the layer that sight lines and other casts skip.</summary>
    public const int VolumeLayer = Physics.IgnoreRaycastLayer;

    // Built once: each animator keeps its own state over a shared graph.
    private static AnimatorController? s_switch;
    private static readonly Dictionary<(bool Special, float OpenYaw), AnimatorController> s_doors = new();

    /// <summary>How far a leaf turns on its hinge when open, in degrees; the sign chooses the side it swings into.</summary>
    public const float DoorOpenAngle = 100f;

    public const float LeafWidth = 1.38f, LeafThickness = 0.06f;

    /// <summary>A box drawn with <paramref name="material"/>; with <paramref name="solid"/> it blocks the player and sight.</summary>
    public static GameObject Box(Transform? parent, string name, Vector3 centre, Vector3 size, Material material, bool solid = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        if (solid) go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A shape without a collider (lamps, handles, small things on tables).</summary>
    public static GameObject Shape(PrimitiveType type, Transform? parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var go = Primitives.Create(type, name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A trigger volume (on <see cref="VolumeLayer"/>, tagged "TriggerMesh" with a see-through mesh the
    /// mesh key shows) centred on <paramref name="centre"/>.
    /// </summary>
    public static GameObject Volume(string name, Vector3 centre, Vector3 size, LevelMaterials materials, float yaw = 0f)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Tag = DisableMesh.TriggerMeshTag;
        go.Layer = VolumeLayer;
        go.Transform.SetPositionAndRotation(centre, Rotations.Euler(0f, yaw, 0f));
        go.Transform.LocalScale = size;
        var renderer = go.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = materials.Trigger;
        renderer.CastShadows = false;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go;
    }

    /// <summary>A volume that uses <paramref name="item"/> on the main button, with its own prompt (removed with the volume).</summary>
    public static InteractiveTrigger UseVolume(GameObject item, Vector3 centre, Vector3 size, string prompt, LevelMaterials materials, float yaw = 0f)
    {
        var volume = Volume("Use " + item.Name, centre, size, materials, yaw);
        var use = volume.AddComponent<InteractiveTrigger>();
        use.interactiveObject = item;
        use.interact = Prompt(volume.Transform, prompt);
        return use;
    }

    /// <summary>A line of text at the bottom of the screen, on a canvas of its own below <paramref name="parent"/>.</summary>
    public static GameObject Prompt(Transform parent, string text)
    {
        var go = new GameObject("Prompt", parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = SceneUI.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = 5;
        var label = SceneUI.AddLabel(canvas.RectTransform, "Text", text, 26f, new Vector2(0f, -150f), new Vector2(700f, 44f), new Color(0.95f, 0.92f, 0.85f));
        label.RaycastTarget = false;
        return go;
    }

    // ---------------------------------------------------------------- doors

    /// <summary>The door graph (content/Animators/Door.json), built once with the clips of each door.</summary>
    private static AnimatorController DoorController(bool special, float openYaw)
    {
        var asset = Resources.Load<AnimatorControllerAsset>("Animators/Door")
            ?? throw new System.IO.InvalidDataException("The door's animator controller (content/Animators/Door.json) is missing.");
        var clips = DoorClips(special, openYaw);
        return asset.Build(name => clips.TryGetValue(name, out var clip) ? clip : null);
    }

    private static Dictionary<string, AnimationClip> DoorClips(bool special, float openYaw)
    {
        const string hinge = "Hinge";
        AnimationClip Pose(string name, float yaw) => new AnimationClip(name, 0.5f).AddTrack(new TransformTrack(hinge, TransformChannel.Rotation).KeyEuler(0f, new Vector3(0f, yaw, 0f)).KeyEuler(0.5f, new Vector3(0f, yaw, 0f)));
        var open = new AnimationClip("Door Open", special ? 1.8f : 1f)
            .AddTrack(new TransformTrack(hinge, TransformChannel.Rotation).KeyEuler(0f, Vector3.Zero).KeyEuler(special ? 1.8f : 1f, new Vector3(0f, openYaw, 0f)))
            .AddEvent(0.02f, special ? nameof(Game.Gameplay.Door.SpecialOpenSound) : nameof(Game.Gameplay.Door.OpenSound));
        var close = new AnimationClip("Door Close", 0.8f)
            .AddTrack(new TransformTrack(hinge, TransformChannel.Rotation).KeyEuler(0f, new Vector3(0f, openYaw, 0f)).KeyEuler(0.8f, Vector3.Zero))
            .AddEvent(0.7f, special ? nameof(Game.Gameplay.Door.SpecialCloseSound) : nameof(Game.Gameplay.Door.CloseSound));
        var rattle = new AnimationClip("Door Locked", 0.4f).AddTrack(new TransformTrack(hinge, TransformChannel.Rotation)
            .KeyEuler(0f, Vector3.Zero).KeyEuler(0.1f, new Vector3(0f, -2.5f, 0f)).KeyEuler(0.2f, new Vector3(0f, 1f, 0f)).KeyEuler(0.3f, new Vector3(0f, -1.5f, 0f)).KeyEuler(0.4f, Vector3.Zero));
        return new Dictionary<string, AnimationClip>
        {
            ["Closed"] = Pose("Door Closed", 0f),
            ["Open"] = open,
            ["Opened"] = Pose("Door Opened", openYaw),
            ["Close"] = close,
            ["Locked"] = rattle,
        };
    }

    /// <summary>
    /// A door in a doorway centred on <paramref name="position"/> whose wall runs along the local x of
    /// <paramref name="yaw"/>: a leaf on a hinge, and a use volume reaching into both rooms. The leaf
    /// swings into the room on the door's local +z side, or with <paramref name="swingsBack"/> into
    /// the one on its -z side: away from where the player comes to open it. It waits while the
    /// player stands in the rest of its swing (<see cref="DoorSweep"/>).
    /// </summary>
    public static Door Door(string name, Vector3 position, float yaw, LevelMaterials materials, string? keyPass = null, bool special = false, bool swingsBack = false)
    {
        float openYaw = swingsBack ? DoorOpenAngle : -DoorOpenAngle;
        var root = new GameObject("Door " + name);
        root.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        var hinge = new GameObject("Hinge", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(-0.7f, 0f, 0f);
        var leaf = Box(hinge.Transform, "Leaf", new Vector3(0.7f, 1.05f, 0f), new Vector3(LeafWidth, 2.1f, LeafThickness), special ? materials.IronDoor : materials.DoorLeaf);
        Shape(PrimitiveType.Sphere, leaf.Transform.Parent, "Handle", new Vector3(1.22f, 1.0f, 0.06f), new Vector3(0.07f, 0.07f, 0.07f), materials.Brass);
        Shape(PrimitiveType.Sphere, leaf.Transform.Parent, "Handle Back", new Vector3(1.22f, 1.0f, -0.06f), new Vector3(0.07f, 0.07f, 0.07f), materials.Brass);

        var door = root.AddComponent<Door>();
        door.isNeedKey = keyPass is not null;
        door.doorPass = keyPass ?? "";
        door.doorOpenSound = LevelSounds.DoorOpen;
        door.doorCloseSound = LevelSounds.DoorClose;
        door.doorLockSound = LevelSounds.DoorLocked;
        door.doorSpecialOpenSound = LevelSounds.DoorSpecialOpen;
        door.doorSpecialCloseSound = LevelSounds.DoorSpecialClose;
        var animator = root.AddComponent<Animator>();
        if (!s_doors.TryGetValue((special, openYaw), out var controller)) s_doors[(special, openYaw)] = controller = DoorController(special, openYaw);
        animator.Controller = controller;
        var sweep = root.AddComponent<DoorSweep>();
        sweep.hinge = hinge.Transform;
        sweep.leafWidth = LeafWidth;
        sweep.leafThickness = LeafThickness;
        sweep.openYaw = openYaw;

        UseVolume(root, position + new Vector3(0f, 1.1f, 0f), new Vector3(1.6f, 2.2f, 2.6f), "Press E to open or close the door", materials, yaw);
        return door;
    }

    // ---------------------------------------------------------------- switches and lamps

    /// <summary>A ceiling lamp: a glowing shade (with <see cref="EmissionLight"/>) and its point light.</summary>
    public static (GameObject Shade, Light Light) CeilingLamp(string name, Vector3 position, Color colour, float intensity, float range, bool switchable = true)
    {
        var shade = Shape(PrimitiveType.Sphere, null, name + " Lamp", position, new Vector3(0.32f, 0.16f, 0.32f), LevelMaterials.Lamp(colour * 0.8f));
        // A lamp that a switch works glows by its flag; one that a scare breaks is left to the scare.
        if (switchable) shade.AddComponent<EmissionLight>().emis = true;
        var lightObject = new GameObject(name + " Light");
        lightObject.Transform.Position = position - new Vector3(0f, 0.2f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = colour;
        light.Intensity = intensity;
        light.Range = range;
        return (shade, light);
    }

    /// <summary>A wall switch facing along <paramref name="facing"/> that works a lamp; <paramref name="on"/> is how the lamp starts.</summary>
    public static Switcher Switch(string name, Vector3 position, Vector3 facing, (GameObject Shade, Light Light) lamp, bool on, LevelMaterials materials)
    {
        var root = new GameObject("Switch " + name);
        root.Transform.SetPositionAndRotation(position, Rotations.LookRotation(facing, Vector3.UnitY));
        Shape(PrimitiveType.Cube, root.Transform, "Plate", Vector3.Zero, new Vector3(0.12f, 0.18f, 0.02f), materials.Porcelain);
        var lever = new GameObject("Lever", root.Transform);
        Shape(PrimitiveType.Cube, lever.Transform, "Toggle", new Vector3(0f, 0f, 0.02f), new Vector3(0.03f, 0.06f, 0.04f), materials.Trim);

        var switcher = root.AddComponent<Switcher>();
        switcher.pointLight = lamp.Light;
        switcher.Lamp = lamp.Shade;
        switcher.clickSwitch = LevelSounds.SwitchClick;
        switcher.isOn = on;
        lamp.Light.Enabled = on;
        lamp.Shade.GetComponent<EmissionLight>()!.emis = on;
        var animator = root.AddComponent<Animator>();
        animator.Controller = s_switch ??= SwitchController();
        animator.SetBool("On", on);
        animator.SetBool("Off", !on);
        UseVolume(root, position + Vector3.Normalize(facing) * 0.5f + new Vector3(0f, -0.3f, 0f), new Vector3(1f, 1.8f, 1f), "Press E to use the switch", materials);
        return switcher;
    }

    private static AnimatorController SwitchController()
    {
        var asset = Resources.Load<AnimatorControllerAsset>("Animators/Switch")
            ?? throw new System.IO.InvalidDataException("The switch's animator controller (content/Animators/Switch.json) is missing.");
        AnimationClip Flip(string name, float from, float to) => new AnimationClip(name, 0.12f)
            .AddTrack(new TransformTrack("Lever", TransformChannel.Rotation).KeyEuler(0f, new Vector3(from, 0f, 0f)).KeyEuler(0.12f, new Vector3(to, 0f, 0f)));
        var clips = new Dictionary<string, AnimationClip> { ["On"] = Flip("Switch On", 25f, -25f), ["Off"] = Flip("Switch Off", -25f, 25f) };
        return asset.Build(name => clips.TryGetValue(name, out var clip) ? clip : null);
    }

    // ---------------------------------------------------------------- pick-ups and notes

    /// <summary>
    /// Width and depth of the use volume around a pick-up or a note: reached from a step away, and
    /// small enough that no two volumes of the level (doors and switches included) can be stood in at once.
    /// </summary>
    public const float PickUpReach = 1.6f;

    /// <summary>Adds <typeparamref name="T"/> to a small object at <paramref name="position"/> and a use volume around it.</summary>
    public static T PickUp<T>(string name, Vector3 position, LevelMaterials materials, System.Action<Transform> shape, string prompt, float reach = PickUpReach) where T : Item, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        shape(go.Transform);
        var item = go.AddComponent<T>();
        UseVolume(go, position + new Vector3(0f, 0.3f, 0f), new Vector3(reach, 2f, reach), prompt, materials);
        return item;
    }

    public static Battery Battery(Vector3 position, LevelMaterials materials) => PickUp<Battery>("Battery", position, materials, t =>
    {
        Shape(PrimitiveType.Cylinder, t, "Cell", new Vector3(0f, 0.05f, 0f), new Vector3(0.05f, 0.05f, 0.05f), materials.BatteryYellow);
        Shape(PrimitiveType.Cylinder, t, "Cell 2", new Vector3(0.07f, 0.05f, 0.02f), new Vector3(0.05f, 0.05f, 0.05f), materials.BatteryYellow);
    }, "Press E to take the batteries");

    public static FirstAidKit Kit(Vector3 position, LevelMaterials materials) => PickUp<FirstAidKit>("First Aid Kit", position, materials, t =>
    {
        Shape(PrimitiveType.Cube, t, "Box", new Vector3(0f, 0.06f, 0f), new Vector3(0.28f, 0.12f, 0.2f), materials.KitRed);
        Shape(PrimitiveType.Cube, t, "Cross", new Vector3(0f, 0.121f, 0f), new Vector3(0.12f, 0.002f, 0.04f), materials.Porcelain);
        Shape(PrimitiveType.Cube, t, "Cross 2", new Vector3(0f, 0.121f, 0f), new Vector3(0.04f, 0.002f, 0.12f), materials.Porcelain);
    }, "Press E to take the first-aid kit");

    public static Key Key(string pass, Vector3 position, Color colour, LevelMaterials materials)
    {
        var tag = new Material(pass + " Key Tag") { Color = colour, EmissionColor = colour * 0.25f, EmissionEnabled = true };
        var key = PickUp<Key>(pass + " Key", position, materials, t =>
        {
            Shape(PrimitiveType.Cylinder, t, "Bow", new Vector3(0f, 0.01f, 0f), new Vector3(0.06f, 0.01f, 0.06f), materials.Brass);
            Shape(PrimitiveType.Cube, t, "Blade", new Vector3(0.08f, 0.01f, 0f), new Vector3(0.11f, 0.012f, 0.02f), materials.Brass);
            Shape(PrimitiveType.Cube, t, "Tag", new Vector3(-0.06f, 0.01f, 0.02f), new Vector3(0.05f, 0.01f, 0.07f), tag);
        }, "Press E to take the " + pass.ToLowerInvariant() + " key");
        key.keyPass = pass;
        key.pickUpKey = LevelSounds.KeyPickUp;
        return key;
    }

    public static Flashlight FlashlightItem(Vector3 position, GameObject? gauge, LevelMaterials materials)
    {
        var item = PickUp<Flashlight>("Flashlight", position, materials, t =>
        {
            var body = Shape(PrimitiveType.Cylinder, t, "Tube", new Vector3(0f, 0.03f, 0f), new Vector3(0.05f, 0.09f, 0.05f), materials.Steel);
            body.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
            var lens = Shape(PrimitiveType.Cylinder, t, "Lens", new Vector3(0.095f, 0.03f, 0f), new Vector3(0.07f, 0.01f, 0.07f), LevelMaterials.Lamp(new Color(0.5f, 0.5f, 0.4f)));
            lens.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        }, "Press E to take the flashlight", reach: 2f);   // alone on its table: reached from any side of it
        item.flashlightUI = gauge;
        return item;
    }

    public static Weapon Machete(Vector3 position, LevelMaterials materials) => PickUp<Weapon>("Machete", position, materials, t =>
    {
        Shape(PrimitiveType.Cube, t, "Blade", new Vector3(0.12f, 0.01f, 0f), new Vector3(0.45f, 0.01f, 0.07f), materials.Steel);
        Shape(PrimitiveType.Cube, t, "Grip", new Vector3(-0.16f, 0.015f, 0f), new Vector3(0.13f, 0.03f, 0.035f), materials.Trim);
    }, "Press E to take the machete");

    /// <summary>A sheet of paper at <paramref name="position"/> whose page (an image with the text) shows on a shared canvas.</summary>
    public static Note Note(string name, Vector3 position, string[] lines, RectTransform canvas, LevelMaterials materials)
    {
        var go = new GameObject("Note " + name);
        go.Transform.Position = position;
        Shape(PrimitiveType.Cube, go.Transform, "Sheet", new Vector3(0f, 0.003f, 0f), new Vector3(0.21f, 0.004f, 0.29f), materials.Paper).Transform.LocalRotation = Rotations.Euler(0f, 12f, 0f);

        var page = UIElement.Create("Page " + name, canvas);
        page.SizeDelta = new Vector2(560f, 620f);
        var image = page.GameObject.AddComponent<Image>();
        image.Color = new Color(0.88f, 0.84f, 0.72f);
        var text = SceneUI.AddLabel(page, "Lines", string.Join("\n", lines), 26f, new Vector2(0f, 30f), new Vector2(480f, 520f), new Color(0.15f, 0.1f, 0.08f));
        text.Alignment = TextAnchor.UpperLeft;
        SceneUI.AddLabel(page, "Hint", "Press E to put it away", 20f, new Vector2(0f, -270f), new Vector2(480f, 30f), new Color(0.35f, 0.3f, 0.25f));

        var note = go.AddComponent<Note>();
        note.noteImage = image;
        note.noteShowSound = LevelSounds.NoteShow;
        note.noteCloseSound = LevelSounds.NoteClose;
        UseVolume(go, position + new Vector3(0f, 0.3f, 0f), new Vector3(PickUpReach, 2f, PickUpReach), "Press E to read the note", materials);
        return note;
    }

    /// <summary>A looping positional sound at <paramref name="position"/>, not started.</summary>
    public static AudioSource LoopSource(Transform parent, string file, float volume, float spatial)
    {
        var source = parent.GameObject.AddComponent<AudioSource>();
        source.Clip = LevelSounds.Clip(file);
        source.Loop = true;
        source.PlayOnAwake = false;
        source.Volume = volume;
        source.SpatialBlend = spatial;
        source.MinDistance = 2f;
        source.MaxDistance = 25f;
        return source;
    }
}
