using System.Text.Json.Serialization;
using Platform;
using Platform.Rendering;
using Velmora.Grpc;

namespace Velmora.Util
{
    /// <summary>The kit's folders, defaults and switches.</summary>
    public class VelmoraSettings
    {
        public string? m_ThumbnailFolder;
        public string? m_AvatarFolder;
        public string? m_CharacterDataFolder;
        public string? m_SceneDataFolder;
        public string? m_WorkspaceDataFolder;
        public string? m_KeySecretDataFolder;

        /// <summary>The packaged portrait loaded as <see cref="m_DefaultThumbnail"/> when the settings name none.</summary>
        public const string k_DefaultThumbnailPath = "Portraits/DefaultPortrait";

        /// <summary>Portrait shown when a character has none; set by the scene or loaded with the content.</summary>
        [JsonIgnore]
        public Texture2D? m_DefaultThumbnail;

        /// <summary>Avatar used when a character has no model address; set by the scene that owns the model.</summary>
        [JsonIgnore]
        public GameObject? m_DefaultAvatar;

        public VelmoraWorkspaceData? m_DefaultWorkspace;
        public bool m_EnableVerboseLog;
        public bool m_EnableSharedCharacters = true;
        public bool m_AutoGenerateCharacter = true;

        public string? ThumbnailPath => m_ThumbnailFolder;
        public string? AvatarPath => m_AvatarFolder;
        public string? CharacterDataPath => m_CharacterDataFolder;
        public string? VelmoraSceneDataPath => m_SceneDataFolder;
        public string? WorkspaceDataPath => m_WorkspaceDataFolder;
        public string? KeySecretDataPath => m_KeySecretDataFolder;

        [JsonIgnore]
        public Texture2D? DefaultThumbnail => m_DefaultThumbnail;

        [JsonIgnore]
        public GameObject? DefaultAvatar
        {
            get => m_DefaultAvatar;
            set => m_DefaultAvatar = value;
        }

        public VelmoraWorkspaceData? DefaultWorkspace => m_DefaultWorkspace;
        public bool IsVerboseLog => m_EnableVerboseLog;
        public bool EnableSharedCharacters => m_EnableSharedCharacters;
        public bool AutoGenerateCharacter => m_AutoGenerateCharacter;

        /// <summary>What the kit can play: everything but emotion streaming and silence events.</summary>
        public CapabilitiesRequest Capabilities => new CapabilitiesRequest
        {
            Animations = true,
            Audio = true,
            Emotions = true,
            Gestures = true,
            Interruptions = true,
            Text = true,
            Triggers = true,
            TurnBasedStt = true,
            PhonemeInfo = true,
        };
    }
}
