using System;
using System.IO;
using Platform;

namespace Velmora.Util
{
    /// <summary>
    /// The user's own settings file (JSON in the user data folder, or the file VELMORA_SETTINGS
    /// names): the API key and secret and, optionally, another server. VELMORA_API_KEY and
    /// VELMORA_API_SECRET override the file's key and secret.
    /// </summary>
    public static class VelmoraUserFile
    {
        public const string FileName = "velmora.json";
        public const string SettingsVariable = "VELMORA_SETTINGS";
        public const string KeyVariable = "VELMORA_API_KEY";
        public const string SecretVariable = "VELMORA_API_SECRET";

        private sealed class Document
        {
            public string? key { get; set; }
            public string? secret { get; set; }
            public VelmoraServerConfig? server { get; set; }
        }

        /// <summary>The file that is read: VELMORA_SETTINGS when set, else velmora.json in the user data folder.</summary>
        public static string Path
        {
            get
            {
                var named = Environment.GetEnvironmentVariable(SettingsVariable);
                return !string.IsNullOrEmpty(named) ? named : System.IO.Path.Combine(Application.PersistentDataPath, FileName);
            }
        }

        /// <summary>What a user with no key is told.</summary>
        public static string MissingKeyMessage =>
            "No API key and secret: put \"key\" and \"secret\" in " + Path + " or set " + KeyVariable + " and " + SecretVariable + ".";

        /// <summary>Sets the current key (and the server, when the file names one) of the game settings.</summary>
        public static void Apply(VelmoraGameSettings game)
        {
            var path = Path;
            var document = Read(path);
            var key = Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } k ? k : document?.key;
            var secret = Environment.GetEnvironmentVariable(SecretVariable) is { Length: > 0 } s ? s : document?.secret;
            if (!string.IsNullOrEmpty(key) || !string.IsNullOrEmpty(secret))
            {
                game.currentKey = new VelmoraKeySecret { name = "User key", key = key, secret = secret };
            }
            if (document?.server != null)
            {
                var server = document.server;
                if (!string.IsNullOrEmpty(server.rootCertificate) && !System.IO.Path.IsPathRooted(server.rootCertificate))
                {
                    server.rootCertificate = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? "", server.rootCertificate));
                }
                game.currentServer = server;
            }
        }

        private static Document? Read(string path)
        {
            if (!File.Exists(path)) return null;
            try
            {
                if (Json.TryFromJson<Document>(File.ReadAllText(path), out var document, out var error)) return document;
                // The reader's message names the position, never the file's contents.
                VelmoraLog.LogError("Cannot read the user settings " + path + ": " + error);
                return null;
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                VelmoraLog.LogError("Cannot read the user settings " + path + ": " + e.Message);
                return null;
            }
        }
    }
}
