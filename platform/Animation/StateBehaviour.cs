namespace Platform.Animation;

/// <summary>
/// Logic attached to an <see cref="AnimatorState"/> (see <see cref="AnimatorState.AddBehaviour{T}"/>).
/// Every animator gets its own instance, so fields are per animator. Exceptions are logged.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The state became current (at the start of the transition into it).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Each animator update while the state plays (as current or as the target of a transition).</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>The state stopped playing (at the end of the transition out of it).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
