using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Models;
using Platform.Web;

namespace Velmora.Util
{
    /// <summary>
    /// Downloads a character's portrait (PNG) and model (GLB) from the addresses of its record straight
    /// into the record's local files, with one pool entry per character for progress. Only https
    /// addresses are fetched; a body is written to a temporary file and moved into place only when it
    /// arrived whole, with a 2xx status, within the time limit and with its format's signature; an
    /// existing file is never overwritten (the record's file number is raised instead).
    /// </summary>
    public class VelmoraFileDownloader
    {
        public const string k_ResourcePath = "Assets/Velmora.AI/Resources";

        private static readonly byte[] k_PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        private static readonly byte[] k_GlbSignature = { (byte)'g', (byte)'l', (byte)'T', (byte)'F' };
        private const long k_MaxThumbnailBytes = 16L << 20;
        private const int k_MaxFileNumbers = 1000;

        /// <summary>Whether <see cref="DownloadCharacterData"/> fetches portraits.</summary>
        public bool m_DownloadThumbnail;

        /// <summary>Whether <see cref="DownloadCharacterData"/> fetches models.</summary>
        public bool m_DownloadAvatar;

        /// <summary>Seconds a portrait download may take.</summary>
        public int m_ThumbnailTimeLimit = 60;

        /// <summary>Seconds a model download may take.</summary>
        public int m_AvatarTimeLimit = 300;

        protected readonly Dictionary<VelmoraCharacterData, CharacterFetchingProgress> m_RequestPool = new Dictionary<VelmoraCharacterData, CharacterFetchingProgress>();

        // Files being written: two records whose names reduce to the same safe name must not aim at one file.
        private readonly HashSet<string> m_FilesInFlight = new HashSet<string>(StringComparer.Ordinal);

        private enum Kind
        {
            Thumbnail,
            Avatar,
        }

        public event Action<VelmoraCharacterData>? OnAvatarDownloaded;

        public event Action<VelmoraCharacterData>? OnThumbnailDownloaded;

        public event Action<VelmoraCharacterData>? OnAvatarFailed;

        public event Action<VelmoraCharacterData>? OnThumbnailFailed;

        /// <summary>100 with nothing in the pool, else the mean progress of the entries × 100.</summary>
        public float Progress => m_RequestPool.Count == 0 ? 100f : m_RequestPool.Values.Average(e => e.Progress) * 100f;

        public void Init() => m_RequestPool.Clear();

        /// <summary>Marks the portrait of <paramref name="charData"/> as wanted; none when the record has no portrait address.</summary>
        public CharacterFetchingProgress? RequestDownloadThumbnail(VelmoraCharacterData charData) => Request(charData, Kind.Thumbnail);

        /// <summary>Marks the model of <paramref name="charData"/> as wanted; none when the record has no model address.</summary>
        public CharacterFetchingProgress? RequestDownloadAvatar(VelmoraCharacterData charData) => Request(charData, Kind.Avatar);

        public void DownloadCharacterData(VelmoraCharacterData charData)
        {
            if (m_DownloadAvatar) DownloadAvatar(charData);
            if (m_DownloadThumbnail) DownloadThumbnail(charData);
        }

        public void DownloadThumbnail(VelmoraCharacterData charData) => Download(charData, Kind.Thumbnail);

        public void DownloadAvatar(VelmoraCharacterData charData) => Download(charData, Kind.Avatar);

        /// <summary>Starts the portrait download; the record must have a pool entry.</summary>
        public void _DownloadThumbnail(VelmoraCharacterData charData) => Start(charData, Kind.Thumbnail);

        /// <summary>Starts the model download; the record must have a pool entry.</summary>
        public void _DownloadAvatar(VelmoraCharacterData charData) => Start(charData, Kind.Avatar);

        private CharacterFetchingProgress? Request(VelmoraCharacterData charData, Kind kind)
        {
            if (string.IsNullOrEmpty(UrlOf(charData, kind))) return null;
            if (!m_RequestPool.TryGetValue(charData, out var entry))
            {
                entry = new CharacterFetchingProgress(false, false);
                m_RequestPool[charData] = entry;
            }
            SetWanted(entry, kind, true);
            return entry;
        }

        private void Download(VelmoraCharacterData charData, Kind kind)
        {
            if (string.IsNullOrEmpty(UrlOf(charData, kind)))
            {
                Raise(kind, false, charData);
                return;
            }
            Request(charData, kind);
            Start(charData, kind);
        }

        private void Start(VelmoraCharacterData charData, Kind kind)
        {
            // Checked before anything is sent, so a caller's mistake leaves no request running.
            if (!m_RequestPool.TryGetValue(charData, out var entry))
                throw new KeyNotFoundException("The character " + charData.characterName + " has no entry in the download pool.");
            var url = UrlOf(charData, kind) ?? "";
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            {
                VelmoraLog.LogError("The " + What(kind) + " of " + charData.characterName + " is not fetched: only https addresses are downloaded.");
                Finish(kind, url, charData, null);
                return;
            }
            string file;
            try
            {
                file = FileOf(charData, kind);
                // Each number makes a new name, so this ends; the bound keeps a folder full of a
                // character's old files from holding the main thread.
                for (int tries = 0; File.Exists(file) || m_FilesInFlight.Contains(file); tries++)
                {
                    if (tries >= k_MaxFileNumbers) throw new IOException("no free file name within " + k_MaxFileNumbers + " numbers");
                    RaiseFileIndex(charData, kind);
                    file = FileOf(charData, kind);
                }
            }
            catch (Exception e) when (e is InvalidOperationException || e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                VelmoraLog.LogError("The " + What(kind) + " of " + charData.characterName + " has no place to go: " + e.Message);
                Finish(kind, url, charData, null);
                return;
            }

            var request = WebRequest.Download(url, file);
            request.Timeout = kind == Kind.Thumbnail ? m_ThumbnailTimeLimit : m_AvatarTimeLimit;
            request.MaxBytes = kind == Kind.Thumbnail ? k_MaxThumbnailBytes : GlbImporter.MaxFileBytes;
            request.ExpectedSignature = kind == Kind.Thumbnail ? k_PngSignature : k_GlbSignature;
            m_FilesInFlight.Add(file);
            var operation = request.SendWebRequest();
            if (kind == Kind.Thumbnail) entry.thumbnailProgress = operation;
            else entry.avatarProgress = operation;
            operation.Completed += _ =>
            {
                m_FilesInFlight.Remove(file);
                bool ok = request.Result == WebResult.Success;
                if (!ok) VelmoraLog.LogError("The " + What(kind) + " of " + charData.characterName + " could not be downloaded from " + uri.GetLeftPart(UriPartial.Path) + ": " + request.Error);
                Finish(kind, url, charData, ok ? file : null);
            };
        }

        // Answers the record that started the request, whether or not it is still in the pool (a
        // scheduler may have let it go), and every other pooled record that asked for this address,
        // except those whose own request is still running (that request answers them).
        private void Finish(Kind kind, string url, VelmoraCharacterData starter, string? file)
        {
            bool starterAnswered = false;
            foreach (var (data, entry) in m_RequestPool.ToList())
            {
                if (!string.Equals(UrlOf(data, kind), url, StringComparison.Ordinal)) continue;
                bool isStarter = ReferenceEquals(data, starter);
                var own = kind == Kind.Thumbnail ? entry.thumbnailProgress : entry.avatarProgress;
                if (!isStarter && own != null && !own.IsDone) continue;
                SetWanted(entry, kind, false);
                bool done = file != null && (isStarter || Share(file, data, kind));
                starterAnswered |= isStarter;
                Raise(kind, done, data);
            }
            if (!starterAnswered) Raise(kind, file != null, starter);
        }

        // A record that shares the address gets its own copy, so its file names find what was reported.
        private static bool Share(string file, VelmoraCharacterData data, Kind kind)
        {
            string? temp = null;
            try
            {
                var target = FileOf(data, kind);
                if (string.Equals(target, file, StringComparison.Ordinal) || File.Exists(target)) return true;
                temp = target + "." + Guid.NewGuid().ToString("N") + ".part";
                File.Copy(file, temp);
                File.Move(temp, target);
                temp = null;
                return true;
            }
            catch (Exception e) when (e is InvalidOperationException || e is IOException || e is UnauthorizedAccessException)
            {
                VelmoraLog.LogError("The " + What(kind) + " of " + data.characterName + " could not be copied: " + e.Message);
                return false;
            }
            finally
            {
                if (temp != null) File.Delete(temp);
            }
        }

        private void Raise(Kind kind, bool done, VelmoraCharacterData data)
        {
            var handler = kind == Kind.Thumbnail ? (done ? OnThumbnailDownloaded : OnThumbnailFailed) : (done ? OnAvatarDownloaded : OnAvatarFailed);
            VelmoraEvents.Raise(handler, data);
        }

        private static string What(Kind kind) => kind == Kind.Thumbnail ? "portrait" : "model";

        private static string? UrlOf(VelmoraCharacterData data, Kind kind) => kind == Kind.Thumbnail ? data.previewImgUri : data.modelUri;

        private static string FileOf(VelmoraCharacterData data, Kind kind) => kind == Kind.Thumbnail ? data.LocalThumbnailFileName : data.LocalAvatarFileName;

        private static void RaiseFileIndex(VelmoraCharacterData data, Kind kind)
        {
            if (kind == Kind.Thumbnail) data.thumbnailIndex = data.ThumbnailFileIndex + 1;
            else data.avatarIndex = data.AvatarFileIndex + 1;
        }

        private static void SetWanted(CharacterFetchingProgress entry, Kind kind, bool wanted)
        {
            if (kind == Kind.Thumbnail) entry.needDownloadThumbnail = wanted;
            else entry.needDownloadAvatar = wanted;
        }
    }
}
