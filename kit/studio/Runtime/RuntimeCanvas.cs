using Platform;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Studio
{
    /// <summary>
    /// The character browser's screen of the conversation scene, one per scene. Going back to the lobby
    /// ends the conversation (the controller's object is destroyed, which closes its session), switches
    /// the player off and the browser's own camera on.
    /// </summary>
    public class RuntimeCanvas : SingletonBehavior<RuntimeCanvas>
    {
        /// <summary>The scene object of the sample player.</summary>
        public GameObject? m_VelmoraPlayer;

        /// <summary>The browser's own camera object.</summary>
        public GameObject? m_UICamera;

        protected VelmoraController? m_CurrentController;

        protected override void Start()
        {
            m_CurrentController = VelmoraController.Instance;
        }

        public void BackToLobby()
        {
            var controller = m_CurrentController != null ? m_CurrentController : VelmoraController.Instance;
            if (controller != null)
            {
                VelmoraLog.Log("Destroy it");
                Destroy(controller.GameObject);
            }
            m_CurrentController = null;
            if (m_VelmoraPlayer != null) m_VelmoraPlayer.SetActive(false);
            if (m_UICamera != null) m_UICamera.SetActive(true);
        }
    }
}
