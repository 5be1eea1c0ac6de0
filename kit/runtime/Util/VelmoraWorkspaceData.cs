using System.Collections.Generic;

namespace Velmora.Util
{
    /// <summary>A workspace of the character service with its characters, scenes and API keys.</summary>
    public class VelmoraWorkspaceData
    {
        public string? name;
        public string? title;

        /// <summary>"workspaces/{workspace}", the parent of the workspace's lists.</summary>
        public string? fullName;

        public List<VelmoraCharacterData>? characters;
        public List<VelmoraSceneData>? scenes;

        /// <summary>The workspace's API keys.</summary>
        public List<VelmoraKeySecret>? integrations;

        public int index;

        public VelmoraKeySecret? DefaultKey => integrations != null && integrations.Count > 0 ? integrations[0] : null;

        public bool IsValid =>
            integrations != null && integrations.Count > 0
            && scenes != null && scenes.Count > 0
            && characters != null && characters.Count > 0;
    }
}
