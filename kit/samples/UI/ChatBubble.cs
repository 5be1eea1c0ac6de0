using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Velmora.Sample.UI
{
    /// <summary>One line of a chat log: the speaker's name and portrait and what they said.</summary>
    public class ChatBubble : Behaviour
    {
        public StyledText? m_TextField;
        public RawImage? m_Icon;
        public StyledText? m_CharacterName;

        /// <summary>The line as shown; set literally (markup in it is shown, not applied).</summary>
        public string Text
        {
            get => m_TextField?.DisplayText ?? "";
            set => m_TextField?.SetLiteral(value);
        }

        public string CharacterName
        {
            get => m_CharacterName?.DisplayText ?? "";
            set => m_CharacterName?.SetLiteral(value);
        }

        /// <summary>The portrait widget itself.</summary>
        public RawImage? Icon
        {
            get => m_Icon;
            set => m_Icon = value;
        }

        /// <summary>The height of the bubble's rectangle plus 20 (the room between two bubbles).</summary>
        public float Height => UIElement.EnsureRect(GameObject).Size.Y + 20f;

        /// <summary>Names the speaker and shows the portrait; the text only when one is given.</summary>
        public void SetBubble(string charName, Texture2D? thumbnail, string text = "")
        {
            CharacterName = charName;
            if (m_Icon != null) m_Icon.Texture = thumbnail;
            if (!string.IsNullOrEmpty(text)) Text = text;
        }
    }
}
