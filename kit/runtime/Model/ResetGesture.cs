using Platform.Animation;

namespace Velmora.Model
{
    /// <summary>
    /// A state behaviour of the default controller: entering a gesture's state puts "Gesture" back to
    /// neutral, so the gesture plays once instead of starting again each time it ends.
    /// </summary>
    public class ResetGesture : StateBehaviour
    {
        private static readonly int s_Gesture = Animator.StringToHash("Gesture");

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger(s_Gesture, 0);
    }
}
