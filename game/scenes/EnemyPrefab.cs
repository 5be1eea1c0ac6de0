/*
 * Builds the enemy entirely in code: body collider, navigation agent, boned figure, knife,
 * animator, controller and corpse template. Build must create the figure before the knife, which
 * hangs from the right hand. Figure, the avatar map and the clips are tied together only by bone
 * names, so a renamed bone must be renamed in all three. At run time the animator's states drive
 * the rest: AgentPace sets the agent's speed on state entry, and events in the attack clip call
 * the controller. The animator controller is built once and shared by later enemies, while
 * Apparition reuses Figure alone for a posed, unanimated body.
 */
using System.Collections.Generic;
using System.Numerics;
using Game.Gameplay;
using Platform;
using Platform.Animation;
using Platform.Collision;
using Platform.Navigation;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>What <see cref="EnemyPrefab.Build"/> gives the level: the enemy's parts it wires further.</summary>
public sealed record EnemyRig(GameObject Enemy, NPCController Controller, Animator Animator, NavAgent Agent, EnemyDamage Knife, Transform Head);

/// <summary>
/// The enemy: a tall, gaunt humanoid of simple shapes on a skeleton of named bones, with glowing eyes
/// and a knife in its right hand, an animator whose graph is content/Animators/Enemy.json and whose
/// clips are made here (the attack clip calls AttackKnife, TriggerEnable and TriggerDisable by name),
/// a navigation agent whose pace follows the animation state, and a ragdoll template for its death.
/// </summary>
public static class EnemyPrefab
{
    /// <summary>Layer of the enemy's body collider (seen by sight lines and the machete, left out of the navigation bake).</summary>
    public const int EnemyLayer = 10;
    public const string EnemyTag = "Enemy";
    /// <summary>
    /// Used for the agent's starting speed as well as the walking and standing states. The gait
    /// clips have periods of their own, so changing a speed does not change the step rate, and the
    /// feet may seem to slide.
    /// </summary>
    public const float WalkSpeed = 1.2f;
    public const float RunSpeed = 3.0f;

    /// <summary>When the attack clip (1.2 s, looping) swings, opens and closes the knife's hit window.</summary>
    public const float SwingSoundAt = 0.35f, HitWindowOpens = 0.42f, HitWindowCloses = 0.62f;

    private static readonly Color Skin = new(0.2f, 0.22f, 0.2f);
    private static readonly Color Rags = new(0.07f, 0.06f, 0.06f);

    /// <summary>
    /// Filled by the first Build and then shared, so the graph is loaded and the clips are made
    /// only once. If loading throws, it stays null and the next Build tries again.
    /// </summary>
    private static AnimatorController? s_controller;

    /// <summary>The enemy standing at <paramref name="position"/> facing <paramref name="yaw"/> degrees, not yet wired to the level.</summary>
    public static EnemyRig Build(Vector3 position, float yaw = 0f)
    {
        var root = new GameObject("Enemy") { Tag = EnemyTag, Layer = EnemyLayer };
        root.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        var body = root.AddComponent<CapsuleCollider>();
        // Half of the 1.9 height, so the capsule reaches from the root's origin at the floor up to
        // 1.9. Change centre and height together, or the body sinks or floats.
        body.Center = new Vector3(0f, 0.95f, 0f);
        body.Radius = 0.35f;
        body.Height = 1.9f;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.AngularSpeed = 300f;
        agent.StoppingDistance = 0.4f;

        var bones = Figure(root.Transform, out var rightHand);
        var knifeObject = new GameObject("Knife", rightHand) { Layer = LevelProps.VolumeLayer };
        knifeObject.Transform.LocalPosition = new Vector3(0f, -0.12f, 0.02f);
        // A quarter turn about X points the knife's Z axis, along which the blade runs, down the
        // hand's own -Y, the direction in which the fingers extend.
        knifeObject.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        LevelProps.Shape(PrimitiveType.Cube, knifeObject.Transform, "Blade", new Vector3(0f, 0f, 0.2f), new Vector3(0.02f, 0.05f, 0.34f), new Material("Knife") { Color = new Color(0.55f, 0.56f, 0.58f) });
        LevelProps.Shape(PrimitiveType.Cube, knifeObject.Transform, "Grip", new Vector3(0f, 0f, -0.02f), new Vector3(0.03f, 0.04f, 0.12f), new Material("Grip") { Color = Rags });
        var edge = knifeObject.AddComponent<BoxCollider>();
        // A trigger reports overlaps without pushing bodies apart. The box runs from -0.05 to 0.45
        // along the knife and is wider than the blade, which spans 0.03 to 0.37, so a near miss by
        // the visible blade can still count.
        edge.IsTrigger = true;
        edge.Center = new Vector3(0f, 0f, 0.2f);
        edge.Size = new Vector3(0.12f, 0.2f, 0.5f);
        var knife = knifeObject.AddComponent<EnemyDamage>();
        knife.damage = 25;

        var animator = root.AddComponent<Animator>();
        animator.Controller = s_controller ??= Controller();
        // Maps humanoid bones to the object names that Figure creates. The other bones are reached
        // by name through the clip tracks.
        animator.Avatar = new HumanoidAvatar("Enemy").Map(HumanBone.Head, "Head").Map(HumanBone.Chest, "Chest").Map(HumanBone.Spine, "Spine");

        var npc = root.AddComponent<NPCController>();
        npc.handKnife = knifeObject;
        npc.visible = 12;
        npc.angleView = 60;
        npc.knife = LevelSounds.KnifeSwing;
        // Called for each enemy built, so the corpse template and its materials are not shared,
        // unlike the animator controller.
        npc.ragdollEnemy = Ragdoll();
        return new EnemyRig(root, npc, animator, agent, knife, bones["Head"]);
    }

    /// <summary>The figure of the jump-scare: the same body with its arms up, without any behaviour.</summary>
    public static GameObject Apparition(Vector3 position, float yaw)
    {
        var root = new GameObject("Apparition");
        root.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        var bones = Figure(root.Transform, out _);
        // About X, a negative angle swings a hanging arm forward and up, so -160 leaves it nearly
        // overhead. The Z angles have opposite signs to mirror the two sides. No animator is
        // added, so nothing in this rig overwrites the pose.
        bones["UpperArm.L"].LocalRotation = Rotations.Euler(-160f, 0f, 12f);
        bones["UpperArm.R"].LocalRotation = Rotations.Euler(-160f, 0f, -12f);
        bones["Head"].LocalRotation = Rotations.Euler(-10f, 0f, 18f);
        return root;
    }

    /// <summary>Builds the skeleton and its shapes below <paramref name="root"/>; the bones by name.</summary>
    private static Dictionary<string, Transform> Figure(Transform root, out Transform rightHand)
    {
        var skin = new Material("Enemy Skin") { Color = Skin };
        var rags = new Material("Enemy Rags") { Color = Rags };
        var eyes = new Material("Enemy Eyes") { Color = new Color(1f, 0.2f, 0.1f), EmissionColor = new Color(1.4f, 0.15f, 0.05f), EmissionEnabled = true };
        var bones = new Dictionary<string, Transform>();
        // Positions are relative to the parent bone, so moving one bone carries everything below
        // it. The name is also the dictionary key, and a repeated name would replace the earlier
        // entry.
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var t = new GameObject(name, parent).Transform;
            t.LocalPosition = at;
            bones[name] = t;
            return t;
        }
        // Shapes hang off a bone with an offset centre, which leaves the bone at the joint. The
        // upper arm, 0.42 long and centred 0.2 below its bone, therefore turns about the shoulder
        // and not about its middle.
        void Part(Transform bone, string name, Vector3 centre, Vector3 size, Material material) => LevelProps.Shape(PrimitiveType.Cube, bone, name, centre, size, material);

        // The hip height has to fit the legs: 1.05 - 0.04 - 0.48 - 0.5 puts the foot bone at 0.03,
        // and the sole at 0.025, just above the floor. Gait writes the same 1.05 into its hip
        // track, so change both together.
        var hips = Bone("Hips", root, new Vector3(0f, 1.05f, 0f));
        Part(hips, "Pelvis", new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.16f, 0.2f), rags);
        var spine = Bone("Spine", hips, new Vector3(0f, 0.12f, 0f));
        Part(spine, "Belly", new Vector3(0f, 0.18f, 0f), new Vector3(0.3f, 0.36f, 0.18f), rags);
        var chest = Bone("Chest", spine, new Vector3(0f, 0.36f, 0f));
        Part(chest, "Ribs", new Vector3(0f, 0.14f, 0f), new Vector3(0.42f, 0.32f, 0.22f), rags);
        var neck = Bone("Neck", chest, new Vector3(0f, 0.32f, 0f));
        Part(neck, "Throat", new Vector3(0f, 0.06f, 0f), new Vector3(0.08f, 0.14f, 0.08f), skin);
        var head = Bone("Head", neck, new Vector3(0f, 0.14f, 0f));
        LevelProps.Shape(PrimitiveType.Sphere, head, "Skull", new Vector3(0f, 0.13f, 0f), new Vector3(0.22f, 0.3f, 0.24f), skin);
        LevelProps.Shape(PrimitiveType.Sphere, head, "Eye L", new Vector3(-0.05f, 0.15f, 0.105f), new Vector3(0.04f, 0.03f, 0.02f), eyes);
        LevelProps.Shape(PrimitiveType.Sphere, head, "Eye R", new Vector3(0.05f, 0.15f, 0.105f), new Vector3(0.04f, 0.03f, 0.02f), eyes);
        Part(head, "Mouth", new Vector3(0f, 0.04f, 0.1f), new Vector3(0.1f, 0.05f, 0.03f), new Material("Mouth") { Color = Color.Black });

        // The out parameter needs a value before the loop; the "R" pass replaces it with the real
        // hand.
        rightHand = root;
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // x is -1 or 1 and mirrors the sideways offset, giving shoulders at -0.25 and 0.25.
            // The side suffix makes the bone names that the clips refer to, such as "UpperArm.L".
            var upper = Bone("UpperArm." + side, chest, new Vector3(0.25f * x, 0.26f, 0f));
            Part(upper, "Upper Arm " + side, new Vector3(0f, -0.2f, 0f), new Vector3(0.08f, 0.42f, 0.08f), skin);
            var lower = Bone("LowerArm." + side, upper, new Vector3(0f, -0.42f, 0f));
            Part(lower, "Forearm " + side, new Vector3(0f, -0.2f, 0f), new Vector3(0.07f, 0.42f, 0.07f), skin);
            var hand = Bone("Hand." + side, lower, new Vector3(0f, -0.44f, 0f));
            Part(hand, "Fingers " + side, new Vector3(0f, -0.08f, 0f), new Vector3(0.07f, 0.18f, 0.03f), skin);
            if (side == "R") rightHand = hand;

            var thigh = Bone("UpperLeg." + side, hips, new Vector3(0.1f * x, -0.04f, 0f));
            Part(thigh, "Thigh " + side, new Vector3(0f, -0.24f, 0f), new Vector3(0.11f, 0.48f, 0.11f), rags);
            var shin = Bone("LowerLeg." + side, thigh, new Vector3(0f, -0.48f, 0f));
            Part(shin, "Shin " + side, new Vector3(0f, -0.24f, 0f), new Vector3(0.085f, 0.48f, 0.085f), skin);
            var foot = Bone("Foot." + side, shin, new Vector3(0f, -0.5f, 0f));
            Part(foot, "Foot " + side, new Vector3(0f, 0.02f, 0.06f), new Vector3(0.09f, 0.05f, 0.22f), skin);
        }
        return bones;
    }

    /// <summary>The dead enemy: its body lying on the floor, as a template the controller copies at death.</summary>
    private static GameObject Ragdoll()
    {
        var template = GameObject.CreateTemplate("Dead Enemy");
        var skin = new Material("Dead Skin") { Color = Skin };
        var rags = new Material("Dead Rags") { Color = Rags };
        // Adds only a mesh and a renderer, with no collider or joint, so a copy keeps the pose
        // laid out below. The cube is scaled to size, and yaw turns the piece flat on the floor.
        void Piece(string name, Vector3 centre, Vector3 size, float yaw, Material material)
        {
            var go = new GameObject(name, template.Transform);
            go.AddComponent<MeshFilter>().Mesh = Primitives.CreateMesh(PrimitiveType.Cube);
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            go.Transform.LocalPosition = centre;
            go.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
            go.Transform.LocalScale = size;
        }
        // Heights are chosen so that the pieces rest just above the floor: the torso's centre at
        // 0.12 less half its 0.22 thickness leaves 0.01.
        Piece("Torso", new Vector3(0f, 0.12f, 0.3f), new Vector3(0.42f, 0.22f, 0.8f), 4f, rags);
        Piece("Head", new Vector3(0.05f, 0.12f, 0.9f), new Vector3(0.22f, 0.22f, 0.28f), 20f, skin);
        Piece("Arm L", new Vector3(-0.4f, 0.05f, 0.45f), new Vector3(0.08f, 0.08f, 0.8f), -30f, skin);
        Piece("Arm R", new Vector3(0.42f, 0.05f, 0.2f), new Vector3(0.08f, 0.08f, 0.8f), 50f, skin);
        Piece("Leg L", new Vector3(-0.14f, 0.06f, -0.45f), new Vector3(0.11f, 0.11f, 0.95f), -8f, rags);
        Piece("Leg R", new Vector3(0.16f, 0.06f, -0.48f), new Vector3(0.11f, 0.11f, 0.95f), 12f, rags);
        return template;
    }

    // ---------------------------------------------------------------- animation

    private static AnimatorController Controller()
    {
        var asset = Resources.Load<AnimatorControllerAsset>("Animators/Enemy")
            ?? throw new System.IO.InvalidDataException("The enemy's animator controller (content/Animators/Enemy.json) is missing.");
        var clips = Clips();
        // The graph asks for clips and state behaviours by name, and a name unknown here yields
        // null. Behaviours are returned as factories, so a new AgentPace is made whenever one is
        // called. "Stand" has the walking speed, so entering it after a run brings the agent back
        // from 3.0 to 1.2.
        return asset.Build(
            name => clips.TryGetValue(name, out var clip) ? clip : null,
            name => name switch
            {
                "WalkPace" => () => new AgentPace { speed = WalkSpeed },
                "RunPace" => () => new AgentPace { speed = RunSpeed },
                "Stand" => () => new AgentPace { speed = WalkSpeed },
                _ => null,
            });
    }

    /// <summary>The clips by the names the graph uses.</summary>
    public static Dictionary<string, AnimationClip> Clips()
    {
        // First and last keys match on every bone, so the loop has no jump. The arm is raised to
        // -160 at 0.35 s and cut down to -10 by 0.55 s, passing -85 on the way; without that
        // middle key the rotation would have to cover 150 degrees in one step.
        var attack = Cycle("Enemy Attack", 1.2f, new()
        {
            // Keys less than half a turn apart, so each swing takes the way in front of the body.
            ["UpperArm.R"] = new[] { (0f, new Vector3(-20f, 0f, 0f)), (0.35f, new Vector3(-160f, 0f, -10f)), (0.45f, new Vector3(-85f, 0f, 0f)), (0.55f, new Vector3(-10f, 0f, 10f)), (0.8f, new Vector3(0f, 0f, 0f)), (1.2f, new Vector3(-20f, 0f, 0f)) },
            ["LowerArm.R"] = new[] { (0f, new Vector3(-30f, 0f, 0f)), (0.35f, new Vector3(-60f, 0f, 0f)), (0.45f, new Vector3(-5f, 0f, 0f)), (1.2f, new Vector3(-30f, 0f, 0f)) },
            ["Chest"] = new[] { (0f, new Vector3(10f, 0f, 0f)), (0.35f, new Vector3(0f, -25f, 0f)), (0.55f, new Vector3(25f, 20f, 0f)), (1.2f, new Vector3(10f, 0f, 0f)) },
            ["UpperArm.L"] = new[] { (0f, new Vector3(-40f, 0f, 0f)), (0.6f, new Vector3(-55f, 0f, 0f)), (1.2f, new Vector3(-40f, 0f, 0f)) },
        });
        // Event times follow the arm keys: the sound comes at the top of the swing, and the hit
        // window of 0.2 s encloses the keys at 0.45 and 0.55. Retiming the swing means moving
        // these constants too. The methods are called by name, and nameof keeps those names in
        // step with the controller.
        attack.AddEvent(SwingSoundAt, nameof(NPCController.AttackKnife))
            .AddEvent(HitWindowOpens, nameof(NPCController.TriggerEnable))
            .AddEvent(HitWindowCloses, nameof(NPCController.TriggerDisable));
        // These keys must match the clip names in the graph asset; the longer names such as "Enemy
        // Walk" only label the clips.
        return new Dictionary<string, AnimationClip>
        {
            ["Idle"] = Cycle("Enemy Idle", 2.4f, new()
            {
                ["Chest"] = new[] { (0f, new Vector3(12f, 0f, 0f)), (1.2f, new Vector3(16f, 4f, 2f)), (2.4f, new Vector3(12f, 0f, 0f)) },
                ["Head"] = new[] { (0f, new Vector3(-5f, 0f, 8f)), (1.2f, new Vector3(0f, 15f, 14f)), (2.4f, new Vector3(-5f, 0f, 8f)) },
                ["UpperArm.L"] = new[] { (0f, new Vector3(-5f, 0f, 6f)), (1.2f, new Vector3(-10f, 0f, 8f)), (2.4f, new Vector3(-5f, 0f, 6f)) },
                ["UpperArm.R"] = new[] { (0f, new Vector3(-5f, 0f, -6f)), (1.2f, new Vector3(-10f, 0f, -8f)), (2.4f, new Vector3(-5f, 0f, -6f)) },
            }),
            ["Walk"] = Gait("Enemy Walk", 1.3f, 28f, 22f, 6f, 0.05f),
            ["Run"] = Gait("Enemy Run", 0.7f, 45f, 50f, 22f, 0.08f),
            ["Attack"] = attack,
            ["Hit"] = Cycle("Enemy Hit", 0.45f, new()
            {
                ["Chest"] = new[] { (0f, new Vector3(10f, 0f, 0f)), (0.1f, new Vector3(-25f, 10f, 0f)), (0.45f, new Vector3(10f, 0f, 0f)) },
                ["Head"] = new[] { (0f, Vector3.Zero), (0.1f, new Vector3(-30f, -15f, 0f)), (0.45f, Vector3.Zero) },
            }),
        };
    }

    /// <summary>A walking or running cycle: legs and arms swing in opposition, the body leans and bobs.</summary>
    private static AnimationClip Gait(string name, float period, float legSwing, float armSwing, float lean, float bob)
    {
        // Half and quarter periods place the steps. For the walk, with a period of 1.3 s, the legs
        // change over at 0.65 s and the knee bends peak at 0.325 s on the left and 0.975 s on the
        // right, at 28 * 1.2 = 33.6 degrees.
        float h = period / 2f, q = period / 4f;
        var clip = Cycle(name, period, new()
        {
            ["UpperLeg.L"] = new[] { (0f, new Vector3(-legSwing, 0f, 0f)), (h, new Vector3(legSwing, 0f, 0f)), (period, new Vector3(-legSwing, 0f, 0f)) },
            ["UpperLeg.R"] = new[] { (0f, new Vector3(legSwing, 0f, 0f)), (h, new Vector3(-legSwing, 0f, 0f)), (period, new Vector3(legSwing, 0f, 0f)) },
            ["LowerLeg.L"] = new[] { (0f, new Vector3(5f, 0f, 0f)), (q, new Vector3(legSwing * 1.2f, 0f, 0f)), (h, new Vector3(5f, 0f, 0f)), (period, new Vector3(5f, 0f, 0f)) },
            ["LowerLeg.R"] = new[] { (0f, new Vector3(5f, 0f, 0f)), (h, new Vector3(5f, 0f, 0f)), (h + q, new Vector3(legSwing * 1.2f, 0f, 0f)), (period, new Vector3(5f, 0f, 0f)) },
            ["UpperArm.L"] = new[] { (0f, new Vector3(armSwing, 0f, 6f)), (h, new Vector3(-armSwing, 0f, 6f)), (period, new Vector3(armSwing, 0f, 6f)) },
            ["UpperArm.R"] = new[] { (0f, new Vector3(-armSwing, 0f, -6f)), (h, new Vector3(armSwing, 0f, -6f)), (period, new Vector3(-armSwing, 0f, -6f)) },
            ["Chest"] = new[] { (0f, new Vector3(lean, -6f, 0f)), (h, new Vector3(lean, 6f, 0f)), (period, new Vector3(lean, -6f, 0f)) },
        });
        // The hips rise twice per cycle, once for each step: in the walk from 1.05 to 1.10 and
        // back. The keys are whole local positions, not offsets, which is why the rest height from
        // Figure is repeated.
        clip.AddTrack(new TransformTrack("Hips", TransformChannel.Position)
            .Key(0f, new Vector3(0f, 1.05f, 0f)).Key(q, new Vector3(0f, 1.05f + bob, 0f)).Key(h, new Vector3(0f, 1.05f, 0f))
            .Key(h + q, new Vector3(0f, 1.05f + bob, 0f)).Key(period, new Vector3(0f, 1.05f, 0f)));
        return clip;
    }

    /// <summary>
    /// Makes one rotation track per bone from keys of time in seconds and Euler angles in degrees.
    /// Nothing is checked here: callers give the times in rising order from 0 to length and repeat
    /// the first pose at the end so the cycle closes.
    /// </summary>
    private static AnimationClip Cycle(string name, float length, Dictionary<string, (float Time, Vector3 Euler)[]> rotations)
    {
        var clip = new AnimationClip(name, length);
        foreach (var (bone, keys) in rotations)
        {
            var track = new TransformTrack(bone, TransformChannel.Rotation);
            foreach (var (time, euler) in keys) track.KeyEuler(time, euler);
            clip.AddTrack(track);
        }
        return clip;
    }

    /// <summary>Sets the enemy's navigation pace as its animation enters a walking, running or standing state.</summary>
    private sealed class AgentPace : StateBehaviour
    {
        public float speed;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // The agent is looked up from the animator that entered the state, so no enemy is
            // remembered here and the shared controller can serve several. The speed set lasts
            // until another state with this behaviour is entered.
            var agent = animator.GetComponent<NavAgent>();
            if (agent is not null) agent.Speed = speed;
        }
    }
}
