using System;
using System.Globalization;
using System.IO;
using System.Text;
using Platform;

namespace Velmora.Util
{
    /// <summary>
    /// The user's own settings file (JSON in the user data folder, or the file VELMORA_SETTINGS
    /// names): the API key and secret and, optionally, another server. VELMORA_API_KEY and
    /// VELMORA_API_SECRET override the file's key and secret. A file that cannot be used is refused
    /// whole: nothing of it is applied and the reason is logged and kept for the conversation's start.
    /// </summary>
    public static class VelmoraUserFile
    {
        public const string FileName = "velmora.json";
        public const string SettingsVariable = "VELMORA_SETTINGS";
        public const string KeyVariable = "VELMORA_API_KEY";
        public const string SecretVariable = "VELMORA_API_SECRET";

        /// <summary>A settings file holds a key, a secret and a server: a few hundred bytes.</summary>
        public const int MaxFileBytes = 64 * 1024;

        /// <summary>Longest key or secret taken: far above any the service issues, well below what a call header carries.</summary>
        public const int MaxCredentialLength = 1024;

        private const int MaxHostLength = 253;
        private const int MaxPathLength = 4096;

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

        /// <summary>
        /// Sets the current key (and the server, when the file names one) of the game settings. Returns
        /// none, or why the file (or a variable) was refused; that has been logged and nothing of the
        /// file was applied.
        /// </summary>
        public static string? Apply(VelmoraGameSettings game)
        {
            var path = Path;
            var document = Read(path, out var problem);
            var envKey = Environment.GetEnvironmentVariable(KeyVariable);
            var envSecret = Environment.GetEnvironmentVariable(SecretVariable);
            problem ??= CheckCredential(KeyVariable, envKey, header: true) ?? CheckCredential(SecretVariable, envSecret, header: false);
            if (problem != null)
            {
                VelmoraLog.LogError(problem);
                return problem;
            }
            var key = !string.IsNullOrEmpty(envKey) ? envKey : document?.key;
            var secret = !string.IsNullOrEmpty(envSecret) ? envSecret : document?.secret;
            if (!string.IsNullOrEmpty(key) || !string.IsNullOrEmpty(secret))
            {
                game.currentKey = new VelmoraKeySecret { name = "User key", key = key, secret = secret };
            }
            if (document?.server != null) game.currentServer = document.server;
            return null;
        }

        /// <summary>The file's settings, checked; none when there is no file or it is refused (<paramref name="problem"/> says why).</summary>
        private static Document? Read(string path, out string? problem)
        {
            problem = null;
            if (!File.Exists(path)) return null;
            string text;
            try
            {
                text = ReadBounded(path);
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is DecoderFallbackException)
            {
                problem = Refusal(path, e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message);
                return null;
            }
            // The reader's message names the position, never the file's contents.
            if (!Json.TryFromJson<Document>(text, out var document, out var error))
            {
                problem = Refusal(path, error ?? "it is not valid JSON");
                return null;
            }
            var why = CheckCredential("\"key\"", document.key, header: true)
                ?? CheckCredential("\"secret\"", document.secret, header: false)
                ?? (document.server == null ? null : CheckServer(document.server, path));
            if (why != null)
            {
                problem = Refusal(path, why);
                return null;
            }
            return document;
        }

        private static string Refusal(string path, string why) => "The user settings " + path + " are not used: " + why + ".";

        private static string ReadBounded(string path)
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new MemoryStream();
            var buffer = new byte[8192];
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                bytes.Write(buffer, 0, read);
                if (bytes.Length > MaxFileBytes) throw new IOException("it is larger than " + MaxFileBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            }
            var content = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
            var preamble = Encoding.UTF8.Preamble;
            if (content.StartsWith(preamble)) content = content[preamble.Length..];
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content);
        }

        /// <summary>
        /// Why a key or secret cannot be used, or none. Neither is ever quoted: only its name and what
        /// is wrong with it. The key travels in a call header, so it must be printable ASCII.
        /// </summary>
        private static string? CheckCredential(string name, string? value, bool header)
        {
            if (string.IsNullOrEmpty(value)) return null;
            if (value.Length > MaxCredentialLength) return name + " is longer than " + MaxCredentialLength.ToString(CultureInfo.InvariantCulture) + " characters";
            foreach (var c in value)
            {
                if (char.IsControl(c)) return name + " holds a control character";
                if (header && (c < ' ' || c > '~')) return name + " holds a character that is not printable ASCII";
            }
            return null;
        }

        /// <summary>Why a server cannot be used, or none; a relative root certificate is made absolute (next to the file).</summary>
        private static string? CheckServer(VelmoraServerConfig server, string path)
        {
            var why = CheckHost("\"server\".\"studio\"", server.studio) ?? CheckHost("\"server\".\"runtime\"", server.runtime);
            if (why != null) return why;
            if (server.port < 1 || server.port > 65535) return "\"server\".\"port\" is " + server.port.ToString(CultureInfo.InvariantCulture) + ", not a port from 1 to 65535";
            var root = server.rootCertificate;
            if (string.IsNullOrEmpty(root)) return null;
            if (root.Length > MaxPathLength) return "\"server\".\"rootCertificate\" is longer than " + MaxPathLength.ToString(CultureInfo.InvariantCulture) + " characters";
            foreach (var c in root)
            {
                if (char.IsControl(c)) return "\"server\".\"rootCertificate\" holds a control character";
            }
            try
            {
                if (!System.IO.Path.IsPathRooted(root))
                {
                    var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? "";
                    root = System.IO.Path.Combine(folder, root);
                }
                server.rootCertificate = System.IO.Path.GetFullPath(root);
            }
            catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException)
            {
                return "\"server\".\"rootCertificate\" is not a usable path (" + e.Message + ")";
            }
            return null;
        }

        private static string? CheckHost(string name, string? host)
        {
            if (string.IsNullOrEmpty(host)) return name + " is missing";
            if (host.Length > MaxHostLength) return name + " is longer than " + MaxHostLength.ToString(CultureInfo.InvariantCulture) + " characters";
            return Uri.CheckHostName(host) == UriHostNameType.Unknown ? name + " is not a host name" : null;
        }
    }
}
