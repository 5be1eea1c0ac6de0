namespace Platform.Animation;

/// <summary>
/// A component beside an <see cref="Animator"/> with <see cref="Animator.ApplyRootMotion"/> that moves
/// the object itself (a character mover, say) from <see cref="Animator.DeltaPosition"/> and
/// <see cref="Animator.DeltaRotation"/>. Without one the animator moves the transform directly.
/// </summary>
public interface IRootMotionReceiver
{
    void OnAnimatorMove(Animator animator);
}
