/*
 * Keeps the panel's layout strings and minimum size in public fields, each paired with a get-only
 * property that reads the field on every call, so a later write to a field shows at once.
 */
using System.Numerics;

namespace Velmora.Util
{
    /// <summary>Layout documents of the authoring tool's panel; nothing reads them at run time.</summary>
    public class VelmoraUISettings
    {
        /// <summary>
        /// Null until assigned, as are the other strings; the getters pass that null on unchecked.
        /// </summary>
        public string? m_Header;
        public string? m_WorkspaceChooser;
        public string? m_SceneChooser;
        public string? m_CharacterChooser;
        public string? m_ApplicationPlaying;
        public string? m_DefaultContentPanel;
        public string? m_DefaultBotPanel;
        public string? m_InputField;
        public string? m_InitBotPanel;
        public string? m_WSChooserBot;
        public string? m_ConnectedBot;
        public string? m_ErrorBot;
        /// <summary>
        /// A struct, so it is (0, 0) rather than null until set.
        /// </summary>
        public Vector2 m_MinSize;

        public string? Header => m_Header;
        public string? WorkspaceChooser => m_WorkspaceChooser;
        public string? SceneChooser => m_SceneChooser;
        public string? CharacterChooser => m_CharacterChooser;
        public string? ApplicationPlaying => m_ApplicationPlaying;
        public string? DefaultContentPanel => m_DefaultContentPanel;
        public string? DefaultBotPanel => m_DefaultBotPanel;
        public string? InputField => m_InputField;
        public string? InitBotPanel => m_InitBotPanel;
        public string? WSChooserBot => m_WSChooserBot;
        /// <summary>
        /// Unlike the getters above, this one and the next add "Panel" to their field's name.
        /// </summary>
        public string? ConnectedBotPanel => m_ConnectedBot;
        public string? ErrorBotPanel => m_ErrorBot;
        /// <summary>
        /// Returns a copy; resizing means assigning the field.
        /// </summary>
        public Vector2 MinSize => m_MinSize;
    }
}
