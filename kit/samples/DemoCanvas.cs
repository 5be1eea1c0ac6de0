using System.Globalization;
using Platform;
using Platform.UI;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Sample
{
    /// <summary>
    /// Base of the status panels: a title and a content text that follow the scene's controller (its
    /// state and its change of character; derived panels may also take its packets).
    /// </summary>
    // Titles are read by the player, so they follow the player's culture.
    public class DemoCanvas : Behaviour
    {
        public StyledText? m_Title;
        public StyledText? m_Content;

        private VelmoraController? m_Subscribed;
        private bool m_Started;

        /// <summary>Whether the panel takes the controller's packets too.</summary>
        protected virtual bool ListensToPackets => false;

        protected override void Start()
        {
            m_Started = true;
            Subscribe();
        }

        // A panel shown again (it may sit on a canvas that is toggled) listens again.
        protected override void OnEnable()
        {
            if (m_Started) Subscribe();
        }

        protected override void OnDisable()
        {
            if (m_Subscribed == null) return;
            if (m_Subscribed)
            {
                m_Subscribed.OnStateChanged -= OnStatusChanged;
                m_Subscribed.OnCharacterChanged -= OnCharacterChanged;
                m_Subscribed.OnPacketReceived -= OnPacketEvents;
            }
            m_Subscribed = null;
        }

        private void Subscribe()
        {
            OnDisable();
            var controller = VelmoraController.Instance;
            if (controller == null) return;
            m_Subscribed = controller;
            controller.OnStateChanged += OnStatusChanged;
            controller.OnCharacterChanged += OnCharacterChanged;
            if (ListensToPackets) controller.OnPacketReceived += OnPacketEvents;
            // The controller may have started first (its authentication begins at its own start): take
            // up the state it is in, or a panel would wait for a change that has already happened.
            OnStatusChanged(VelmoraController.State);
        }

        protected virtual void OnStatusChanged(ControllerStates incomingStatus)
        {
            SetTitle(string.Format(CultureInfo.CurrentCulture, "Velmora {0}", incomingStatus));
        }

        protected virtual void OnCharacterChanged(VelmoraCharacter? oldCharacter, VelmoraCharacter? newCharacter)
        {
            if (oldCharacter != null && newCharacter == null) SetTitle("Velmora Disconnected!");
            else if (oldCharacter == null && newCharacter != null) SetTitle("Velmora Connected!");
        }

        protected virtual void OnPacketEvents(VelmoraPacket packet)
        {
        }

        /// <summary>The title, written by the panel itself (its markup applies).</summary>
        protected void SetTitle(string text)
        {
            if (m_Title != null) m_Title.Text = text;
        }

        protected void SetContent(string text)
        {
            if (m_Content != null) m_Content.Text = text;
        }

        /// <summary>Text from the service (names, lines) made to show literally in a label.</summary>
        protected static string Literal(string? text) => TextMarkup.Escape(text ?? "");
    }
}
