using Platform;
using Platform.UI;
using Velmora.Runtime;

namespace Velmora.Sample.UI
{
    /// <summary>Push to talk: the microphone streams while the button is held; disabling it puts back the capture state it found.</summary>
    public class RecordButton : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public bool m_IsCapturingBeforeReset;

        protected override void OnEnable()
        {
            m_IsCapturingBeforeReset = VelmoraController.IsCapturing;
            VelmoraController.IsCapturing = false;
        }

        protected override void OnDisable()
        {
            VelmoraController.IsCapturing = m_IsCapturingBeforeReset;
        }

        public void OnPointerDown(PointerEventData eventData) => VelmoraController.IsCapturing = true;

        public void OnPointerUp(PointerEventData eventData) => VelmoraController.IsCapturing = false;
    }
}
