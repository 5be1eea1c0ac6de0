using System.Text.Json.Serialization;

namespace Velmora.Util
{
    /// <summary>What is current: server, workspace, scene, character and API key.</summary>
    public class VelmoraGameSettings
    {
        public VelmoraServerConfig? currentServer;
        public VelmoraWorkspaceData? currentWorkspace;
        public VelmoraSceneData? currentScene;
        public VelmoraCharacterData? currentCharacter;

        /// <summary>Set at run time from the user's own settings or by the studio browser; never packaged.</summary>
        [JsonIgnore]
        public VelmoraKeySecret? currentKey;

        /// <summary>Setting a workspace clears the current scene and key (they belong to the old one).</summary>
        [JsonIgnore]
        public VelmoraWorkspaceData? CurrentWorkspace
        {
            get => currentWorkspace;
            set
            {
                currentWorkspace = value;
                currentScene = null;
                currentKey = null;
            }
        }

        public VelmoraKeySecret? KeySecret => currentKey ?? currentWorkspace?.DefaultKey;

        public string RuntimeServer => currentServer?.RuntimeServer ?? "";

        public string StudioServer => currentServer?.StudioServer ?? "";

        public string? APIKey => KeySecret?.key;

        public string? APISecret => KeySecret?.secret;
    }
}
