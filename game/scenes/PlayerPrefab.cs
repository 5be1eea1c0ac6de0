/*
 * Assembles the whole player and wires its components to each other, returning the pieces the
 * level needs. Build works in stages that must keep their order: the camera and the player with
 * their components, then the meshes, screen and ragdoll, and last the field assignments, which
 * need all of these to exist. The private methods each make one branch of the hierarchy and draw
 * on one Parts object for common meshes and materials. Object names and start poses have to agree
 * with PlayerAnimation, whose clips find the arms by path.
 */
using System.Collections.Generic;
using System.Numerics;
using Game.Gameplay;
using InteractionSystem;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Collision;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>What the level builder gets back from <see cref="PlayerPrefab.Build"/>.</summary>
public sealed record PlayerRig(
    GameObject Player,
    PlayerController Controller,
    HealthSystem Health,
    FlashlightSystem Flashlight,
    CombatSystem Combat,
    Animator Animator,
    CharacterMover Mover,
    GameObject CameraObject,
    Camera Camera,
    Camera_Controller CameraController,
    Camera_Supplyer CameraSupplyer,
    Light FlashlightSpot,
    Machete Machete,
    PlayerHudParts Hud,
    GameObject Ragdoll);

/// <summary>
/// Builds the level's player: a capsule character with a simple body, the follow camera in first
/// person, arms in front of the camera with the flashlight (and its spot light) and the machete, the
/// belt with both, the animator with the player's clips, the screen with its touch controls, pause and
/// lose panels and the intro, and the ragdoll template. The level adds the sound manager and key map
/// (<see cref="AddManagers"/>) and the items.
/// </summary>
public static class PlayerPrefab
{
    /// <summary>Layer of the player's colliders (the camera's player layer).</summary>
    public const int PlayerLayer = 8;
    /// <summary>Layer of the body's meshes, not drawn in first person.</summary>
    public const int BodyLayer = 9;

    /// <summary>
    /// PlayerAnimation joins these names into track paths such as View Arms/Left Arm/Battery In
    /// Hand. The objects must therefore keep this nesting directly under the player, which carries
    /// the animator.
    /// </summary>
    public const string ViewArmsName = "View Arms";
    public const string ViewCameraName = "View Model Camera";
    public const string LeftArmName = "Left Arm";
    public const string RightArmName = "Right Arm";
    public const string BatteryInHandName = "Battery In Hand";
    public const string KitInHandName = "Kit In Hand";

    /// <summary>Height of the eyes above the feet.</summary>
    public const float EyeHeight = 1.62f;

    public static readonly Color SkinColor = new(0.78f, 0.6f, 0.5f);
    public static readonly Color SleeveColor = new(0.16f, 0.18f, 0.2f);
    public static readonly Color FlashlightLightColor = new(1.35f, 1.28f, 1.1f);

    /// <summary>Builds the player standing at <paramref name="position"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static PlayerRig Build(Vector3 position, float yaw = 0f)
    {
        // One cache for the whole build, so body, arms and ragdoll reuse the same meshes and
        // materials; another Build call starts with an empty one.
        var parts = new Parts();

        // The camera comes first: its components place it after each frame before the arms follow it.
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera", Layer = Physics.IgnoreRaycastLayer };
        cameraObject.Transform.SetPositionAndRotation(position + new Vector3(0f, EyeHeight, 0f), Rotations.Euler(0f, yaw, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.03f;
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = Color.Black;
        cameraObject.AddComponent<AudioListener>();
        var touch = cameraObject.AddComponent<SphereCollider>();
        touch.Radius = 0.2f;
        touch.IsTrigger = true;
        var supplyer = cameraObject.AddComponent<Camera_Supplyer>();
        supplyer.yAngleLimitMin = 5f;
        supplyer.yAngleLimitMax = 175f;
        var cameraController = cameraObject.AddComponent<Camera_Controller>();
        cameraObject.AddComponent<Aiming>();
        var rigView = cameraObject.AddComponent<PlayerRigView>();
        // The arms' own pass: drawn after the world over a cleared depth, so no wall hides them.
        var viewModel = new GameObject(ViewCameraName, cameraObject.Transform) { Layer = Physics.IgnoreRaycastLayer };
        var viewCamera = viewModel.AddComponent<Camera>();
        // One step above the main camera so that it renders second, and its mask 1 << 8 = 256 lets
        // only PlayerLayer through. The field of view is copied once, here, so that the arms match
        // the world's perspective.
        viewCamera.Depth = camera.Depth + 1f;
        viewCamera.ClearFlags = CameraClearFlags.Depth;
        viewCamera.CullingMask = 1 << PlayerLayer;
        viewCamera.FieldOfView = camera.FieldOfView;
        viewCamera.NearClipPlane = 0.01f;
        viewCamera.FarClipPlane = 5f;
        // A child of the camera, so this point stays 10 units ahead of the view as it turns; the
        // controller receives it as targetPos.
        var target = new GameObject("Look Target", cameraObject.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 0f, 10f);

        var player = new GameObject("Player") { Tag = "Player", Layer = PlayerLayer };
        player.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        var mover = player.AddComponent<CharacterMover>();
        // Centre 0.9 and height 1.8 make the capsule reach from 0 to 1.8, so the player's origin
        // is at the feet.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        mover.Radius = 0.3f;
        mover.Height = 1.8f;
        var animator = player.AddComponent<Animator>();
        var health = player.AddComponent<HealthSystem>();
        var flashlight = player.AddComponent<FlashlightSystem>();
        var combat = player.AddComponent<CombatSystem>();
        // After the flashlight, so a battery that runs empty lowers the flashlight in the same frame.
        var controller = player.AddComponent<PlayerController>();

        var body = Body(parts, player.Transform, out var chest);
        var fpsPoint = new GameObject("First Person Point", player.Transform);
        fpsPoint.Transform.LocalPosition = new Vector3(0f, EyeHeight, 0.06f);
        // The shoulder hangs on the chest and turns with it, at a height of 1.2 + 0.12 = 1.32,
        // while the flashlight pivot below hangs on the player itself and ignores the chest's
        // motion.
        var shoulder = new GameObject("Shoulder", chest);
        shoulder.Transform.LocalPosition = new Vector3(-0.2f, 0.12f, 0f);
        var pivot = new GameObject("Flashlight Pivot", player.Transform);
        pivot.Transform.LocalPosition = new Vector3(-0.2f, 1.47f, 0f);

        var arms = new GameObject(ViewArmsName, player.Transform) { Layer = PlayerLayer };
        // The arms start from the eye point, so the arm poses in PlayerAnimation are offsets from
        // the eyes.
        arms.Transform.LocalPosition = fpsPoint.Transform.LocalPosition;
        var leftArm = Arm(parts, arms.Transform, LeftArmName, -1f);
        var rightArm = Arm(parts, arms.Transform, RightArmName, 1f);
        var (handFlashlight, spot) = HandFlashlight(parts, leftArm);
        var battery = parts.Box(leftArm, BatteryInHandName, new Vector3(0.02f, 0.05f, 0.06f), new Vector3(0.035f, 0.08f, 0.035f), new Color(0.95f, 0.8f, 0.2f));
        battery.Transform.LocalScale = Vector3.Zero;
        var (handMachete, machete) = HandMachete(parts, rightArm);
        var kit = parts.Box(rightArm, KitInHandName, new Vector3(-0.03f, 0.05f, 0.08f), new Vector3(0.12f, 0.09f, 0.05f), new Color(0.85f, 0.1f, 0.1f));
        kit.Transform.LocalScale = Vector3.Zero;

        // The belt copies are objects of their own beside those in the hands, and each pair goes
        // to its component below. On BodyLayer they count as part of the body in first person.
        var beltFlashlight = parts.Cylinder(body, "Flashlight On Belt", new Vector3(-0.22f, 0.95f, 0.06f), new Vector3(0.05f, 0.09f, 0.05f), new Color(0.12f, 0.12f, 0.13f), BodyLayer);
        var beltMachete = parts.Box(body, "Machete On Belt", new Vector3(0.24f, 0.7f, 0f), new Vector3(0.02f, 0.55f, 0.07f), new Color(0.55f, 0.57f, 0.6f), BodyLayer);

        // Built before the wiring because the controller, health and flashlight take their images,
        // texts and panels from it.
        var hud = PlayerHud.Build();
        var ragdoll = Ragdoll(parts);

        animator.Controller = PlayerAnimation.Controller;
        // The bone names must match the objects Body creates under the player; renaming Chest or
        // Head there breaks the mapping.
        animator.Avatar = new HumanoidAvatar("Player").Map(HumanBone.Chest, "Chest").Map(HumanBone.Head, "Head");

        controller.lookIKWeight = 1f;
        controller.bodyWeight = 0.3f;
        controller.targetPos = target.Transform;
        controller.angularSpeed = 14f;
        controller.luft = 5f;
        controller.cameraController = cameraController;
        controller.staminaLevel = hud.StaminaLevel;
        controller.restoringStamina = 15f;
        controller.reducedStamina = 20f;
        controller.getFrom = PlayerSounds.TakeOut;
        controller.attackMachete = PlayerSounds.MacheteSwing;
        controller.shoulder = shoulder.Transform;
        controller.pivot = pivot.Transform;
        controller.intro = hud.Intro.intro;
        controller.videoplayer = hud.Intro.videoplayer;
        controller.controlspane = hud.Controls;
        controller.pausepanel = hud.PausePanel;

        health.maxHealth = 100f;
        health.Health = 100f;
        health.restoringHealth = 5f;
        health.reducedHealth = 30f;
        // One kit here and one battery below agree with the text 1 that PlayerHud gives both
        // counters; change them together.
        health.kitCount = 1;
        health.healthLevel = hud.HealthLevel;
        health.kitCountUI = hud.KitCountUI;
        health.kitIndicator = hud.KitIndicator;
        health.bloodEffect = hud.BloodEffect;
        // The template brings a camera and a listener of its own, so health receives the main
        // camera's object along with it.
        health.ragdoll = ragdoll;
        health.cameraPlayer = cameraObject;
        health.pickUp = PlayerSounds.KitPickUp;
        health.treatmentKit = PlayerSounds.FirstAid;
        health.losepanel = hud.LosePanel;
        health.controlspanel = hud.Controls;

        flashlight.handFlashlight = handFlashlight;
        flashlight.inventoryFlashlight = beltFlashlight;
        flashlight.flashlightSpot = spot;
        flashlight.batteryCount = 1;
        flashlight.batteryLevel = hud.BatteryLevel;
        flashlight.batteryUI = hud.BatteryUI;
        flashlight.batteryCountUI = hud.BatteryCountUI;
        flashlight.radialIndicator = hud.RadialIndicator;
        flashlight.pickUp = PlayerSounds.PickUp;
        flashlight.flashlightClick = PlayerSounds.FlashlightClick;
        flashlight.reloadBattery = PlayerSounds.BatteryChange;

        combat.handMachete = handMachete;
        combat.inventoryMachete = beltMachete;
        combat.pickUp = PlayerSounds.PickUp;
        combat.getMachete = PlayerSounds.MacheteDraw;

        cameraController.cameraType = CameraType.FPS;
        cameraController.fpsTransformPos = fpsPoint.Transform;
        cameraController.player = player.Transform;
        cameraController.desiredDistance = 2.5f;
        cameraController.collisionDistance = 0.25f;
        cameraController.smartPivot = false;
        cameraController.offsetVector = new Vector3(0f, 1.5f, 0f);
        cameraController.cameraOffsetVector = new Vector3(0.35f, 0.1f, 0f);
        // Only the default layer counts here, which keeps the player's own capsule on layer 8 out
        // of the mask. FromLayers takes layer numbers, unlike the culling mask above, which is
        // shifted by hand.
        cameraController.collisionLayer = LayerMask.FromLayers(Physics.DefaultLayer);
        cameraController.playerLayer = LayerMask.FromLayers(PlayerLayer);
        rigView.cameraController = cameraController;
        rigView.viewArms = arms.Transform;
        rigView.bodyLayer = BodyLayer;
        rigView.armsLayer = PlayerLayer;
        rigView.viewCamera = viewCamera;
        rigView.flashlightSpot = spot.Transform;

        hud.PauseButton.OnClick.AddListener(controller.pausee);
        hud.ResumeButton.OnClick.AddListener(controller.resume);
        // Sits on the canvas object and not on the controls panel, so hiding that panel does not
        // switch this component off.
        var keys = hud.Canvas.GameObject.AddComponent<PlayerScreenKeys>();
        keys.player = controller;
        keys.controlspane = hud.Controls;
        keys.pausepanel = hud.PausePanel;
        keys.intro = hud.Intro.intro;

        return new PlayerRig(player, controller, health, flashlight, combat, animator, mover, cameraObject, camera, cameraController, supplyer,
            spot, machete, hud, ragdoll);
    }

    /// <summary>The level's sound manager (the player's sounds and <paramref name="levelSounds"/>) and key map, on one object.</summary>
    public static GameObject AddManagers(IEnumerable<Sound>? levelSounds = null, AudioMixerGroup? group = null)
    {
        var go = new GameObject("Level Managers");
        var audio = go.AddComponent<AudioManager>();
        // Copied into a new list before the level's sounds follow, so the player's come first.
        // Null level sounds leave just those, and repeated names are not checked here.
        var sounds = new List<Sound>(PlayerSounds.Create());
        if (levelSounds is not null) sounds.AddRange(levelSounds);
        audio.sounds = sounds.ToArray();
        audio.mixerGroup = group;
        go.AddComponent<InputManager>();
        return go;
    }

    /// <summary>
    /// Meshes are leaves under unscaled objects, so turning the chest carries torso and head, and
    /// no part inherits another's scale. The torso is centred at 1.2 + 0.05 = 1.25 and the face at
    /// 1.2 + 0.46 = 1.66, which keeps its top at 1.79, inside the 1.8 capsule.
    /// </summary>
    private static Transform Body(Parts parts, Transform player, out Transform chest)
    {
        var body = new GameObject("Body", player) { Layer = BodyLayer };
        parts.Box(body.Transform, "Legs", new Vector3(0f, 0.45f, 0f), new Vector3(0.34f, 0.9f, 0.2f), new Color(0.15f, 0.15f, 0.18f), BodyLayer);
        var chestObject = new GameObject("Chest", body.Transform) { Layer = BodyLayer };
        chestObject.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        parts.Box(chestObject.Transform, "Torso", new Vector3(0f, 0.05f, 0f), new Vector3(0.44f, 0.6f, 0.24f), SleeveColor, BodyLayer);
        var head = new GameObject("Head", chestObject.Transform) { Layer = BodyLayer };
        head.Transform.LocalPosition = new Vector3(0f, 0.46f, 0f);
        parts.Sphere(head.Transform, "Face", Vector3.Zero, new Vector3(0.22f, 0.26f, 0.24f), SkinColor, BodyLayer);
        chest = chestObject.Transform;
        return body.Transform;
    }

    /// <summary>
    /// The side is -1 or 1 and mirrors only x: the left arm starts at -0.28. This pose repeats
    /// LeftDown and RightDown in PlayerAnimation and has to change with them, or the arm would jump
    /// when the first clip plays.
    /// </summary>
    private static Transform Arm(Parts parts, Transform arms, string name, float side)
    {
        var arm = new GameObject(name, arms) { Layer = PlayerLayer };
        // Starts lowered, out of view, as the hands' idle clips hold it.
        arm.Transform.LocalPosition = new Vector3(0.28f * side, -0.65f, 0.12f);
        arm.Transform.LocalRotation = Rotations.Euler(55f, 0f, 0f);
        // The arm's origin is near the wrist: the sleeve reaches from -0.33 to 0.01 along z and
        // the hand from -0.01 to 0.09, so the small overlap leaves no gap.
        parts.ViewBox(arm.Transform, "Sleeve", new Vector3(0f, 0f, -0.16f), new Vector3(0.085f, 0.085f, 0.34f), SleeveColor);
        parts.ViewBox(arm.Transform, "Hand", new Vector3(0f, 0f, 0.04f), new Vector3(0.075f, 0.055f, 0.1f), SkinColor);
        return arm.Transform;
    }

    private static (GameObject hand, Light spot) HandFlashlight(Parts parts, Transform arm)
    {
        var root = new GameObject("Flashlight In Hand", arm) { Layer = PlayerLayer };
        root.Transform.LocalPosition = new Vector3(0.01f, 0.04f, 0.08f);
        var metal = new Color(0.12f, 0.12f, 0.13f);
        // Cylinders stand along y, so a turn of 90 degrees about x lays each one along z, where
        // the light points.
        parts.Cylinder(root.Transform, "Tube", new Vector3(0f, 0f, 0f), new Vector3(0.035f, 0.08f, 0.035f), metal).Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        parts.Cylinder(root.Transform, "Head", new Vector3(0f, 0f, 0.09f), new Vector3(0.05f, 0.02f, 0.05f), metal).Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        var lens = parts.Cylinder(root.Transform, "Lens", new Vector3(0f, 0f, 0.111f), new Vector3(0.042f, 0.002f, 0.042f), new Color(0.9f, 0.9f, 0.8f));
        lens.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        // Assigns a fresh material instead of changing the one from Parts, which is cached by
        // colour and may be shared with other parts. The ! holds because Cylinder adds a
        // MeshRenderer to what it returns.
        lens.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Lens")
        {
            Color = new Color(0.9f, 0.9f, 0.8f),
            EmissionColor = new Color(0.6f, 0.58f, 0.5f),
            EmissionEnabled = true,
        };

        var spotObject = new GameObject("Flashlight Spot", root.Transform);
        spotObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.12f);
        var spot = spotObject.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Range = 22f;
        spot.SpotAngle = 48f;
        spot.Color = FlashlightLightColor;
        // The switch is the raise clip's click: the light starts off.
        spot.Enabled = false;
        return (root, spot);
    }

    private static (GameObject hand, Machete machete) HandMachete(Parts parts, Transform arm)
    {
        var root = new GameObject("Machete In Hand", arm) { Layer = PlayerLayer };
        root.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.05f);
        root.Transform.LocalRotation = Rotations.Euler(-12f, 0f, 0f);
        parts.Cylinder(root.Transform, "Grip", new Vector3(0f, 0f, 0.02f), new Vector3(0.03f, 0.07f, 0.03f), new Color(0.08f, 0.06f, 0.05f)).Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        parts.Box(root.Transform, "Blade", new Vector3(0f, 0.012f, 0.38f), new Vector3(0.008f, 0.06f, 0.55f), new Color(0.62f, 0.64f, 0.68f));
        // The hit volume is a little more generous than the blade, as swings in games are.
        var blade = root.AddComponent<BoxCollider>();
        blade.IsTrigger = true;
        // Reaches from 0 to 0.9 along z, while the blade mesh covers 0.105 to 0.655. The collider
        // sits on the unscaled root, so these sizes are not multiplied by a mesh scale.
        blade.Center = new Vector3(0f, 0f, 0.45f);
        blade.Size = new Vector3(0.3f, 0.3f, 0.9f);
        var machete = root.AddComponent<Machete>();
        return (root, machete);
    }

    private static GameObject Ragdoll(Parts parts)
    {
        var template = GameObject.CreateTemplate("Player Ragdoll");
        var body = new GameObject("Body", template.Transform);
        // Layer 0 is given explicitly: the default, PlayerLayer, belongs to the arms' pass, and
        // BodyLayer is the one left out in first person. Legs and torso stand at the same heights
        // as in Body.
        parts.Box(body.Transform, "Legs", new Vector3(0f, 0.45f, 0f), new Vector3(0.34f, 0.9f, 0.2f), new Color(0.15f, 0.15f, 0.18f), 0);
        parts.Box(body.Transform, "Torso", new Vector3(0f, 1.25f, 0f), new Vector3(0.44f, 0.6f, 0.24f), SleeveColor, 0);
        parts.Sphere(body.Transform, "Face", new Vector3(0f, 1.71f, 0f), new Vector3(0.22f, 0.26f, 0.24f), SkinColor, 0);
        var fall = template.AddComponent<PlayerRagdoll>();
        // Only the body branch is handed over; the camera is its sibling, so moving the body
        // leaves the view still.
        fall.body = body.Transform;

        var eye = new GameObject("Ragdoll Camera", template.Transform);
        eye.Transform.LocalPosition = new Vector3(0.6f, 2.6f, -1.6f);
        // The direction leads from the eye at (0.6, 2.6, -1.6) to (0, 0.2, 1), a low point one
        // unit ahead of the feet.
        eye.Transform.LocalRotation = Rotations.LookRotation(new Vector3(-0.6f, -2.4f, 2.6f));
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;
        camera.NearClipPlane = 0.05f;
        eye.AddComponent<AudioListener>();
        return template;
    }

    /// <summary>Meshes and materials shared by the rig's parts, so copies draw together.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Keyed by shape alone: size comes from each object's scale, so one cube mesh serves every
        /// box.
        /// </summary>
        private readonly Dictionary<PrimitiveType, Mesh> _meshes = new();
        /// <summary>
        /// Glow is part of the key since one colour can be needed both ways: SleeveColor is plain
        /// on the torso and glowing on the sleeves, which gives two materials.
        /// </summary>
        private readonly Dictionary<(Color, bool), Material> _materials = new();

        /// <summary>
        /// The default layer suits things held in the hands. Body parts must name BodyLayer, or the
        /// arms' camera would draw them over the world.
        /// </summary>
        public GameObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Color color, int layer = PlayerLayer)
            => Add(PrimitiveType.Cube, parent, name, position, scale, color, layer, glow: false);

        /// <summary>A part of the arms: with a faint glow of its own, so the hands can be made out in the dark.</summary>
        public GameObject ViewBox(Transform parent, string name, Vector3 position, Vector3 scale, Color color)
            => Add(PrimitiveType.Cube, parent, name, position, scale, color, PlayerLayer, glow: true);

        public GameObject Cylinder(Transform parent, string name, Vector3 position, Vector3 scale, Color color, int layer = PlayerLayer)
            => Add(PrimitiveType.Cylinder, parent, name, position, scale, color, layer, glow: false);

        public GameObject Sphere(Transform parent, string name, Vector3 position, Vector3 scale, Color color, int layer = PlayerLayer)
            => Add(PrimitiveType.Sphere, parent, name, position, scale, color, layer, glow: false);

        /// <summary>
        /// Makes a drawn part without a collider; contacts come from the mover, the blade volume
        /// and the camera's sphere. Position and scale are local to the parent.
        /// </summary>
        private GameObject Add(PrimitiveType type, Transform parent, string name, Vector3 position, Vector3 scale, Color color, int layer, bool glow)
        {
            var go = new GameObject(name, parent) { Layer = layer };
            go.Transform.LocalPosition = position;
            go.Transform.LocalScale = scale;
            if (!_meshes.TryGetValue(type, out var mesh)) _meshes[type] = mesh = Primitives.CreateMesh(type);
            go.AddComponent<MeshFilter>().Mesh = mesh;
            if (!_materials.TryGetValue((color, glow), out var material))
            {
                // Named after the first part that asks for this colour, so later users carry that
                // name too, and editing the material alters them all.
                material = new Material(name) { Color = color };
                if (glow)
                {
                    // The glow is a small share of the base colour: the red of 0.78 in SkinColor
                    // gives 0.78 * 0.08 = 0.0624. Emission needs no light to show.
                    material.EmissionColor = color * 0.08f;
                    material.EmissionEnabled = true;
                }
                _materials[(color, glow)] = material;
            }
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            return go;
        }
    }
}
