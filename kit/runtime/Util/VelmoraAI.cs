using System.Text.Json.Serialization;
using Platform;
using Platform.Web;
using Velmora.Model;
using Velmora.Runtime;

namespace Velmora.Util
{
    /// <summary>
    /// The kit's global settings: loaded from the resource "GlobalSettings/VelmoraAI", then given the
    /// user's own API key, secret and server choice from their settings file or the environment; the
    /// server's extra root certificate is then trusted by the world's web client too.
    /// </summary>
    public class VelmoraAI
    {
        public const string k_CompanyName = "Velmora.AI";
        public const string k_GlobalDataPath = "GlobalSettings/VelmoraAI";

        public VelmoraGameSettings? m_GameSettings;
        public VelmoraSettings? m_DefaultSettings;
        public VelmoraUserSettings? m_UserSettings;
        public VelmoraUISettings? m_UISettings;

        /// <summary>The global file downloader; its switches and time limits may be set in the settings file.</summary>
        public VelmoraFileDownloader? m_FileDownloader;

        /// <summary>Object whose avatar-loader component is the global avatar loader; set by the scene.</summary>
        [JsonIgnore]
        public GameObject? m_AvatarLoader;

        [JsonIgnore]
        public GameObject? m_PlayerController;

        [JsonIgnore]
        public VelmoraController? m_ControllerPrefab;

        [JsonIgnore]
        public VelmoraCharacter? m_CharacterPrefab;

        /// <summary>Why the user's settings were refused when these settings were loaded; none when they were taken.</summary>
        [JsonIgnore]
        public string? m_SettingsError;

        private static VelmoraAI? s_Instance;
        private static World? s_LoadedIn;
        private static bool s_Loaded;

        /// <summary>
        /// The cached settings, loaded once per world (tests run many worlds with their own content).
        /// None when the resource is missing or unreadable; that is logged once.
        /// </summary>
        public static VelmoraAI? Instance
        {
            get
            {
                var world = World.HasCurrent ? World.Current : null;
                if (!s_Loaded || !ReferenceEquals(s_LoadedIn, world))
                {
                    s_Instance = Load();
                    s_LoadedIn = world;
                    s_Loaded = true;
                }
                return s_Instance;
            }
        }

        public static VelmoraGameSettings? Game => Instance?.m_GameSettings;

        public static VelmoraSettings? Settings => Instance?.m_DefaultSettings;

        public static VelmoraUserSettings? User => Instance?.m_UserSettings;

        public static VelmoraUISettings? UI => Instance?.m_UISettings;

        public static VelmoraFileDownloader? File => Instance?.m_FileDownloader;

        /// <summary>The avatar-loader component of <see cref="m_AvatarLoader"/>; none when there is none.</summary>
        public static IAvatarLoader? AvatarLoader
        {
            get
            {
                var holder = Instance?.m_AvatarLoader;
                return holder == null ? null : holder.GetComponent<IAvatarLoader>();
            }
        }

        public static GameObject? PlayerControllerPrefab => Instance?.m_PlayerController;

        public static VelmoraController? ControllerPrefab => Instance?.m_ControllerPrefab;

        public static VelmoraCharacter? CharacterPrefab => Instance?.m_CharacterPrefab;

        /// <summary>Why the user's own settings are not in use (already logged); none when they are, or there are none.</summary>
        public static string? SettingsError => Instance?.m_SettingsError;

        public static bool IsDebugMode => Settings?.m_EnableVerboseLog ?? false;

        public static void Log(string text) => VelmoraLog.Log(text);

        public static void LogWarning(string text) => VelmoraLog.LogWarning(text);

        public static void LogError(string text) => VelmoraLog.LogError(text);

        public static void LogException(string text) => VelmoraLog.LogException(text);

        /// <summary>
        /// The server's extra root certificate is trusted by the world's web client as well as by the
        /// channels: a private deployment serves its portraits and models from hosts under that root.
        /// An unreadable file is logged and leaves the web client as it was.
        /// </summary>
        private static void TrustServerRoot(VelmoraServerConfig? server)
        {
            var root = server?.rootCertificate;
            if (!string.IsNullOrEmpty(root)) World.Current.GetFeature<WebClient>().LoadExtraTrustedRoot(root);
        }

        private static VelmoraAI? Load()
        {
            if (!World.HasCurrent) return null;
            var settings = Resources.Load<VelmoraAI>(k_GlobalDataPath);
            if (settings == null)
            {
                VelmoraLog.LogError("The kit's settings " + k_GlobalDataPath + " are missing or unreadable.");
                return null;
            }
            settings.m_GameSettings ??= new VelmoraGameSettings();
            settings.m_DefaultSettings ??= new VelmoraSettings();
            // Cards and chat bubbles show it until a character's own portrait is on disk.
            settings.m_DefaultSettings.m_DefaultThumbnail ??= Resources.Load<Platform.Rendering.Texture2D>(VelmoraSettings.k_DefaultThumbnailPath);
            settings.m_UserSettings ??= new VelmoraUserSettings();
            settings.m_UISettings ??= new VelmoraUISettings();
            settings.m_FileDownloader ??= new VelmoraFileDownloader();
            settings.m_SettingsError = VelmoraUserFile.Apply(settings.m_GameSettings);
            TrustServerRoot(settings.m_GameSettings.currentServer);
            return settings;
        }
    }
}
