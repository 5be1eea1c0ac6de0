using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform;

namespace Velmora.Util
{
    /// <summary>
    /// Settings documents by resource path: "GlobalSettings/VelmoraAI" is the JSON file
    /// GlobalSettings/VelmoraAI.json in the world's content folder. A path never leaves that folder.
    /// </summary>
    internal static class VelmoraResources
    {
        public static readonly JsonSerializerOptions Json = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new JsonStringEnumConverter() },
        };

        /// <summary>The document's text, or none when there is no such resource.</summary>
        public static string? LoadText(string resourcePath)
        {
            var file = Resolve(resourcePath + ".json");
            return file != null && File.Exists(file) ? File.ReadAllText(file) : null;
        }

        /// <summary>Every JSON document below a resource folder, in path order; unreadable ones are logged and skipped.</summary>
        public static IEnumerable<(string Path, JsonElement Document)> LoadAll(string resourceFolder)
        {
            var folder = Resolve(resourceFolder);
            if (folder == null || !Directory.Exists(folder)) yield break;
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                JsonElement document;
                try
                {
                    using var parsed = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    document = parsed.RootElement.Clone();
                }
                catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
                {
                    VelmoraLog.LogError("Cannot read the settings document " + file + ": " + e.Message);
                    continue;
                }
                yield return (file, document);
            }
        }

        private static string? Resolve(string relative)
        {
            var root = Path.GetFullPath(Application.ContentPath);
            var full = Path.GetFullPath(Path.Combine(root, relative));
            var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
        }
    }
}
