using System;
using System.IO;
using System.Text;

namespace Velmora.Util
{
    /// <summary>
    /// File names made from service data. A character's name is the service's to choose, so it is
    /// reduced to safe characters and the result is checked to stay inside its folder.
    /// </summary>
    public static class VelmoraPaths
    {
        /// <summary>Letters, digits, '-', '_' and inner '.' kept; everything else becomes '_'.</summary>
        public static string SafeFileName(string? name)
        {
            var safe = new StringBuilder();
            foreach (var c in name ?? "")
            {
                safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' || c == '.' ? c : '_');
            }
            var text = safe.ToString().Trim('.');
            if (text.Length > 100) text = text.Substring(0, 100);
            return text.Length == 0 ? "_" : text;
        }

        /// <summary>
        /// <paramref name="folder"/>/<paramref name="subFolder"/>/<paramref name="name"/><paramref name="extension"/>,
        /// the name made safe and the sub folder created when missing. Throws when the result would
        /// leave <paramref name="folder"/>.
        /// </summary>
        public static string FileIn(string folder, string? subFolder, string name, string extension)
        {
            var fileName = SafeFileName(name) + extension;
            var root = Path.GetFullPath(folder);
            var dir = string.IsNullOrEmpty(subFolder) ? root : Path.GetFullPath(Path.Combine(root, SafeFileName(subFolder)));
            var file = Path.GetFullPath(Path.Combine(dir, fileName));
            var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            if (!file.StartsWith(rootWithSeparator, StringComparison.Ordinal))
                throw new InvalidOperationException("A file name made from service data leaves its folder: " + fileName);
            Directory.CreateDirectory(dir);
            return file;
        }
    }
}
