using System;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Collision;

namespace Game.Gameplay;

/// <summary>
/// The player's walking and running clip as motion: while its state plays it moves the character
/// mover by the animator's "Walk" and "Strafe" floats (forward runs faster with "Running"), with
/// gravity, so the animation is what carries the body and walls stop it.
/// </summary>
public sealed class PlayerLocomotion : StateBehaviour
{
    /// <summary>Metres per second at full axis, forwards.</summary>
    public const float WalkSpeed = 1.8f;
    /// <summary>Metres per second backwards and sideways.</summary>
    public const float SideSpeed = 1.4f;
    public const float RunSpeed = 4.2f;

    private static readonly int WalkId = Animator.StringToHash("Walk");
    private static readonly int StrafeId = Animator.StringToHash("Strafe");
    private static readonly int RunningId = Animator.StringToHash("Running");

    private CharacterMover? _mover;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_mover is null || _mover.IsDestroyed) _mover = animator.GetComponent<CharacterMover>();
        if (_mover is null) return;
        _mover.SimpleMove(Velocity(animator.GetFloat(WalkId), animator.GetFloat(StrafeId), animator.GetBool(RunningId), animator.Transform.Rotation));
    }

    /// <summary>World velocity for the axes in the body's frame (a diagonal is no faster than straight on).</summary>
    public static Vector3 Velocity(float walk, float strafe, bool running, Quaternion body)
    {
        float forward = walk > 0f ? walk * (running ? RunSpeed : WalkSpeed) : walk * SideSpeed;
        var local = new Vector3(strafe * SideSpeed, 0f, forward);
        float cap = MathF.Max(MathF.Abs(forward), MathF.Abs(strafe * SideSpeed));
        if (local.Length() > cap && cap > 0f) local = Vector3.Normalize(local) * cap;
        return Vector3.Transform(local, body);
    }
}
