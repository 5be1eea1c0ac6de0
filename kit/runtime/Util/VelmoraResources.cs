using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Platform;

namespace Velmora.Util
{
    /// <summary>Finds the settings records packaged under a resource folder, with the kind each one declares.</summary>
    internal static class VelmoraResources
    {
        /// <summary>
        /// (resource path, "kind") of every JSON document below <paramref name="resourceFolder"/>, in
        /// path order. A document that cannot be read is logged and skipped.
        /// </summary>
        public static IEnumerable<(string Path, string? Kind)> Records(string resourceFolder)
        {
            var loader = World.Current.Resources;
            var root = Path.GetFullPath(loader.Root);
            var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            var folder = Path.GetFullPath(Path.Combine(root, resourceFolder));
            // The folder is named after the user, so it must not lead out of the content folder.
            if (!folder.StartsWith(rootWithSeparator, StringComparison.Ordinal) || !Directory.Exists(folder)) yield break;
            var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string? kind;
                try
                {
                    using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                    kind = document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String
                        ? k.GetString()
                        : null;
                }
                catch (Exception e) when (e is JsonException || e is IOException || e is UnauthorizedAccessException)
                {
                    VelmoraLog.LogError("Cannot read the settings record " + file + ": " + e.Message);
                    continue;
                }
                var relative = Path.GetRelativePath(root, file);
                yield return (relative.Substring(0, relative.Length - ".json".Length).Replace(Path.DirectorySeparatorChar, '/'), kind);
            }
        }
    }
}
