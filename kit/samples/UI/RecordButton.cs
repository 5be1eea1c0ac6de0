using Platform;
using Platform.UI;
using Velmora.Runtime;

namespace Velmora.Sample.UI
{
    /// <summary>
    /// Push to talk: while the button is held the microphone streams to the character being talked to,
    /// each hold one audio session (AUDIO_SESSION_START when pressed, AUDIO_SESSION_END when released).
    /// While the button is enabled, choosing a character leaves the microphone off; disabling it puts
    /// back the capture state it found.
    /// </summary>
    public class RecordButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPushToTalk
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
