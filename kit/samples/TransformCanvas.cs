using System.Collections;
using Platform;
using Velmora.Model;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Sample
{
    /// <summary>
    /// A small puzzle: the puzzle character is greeted with its first trigger, and a line of the player
    /// that holds the spell (three W close together) sends its second trigger and turns the stone into
    /// the character's avatar.
    /// </summary>
    public class TransformCanvas : DemoCanvas
    {
        private const float k_HintDelay = 60f;
        private const int k_SpellLetters = 3;
        private const int k_SpellSpan = 4;

        /// <summary>Shown before the spell.</summary>
        public GameObject? m_Stone;

        /// <summary>Shown after it.</summary>
        public GameObject? m_Avatar;

        /// <summary>The character that runs the puzzle.</summary>
        public VelmoraCharacterData? m_CharData;

        /// <summary>Lip sync of the avatar.</summary>
        public VelmoraLipAnimation? m_LipAnimation;

        protected VelmoraCharacter? m_CurrentCharacter;

        protected override bool ListensToPackets => true;

        protected override void Start()
        {
            base.Start();
            StartRoutine(Hint());
        }

        private IEnumerator Hint()
        {
            yield return new WaitForSeconds(k_HintDelay);
            SetContent("The answer for the spell is <color=green>WWW</color>\nTry say that!");
        }

        protected override void OnCharacterChanged(VelmoraCharacter? oldCharacter, VelmoraCharacter? newCharacter)
        {
            if (newCharacter == null)
            {
                if (oldCharacter != null) SetTitle(Literal(oldCharacter.Name) + " Disconnected!");
                return;
            }
            SetTitle(Literal(newCharacter.Name) + " connected!");
            m_CurrentCharacter = newCharacter;
            if (m_CharData != null && newCharacter.Data != null && newCharacter.Data.characterName == m_CharData.characterName)
            {
                SendTriggerOf(newCharacter, 0);
            }
        }

        protected override void OnPacketEvents(VelmoraPacket packet)
        {
            var current = m_CurrentCharacter;
            if (current == null || !current || packet is not TextEvent text) return;
            if (packet.Routing?.Target?.Id != current.ID || string.IsNullOrEmpty(current.ID)) return;
            if (!HasSpell(text.Text)) return;
            SendTriggerOf(current, 1);
            if (m_Stone != null) m_Stone.SetActive(false);
            if (m_Avatar != null) m_Avatar.SetActive(true);
            if (m_LipAnimation != null) m_LipAnimation.Init();
        }

        /// <summary>At least three W (either case) in the text, the last at most four characters after the first.</summary>
        public static bool HasSpell(string? text)
        {
            if (string.IsNullOrEmpty(text)) return false;
            int count = 0, first = -1, last = -1;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] != 'W' && text[i] != 'w') continue;
                count++;
                if (first < 0) first = i;
                last = i;
            }
            int span = last - first;
            return count >= k_SpellLetters && span >= 1 && span <= k_SpellSpan;
        }

        // A character whose data lists fewer triggers has nothing to send.
        private static void SendTriggerOf(VelmoraCharacter character, int index)
        {
            var triggers = character.Data?.triggers;
            if (triggers == null || triggers.Count <= index || string.IsNullOrEmpty(triggers[index]))
            {
                VelmoraLog.LogWarning(character.CharacterName + " has no trigger " + index + " for the puzzle.");
                return;
            }
            character.SendTrigger(triggers[index]);
        }
    }
}
