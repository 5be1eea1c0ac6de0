/*
 * Keeps two views of one character side by side: what the service sent, and what the animator
 * holds. Packets passed on by the base panel's subscription fill the emotion and gesture pairs,
 * while the button methods write integers straight into the animator and leave those pairs alone.
 * A character change supplies the animator both halves depend on; until there is one, no status
 * text is written. Each frame the update compares all these values with the last ones shown and
 * rebuilds the text only on a difference.
 */
using System.Globalization;
using Platform;
using Platform.Animation;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;

namespace Velmora.Sample
{
    /// <summary>
    /// Shows the emotion and gesture the service sent for the current character beside what its
    /// animator shows, and lets buttons set the animator directly (nothing goes to the service).
    /// </summary>
    // Titles and status lines are read by the player, so they follow the player's culture.
    public class EmotionCanvas : DemoCanvas
    {
        /// <summary>
        /// Hashes of the animator's integer parameters, computed once and shared; the strings must
        /// match the parameter names in the character's animator.
        /// </summary>
        protected static readonly int s_Emotion = Animator.StringToHash("Emotion");
        protected static readonly int s_Gesture = Animator.StringToHash("Gesture");
        protected static readonly int s_Motion = Animator.StringToHash("MainStatus");

        protected Animator? m_Animator;
        protected string m_CharName = "";
        protected GestureType m_CurrentGesture;
        protected GestureType m_LastGesture;
        protected SpaffCode m_CurrentSpaff;
        protected SpaffCode m_LastSpaff;

        /// <summary>
        /// Makes the base class subscribe OnPacketEvents; with false, the received emotion and
        /// gesture would never change.
        /// </summary>
        protected override bool ListensToPackets => true;

        /// <summary>The emotion last received; setting it keeps the one before as the last.</summary>
        public SpaffCode Emotion
        {
            get => m_CurrentSpaff;
            set
            {
                // The old value must be saved before it is overwritten. Receiving A, B, B gives
                // the pairs (A, B) and then (B, B), so a repeat makes last and current equal
                // again.
                m_LastSpaff = m_CurrentSpaff;
                m_CurrentSpaff = value;
            }
        }

        public GestureType Gesture
        {
            get => m_CurrentGesture;
            set
            {
                m_LastGesture = m_CurrentGesture;
                m_CurrentGesture = value;
            }
        }

        public void SendEmotion(int emotion)
        {
            if (!CanSet()) return;
            m_Animator!.SetInteger(s_Emotion, emotion);
            // The enum is written with its namespace because the plain name Emotion means the
            // property here. A number the enum doesn't define is still set and appears in the
            // title as digits.
            SetTitle(string.Format(CultureInfo.CurrentCulture, "Set Emotion {0}", (Velmora.Util.Emotion)emotion));
        }

        public void SendGesture(int gesture)
        {
            if (!CanSet()) return;
            m_Animator!.SetInteger(s_Gesture, gesture);
            SetTitle(string.Format(CultureInfo.CurrentCulture, "Set Gesture {0}", (Velmora.Util.Gesture)gesture));
        }

        public void SetMainStatus(int mainStatus)
        {
            if (!CanSet()) return;
            m_Animator!.SetInteger(s_Motion, mainStatus);
            SetTitle(string.Format(CultureInfo.CurrentCulture, "Set Main {0}", (AnimMainStatus)mainStatus));
        }

        /// <summary>
        /// Both checks are needed: a disconnect leaves m_Animator set, and a connected character
        /// may have no Animator. The callers' null-forgiving access relies on this.
        /// </summary>
        private bool CanSet() => VelmoraController.Instance?.CurrentCharacter != null && m_Animator != null;

        protected override void OnCharacterChanged(VelmoraCharacter? oldCharacter, VelmoraCharacter? newCharacter)
        {
            // Tested first, so a direct switch from one character to another announces only the
            // new one and takes over its animator.
            if (newCharacter != null)
            {
                // The title applies markup, so the name is escaped to show as plain characters.
                SetTitle(Literal(newCharacter.Name) + " connected!");
                m_Animator = newCharacter.GetComponent<Animator>();
            }
            else if (oldCharacter != null)
            {
                SetTitle(Literal(oldCharacter.Name) + " Disconnected!");
            }
        }

        protected override void OnPacketEvents(VelmoraPacket packet)
        {
            var current = VelmoraController.Instance?.CurrentCharacter;
            // Packets that don't involve the current character are dropped, as are all packets
            // while its ID is empty.
            if (current == null || !packet.Involves(current.ID) || string.IsNullOrEmpty(current.ID)) return;
            switch (packet)
            {
                case EmotionEvent emotion:
                    Emotion = emotion.SpaffCode;
                    SetTitle(string.Format(CultureInfo.CurrentCulture, "Get Emotion {0}", emotion.SpaffCode));
                    break;
                case GestureEvent gesture:
                    Gesture = gesture.Simple;
                    SetTitle(string.Format(CultureInfo.CurrentCulture, "Get Gesture {0}", gesture.Simple));
                    break;
            }
        }

        // What the status text was last made from: it is made again only when one of these changes, not every frame.
        private (SpaffCode, SpaffCode, GestureType, GestureType, int, int, int, Animator?)? m_Shown;

        protected override void Update()
        {
            if (m_Animator == null) return;
            var shown = (m_CurrentSpaff, m_LastSpaff, m_CurrentGesture, m_LastGesture,
                m_Animator.GetInteger(s_Emotion), m_Animator.GetInteger(s_Gesture), m_Animator.GetInteger(s_Motion), (Animator?)m_Animator);
            // m_Shown starts as null, which equals no tuple, so the first update with an animator
            // always writes the text.
            if (m_Shown == shown) return;
            m_Shown = shown;
            SetContent(ServerStatus() + "\n" + ClientStatus(m_Animator));
        }

        /// <summary>The emotion and gesture received: one name while it is unchanged, the last and the current after a change.</summary>
        public string ServerStatus()
        {
            string emotion = m_CurrentSpaff == m_LastSpaff ? m_CurrentSpaff.ToString() : string.Format(CultureInfo.CurrentCulture, "Last: {0} Current: {1}", m_LastSpaff, m_CurrentSpaff);
            string gesture;
            // An unchanged gesture of value 0 leaves the line empty; a change from or to 0 still
            // shows both names.
            if (m_LastGesture == m_CurrentGesture) gesture = m_CurrentGesture == 0 ? "" : "Gesture: <color=green>" + m_CurrentGesture + "</color>";
            else gesture = string.Format(CultureInfo.CurrentCulture, "Gesture\nLast: {0} Current: {1}", m_LastGesture, m_CurrentGesture);
            return "Server Status:\nEmotion: <color=green>" + emotion + "</color>\n" + gesture;
        }

        /// <summary>
        /// Reads the animator itself, so values set by something other than the buttons show up
        /// too.
        /// </summary>
        private static string ClientStatus(Animator animator) =>
            string.Format(CultureInfo.CurrentCulture, "Client Status:\nEmotion: <color=green>{0}</color>\tGesture: <color=green>{1}</color>\nMain Status: <color=green>{2}</color>",
                (Velmora.Util.Emotion)animator.GetInteger(s_Emotion), (Velmora.Util.Gesture)animator.GetInteger(s_Gesture), (AnimMainStatus)animator.GetInteger(s_Motion));
    }
}
