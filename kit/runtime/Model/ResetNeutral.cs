using Platform.Animation;

namespace Velmora.Model
{
    /// <summary>A state behaviour: entering its state puts "MainStatus" back to neutral, so a greeting plays once.</summary>
    public class ResetNeutral : StateBehaviour
    {
        private static readonly int s_MainStatus = Animator.StringToHash("MainStatus");

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger(s_MainStatus, 0);
    }
}
