using System.Numerics;
using Game.Gameplay;
using Platform.Animation;

namespace Game.Scenes;

/// <summary>
/// The player's animator controller: a base layer whose one state carries the walking and running
/// motion (and raises the look-at pass), and one layer per hand. The clips move the arms in front of
/// the camera and raise the events that the player's components answer by name: the flashlight's
/// move between belt and hand and its click, the machete's draw, put-away and hit window, and the
/// draw and swing sounds.
/// </summary>
public static class PlayerAnimation
{
    public const string LeftArm = PlayerPrefab.ViewArmsName + "/" + PlayerPrefab.LeftArmName;
    public const string RightArm = PlayerPrefab.ViewArmsName + "/" + PlayerPrefab.RightArmName;
    public const string BatteryInHand = LeftArm + "/" + PlayerPrefab.BatteryInHandName;
    public const string KitInHand = RightArm + "/" + PlayerPrefab.KitInHandName;

    public const float RaiseLength = 0.45f;
    /// <summary>When the raise clip switches the light on.</summary>
    public const float RaiseClickTime = 0.3f;
    public const float LowerLength = 0.45f;
    public const float DrawLength = 0.5f;
    public const float DrawInHandTime = 0.25f;
    public const float PutAwayLength = 0.5f;
    public const float PutAwayOnBeltTime = 0.3f;
    public const float SwingLength = 0.6f;
    /// <summary>The cutting phase of the swing: the blade hurts only between these times.</summary>
    public const float SwingHitStart = 0.18f;
    public const float SwingHitEnd = 0.36f;

    private static AnimatorController? s_controller;

    /// <summary>The shared asset (every player's animator plays the same one).</summary>
    public static AnimatorController Controller => s_controller ??= Build();

    private static readonly Pose LeftUp = new(new(-0.16f, -0.14f, 0.34f), new(0f, 3f, 0f));
    private static readonly Pose LeftDown = new(new(-0.28f, -0.65f, 0.12f), new(55f, 0f, 0f));
    private static readonly Pose LeftReload = new(new(-0.1f, -0.2f, 0.3f), new(28f, 22f, 0f));
    private static readonly Pose RightUp = new(new(0.18f, -0.17f, 0.34f), new(-10f, -6f, 0f));
    private static readonly Pose RightDown = new(new(0.28f, -0.65f, 0.12f), new(55f, 0f, 0f));
    private static readonly Pose RightWindUp = new(new(0.34f, -0.06f, 0.22f), new(-35f, -35f, 25f));
    private static readonly Pose RightSlash = new(new(-0.16f, -0.32f, 0.42f), new(35f, 45f, -25f));
    private static readonly Pose RightKit = new(new(0.06f, -0.18f, 0.3f), new(20f, -25f, 0f));

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Player");
        c.AddParameter("Walk", AnimatorParameterType.Float);
        c.AddParameter("Strafe", AnimatorParameterType.Float);
        c.AddParameter("Running", AnimatorParameterType.Bool);
        c.AddParameter("Treatment", AnimatorParameterType.Bool);
        c.AddParameter("Machete", AnimatorParameterType.Bool);
        c.AddParameter("Flashlight", AnimatorParameterType.Bool);
        c.AddParameter("Reload", AnimatorParameterType.Bool);
        c.AddParameter("LeftMouseClick", AnimatorParameterType.Trigger);

        c.BaseLayer.IkPass = true;
        c.AddState("Locomotion", new AnimationClip("Locomotion", 1f, loop: true)).AddBehaviour<PlayerLocomotion>();

        BuildFlashlightHand(c.AddLayer("Flashlight Hand"));
        BuildMacheteHand(c.AddLayer("Machete Hand"));
        return c;
    }

    // Raise and lower always play to their end, so every click that switches the light on is
    // followed by the one that switches it off again.
    private static void BuildFlashlightHand(AnimatorLayer layer)
    {
        layer.DefaultWeight = 1f;
        var empty = layer.AddState("Empty", Hold("Left Down", LeftArm, LeftDown, BatteryInHand, shown: false));
        var raise = layer.AddState("Raise", Move("Raise Flashlight", RaiseLength, LeftArm, LeftDown, LeftUp, BatteryInHand)
            .AddEvent(0f, nameof(FlashlightSystem.EnableFlashlight))
            .AddEvent(RaiseClickTime, nameof(FlashlightSystem.FlashlightClickSound)));
        var hold = layer.AddState("Hold", Sway("Hold Flashlight", LeftArm, LeftUp, BatteryInHand));
        var lower = layer.AddState("Lower", Move("Lower Flashlight", LowerLength, LeftArm, LeftUp, LeftDown, BatteryInHand)
            .AddEvent(0.05f, nameof(FlashlightSystem.FlashlightClickSound))
            .AddEvent(LowerLength, nameof(FlashlightSystem.DisableFlashlight)));
        var reloadRaised = layer.AddState("Reload Raised", Hold("Change Battery", LeftArm, LeftReload, BatteryInHand, shown: true));
        var reloadLowered = layer.AddState("Reload Lowered", reloadRaised.Clip);

        empty.AddTransition(raise).AddCondition(AnimatorConditionMode.If, "Flashlight");
        empty.AddTransition(reloadLowered).AddCondition(AnimatorConditionMode.If, "Reload");
        raise.AddTransition(hold).WithExitTime(1f);
        hold.AddTransition(lower).AddCondition(AnimatorConditionMode.IfNot, "Flashlight");
        hold.AddTransition(reloadRaised).AddCondition(AnimatorConditionMode.If, "Reload");
        lower.AddTransition(empty).WithExitTime(1f);
        reloadRaised.AddTransition(lower).AddCondition(AnimatorConditionMode.IfNot, "Reload").AddCondition(AnimatorConditionMode.IfNot, "Flashlight");
        reloadRaised.AddTransition(hold).AddCondition(AnimatorConditionMode.IfNot, "Reload");
        reloadLowered.AddTransition(empty).AddCondition(AnimatorConditionMode.IfNot, "Reload");
    }

    // The swing plays to its end, so the hit window it opens is always closed again.
    private static void BuildMacheteHand(AnimatorLayer layer)
    {
        layer.DefaultWeight = 1f;
        var empty = layer.AddState("Empty", Hold("Right Down", RightArm, RightDown, KitInHand, shown: false));
        var draw = layer.AddState("Draw", Move("Draw Machete", DrawLength, RightArm, RightDown, RightUp, KitInHand)
            .AddEvent(0f, nameof(PlayerController.GetFromSoundEvent))
            .AddEvent(DrawInHandTime, nameof(CombatSystem.EnableWeapon)));
        var idle = layer.AddState("Machete Idle", Sway("Hold Machete", RightArm, RightUp, KitInHand));
        var swing = layer.AddState("Swing", Swing());
        var putAway = layer.AddState("Put Away", Move("Put Machete Away", PutAwayLength, RightArm, RightUp, RightDown, KitInHand)
            .AddEvent(PutAwayOnBeltTime, nameof(CombatSystem.DisableWeapon)));
        putAway.AddBehaviour<ForgetSwing>();
        var treatment = layer.AddState("Treatment", Hold("Apply First Aid", RightArm, RightKit, KitInHand, shown: true));

        empty.AddTransition(draw).AddCondition(AnimatorConditionMode.If, "Machete");
        empty.AddTransition(treatment).AddCondition(AnimatorConditionMode.If, "Treatment");
        draw.AddTransition(idle).WithExitTime(1f);
        idle.AddTransition(putAway).AddCondition(AnimatorConditionMode.IfNot, "Machete");
        idle.AddTransition(swing).AddCondition(AnimatorConditionMode.If, "LeftMouseClick");
        swing.AddTransition(idle).WithExitTime(1f);
        putAway.AddTransition(empty).WithExitTime(1f);
        treatment.AddTransition(empty).AddCondition(AnimatorConditionMode.IfNot, "Treatment");
    }

    private static AnimationClip Swing()
    {
        var position = new TransformTrack(RightArm, TransformChannel.Position)
            .Key(0f, RightUp.Position).Key(0.14f, RightWindUp.Position).Key(0.34f, RightSlash.Position).Key(SwingLength, RightUp.Position);
        var rotation = new TransformTrack(RightArm, TransformChannel.Rotation)
            .KeyEuler(0f, RightUp.Euler).KeyEuler(0.14f, RightWindUp.Euler).KeyEuler(0.34f, RightSlash.Euler).KeyEuler(SwingLength, RightUp.Euler);
        return new AnimationClip("Swing Machete", SwingLength)
            .AddTrack(position).AddTrack(rotation).AddTrack(Prop(KitInHand, false, SwingLength))
            .AddEvent(0.05f, nameof(PlayerController.AttackSoundEvent))
            .AddEvent(SwingHitStart, nameof(CombatSystem.TriggerEnable))
            .AddEvent(SwingHitEnd, nameof(CombatSystem.TriggerDisable));
    }

    private static AnimationClip Hold(string name, string arm, Pose pose, string prop, bool shown)
        => new AnimationClip(name, 1f, loop: true)
            .AddTrack(new TransformTrack(arm, TransformChannel.Position).Key(0f, pose.Position).Key(1f, pose.Position))
            .AddTrack(new TransformTrack(arm, TransformChannel.Rotation).KeyEuler(0f, pose.Euler).KeyEuler(1f, pose.Euler))
            .AddTrack(Prop(prop, shown, 1f));

    private static AnimationClip Move(string name, float length, string arm, Pose from, Pose to, string prop)
        => new AnimationClip(name, length)
            .AddTrack(new TransformTrack(arm, TransformChannel.Position).Key(0f, from.Position).Key(length, to.Position))
            .AddTrack(new TransformTrack(arm, TransformChannel.Rotation).KeyEuler(0f, from.Euler).KeyEuler(length, to.Euler))
            .AddTrack(Prop(prop, false, length));

    // A slow breathing sway of a raised hand.
    private static AnimationClip Sway(string name, string arm, Pose pose, string prop)
    {
        var low = pose.Position + new Vector3(0.004f, -0.012f, 0f);
        return new AnimationClip(name, 2.4f, loop: true)
            .AddTrack(new TransformTrack(arm, TransformChannel.Position).Key(0f, pose.Position).Key(1.2f, low).Key(2.4f, pose.Position))
            .AddTrack(new TransformTrack(arm, TransformChannel.Rotation).KeyEuler(0f, pose.Euler).KeyEuler(1.2f, pose.Euler + new Vector3(1.5f, 0f, 0f)).KeyEuler(2.4f, pose.Euler))
            .AddTrack(Prop(prop, false, 2.4f));
    }

    // Small props in the hand (a battery, a kit) show only in their own clips: scaled to nothing elsewhere.
    private static TransformTrack Prop(string path, bool shown, float length)
    {
        var scale = shown ? Vector3.One : Vector3.Zero;
        return new TransformTrack(path, TransformChannel.Scale).Key(0f, scale).Key(length, scale);
    }

    private readonly record struct Pose(Vector3 Position, Vector3 Euler);

    /// <summary>A click queued while the machete is put away must not swing it the next time it is drawn.</summary>
    private sealed class ForgetSwing : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.ResetTrigger("LeftMouseClick");
    }
}
