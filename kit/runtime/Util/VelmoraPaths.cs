using System;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Util
{
    /// <summary>
    /// File names made from service data. A character's name is the service's to choose, so it is
    /// reduced to safe characters (letters of any script kept) and the result is checked to stay
    /// inside its folder.
    /// </summary>
    public static class VelmoraPaths
    {
        /// <summary>At most this many UTF-8 bytes of a name are kept, so that a tag and number always fit the file system's limit.</summary>
        public const int k_MaxNameBytes = 100;

        /// <summary>
        /// Letters and digits of any script, their combining marks, '-', '_' and inner '.' kept;
        /// everything else (separators, controls, spaces, symbols) becomes '_'. Cut to
        /// <see cref="k_MaxNameBytes"/> UTF-8 bytes at a whole character; "_" when nothing is left.
        /// </summary>
        public static string SafeFileName(string? name)
        {
            var safe = new StringBuilder();
            var text = name ?? "";
            try
            {
                text = text.Normalize(NormalizationForm.FormC);
            }
            catch (ArgumentException)
            {
                // A lone surrogate cannot be normalised; it becomes '_' below.
            }
            var elements = StringInfo.GetTextElementEnumerator(text);
            int bytes = 0;
            while (elements.MoveNext())
            {
                var element = Keep(elements.GetTextElement());
                int size = Encoding.UTF8.GetByteCount(element);
                if (bytes + size > k_MaxNameBytes) break;
                safe.Append(element);
                bytes += size;
            }
            var result = safe.ToString().Trim('.');
            return result.Length == 0 ? "_" : result;
        }

        // One user-perceived character: kept when every code point of it is a letter, digit, mark or
        // one of "-_.", else a single '_'.
        private static string Keep(string element)
        {
            for (int i = 0; i < element.Length; i++)
            {
                char c = element[i];
                if (c == '-' || c == '_' || c == '.') continue;
                UnicodeCategory category;
                if (char.IsHighSurrogate(c) && i + 1 < element.Length && char.IsLowSurrogate(element[i + 1]))
                {
                    category = CharUnicodeInfo.GetUnicodeCategory(char.ConvertToUtf32(c, element[i + 1]));
                    i++;
                }
                else if (char.IsSurrogate(c))
                {
                    return "_";
                }
                else
                {
                    category = CharUnicodeInfo.GetUnicodeCategory(c);
                }
                switch (category)
                {
                    case UnicodeCategory.UppercaseLetter:
                    case UnicodeCategory.LowercaseLetter:
                    case UnicodeCategory.TitlecaseLetter:
                    case UnicodeCategory.ModifierLetter:
                    case UnicodeCategory.OtherLetter:
                    case UnicodeCategory.DecimalDigitNumber:
                    case UnicodeCategory.NonSpacingMark:
                    case UnicodeCategory.SpacingCombiningMark:
                        continue;
                    default:
                        return "_";
                }
            }
            return element;
        }

        /// <summary>Eight hex digits of the SHA-256 of <paramref name="id"/>: tells apart files of things that share a name.</summary>
        public static string ShortHash(string id)
        {
            var digest = SHA256.HashData(Encoding.UTF8.GetBytes(id));
            return Convert.ToHexString(digest, 0, 4).ToLowerInvariant();
        }

        /// <summary>
        /// <paramref name="folder"/>/<paramref name="subFolder"/>/<paramref name="name"/><paramref name="suffix"/><paramref name="extension"/>,
        /// the name made safe (and cut) before the suffix is added, so the suffix always survives; the
        /// sub folder is created when missing. Throws when the suffix holds anything but ASCII letters,
        /// digits, '-' and '_', or when the result would leave <paramref name="folder"/>.
        /// </summary>
        public static string FileIn(string folder, string? subFolder, string name, string extension, string suffix = "")
        {
            foreach (var c in suffix)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') throw new ArgumentException("A file name suffix may hold only ASCII letters, digits, '-' and '_': " + suffix, nameof(suffix));
            }
            var fileName = SafeFileName(name) + suffix + extension;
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
