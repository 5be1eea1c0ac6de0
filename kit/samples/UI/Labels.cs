using Platform.UI;

namespace Velmora.Sample.UI
{
    /// <summary>Puts text from outside (the player's lines, a character's words and names) into labels literally.</summary>
    internal static class Labels
    {
        public static void SetLiteral(TextLabel? label, string? text)
        {
            if (label == null) return;
            label.Text = label.RichText ? TextMarkup.Escape(text ?? "") : text ?? "";
        }

        /// <summary>What a label shows, without markup.</summary>
        public static string Shown(TextLabel? label) => label == null ? "" : label.DisplayText;
    }
}
