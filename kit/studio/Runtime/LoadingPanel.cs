using Platform;
using Platform.UI;

namespace Velmora.Runtime
{
    /// <summary>The progress and error panel: either the progress group or the message box is shown.</summary>
    public class LoadingPanel : Behaviour
    {
        public GameObject? m_MessageBox;
        public GameObject? m_LoadingPanel;
        public Text? m_LoadingProgress;
        public Text? m_Title;
        public Text? m_Content;

        public void ShowError(string title, string content)
        {
            if (m_LoadingPanel != null) m_LoadingPanel.SetActive(false);
            if (m_MessageBox != null) m_MessageBox.SetActive(true);
            // Service messages are outside text: shown as they are, never as markup.
            m_Title?.SetLiteral(title);
            m_Content?.SetLiteral(content);
        }

        public void ShowWait(string progress)
        {
            if (m_LoadingPanel != null) m_LoadingPanel.SetActive(true);
            if (m_MessageBox != null) m_MessageBox.SetActive(false);
            m_LoadingProgress?.SetLiteral("Loading..." + progress + "%");
        }
    }
}
