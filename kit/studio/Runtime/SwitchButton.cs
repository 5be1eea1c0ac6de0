using Platform;
using Platform.UI;

namespace Velmora.Runtime
{
    /// <summary>A toggle's decoration: its image shows while the toggle is off.</summary>
    public class SwitchButton : Behaviour
    {
        public Image? m_Image;

        public void CheckBackground(bool isOn)
        {
            if (m_Image != null) m_Image.Enabled = !isOn;
        }
    }
}
