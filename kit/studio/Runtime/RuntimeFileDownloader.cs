using System;
using System.Collections;
using System.Linq;
using Platform;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// The browser's download scheduler for portraits and models. Cards only mark what they want; a
    /// pass serves at most <see cref="m_DownloadThreads"/> characters of the pool, starting one file
    /// per 0.1 s, and drops a character once its progress is above 0.95 and none of its files is still
    /// arriving (done, or given up).
    /// Its routine is driven by a <see cref="RuntimeFileDownloaderHost"/>.
    /// </summary>
    public class RuntimeFileDownloader : VelmoraFileDownloader
    {
        private static readonly WaitForSeconds s_Poll = new WaitForSeconds(0.1f);

        /// <summary>How many characters of the pool one pass serves.</summary>
        public int m_DownloadThreads = 4;

        public RuntimeFileDownloader()
        {
            Init();
            IsRunning = true;
        }

        /// <summary>Whether the polling routine goes on; it ends at the start of the first pass that finds this false.</summary>
        public bool IsRunning { get; set; }

        /// <summary>While the character has an entry in the pool.</summary>
        public bool IsDownloading(VelmoraCharacterData data) => m_RequestPool.ContainsKey(data);

        public void _CheckThumbnailDownloading(VelmoraCharacterData charData)
        {
            if (m_RequestPool.TryGetValue(charData, out var entry) && entry.needDownloadThumbnail && entry.thumbnailProgress == null)
                _DownloadThumbnail(charData);
        }

        public void _CheckAvatarDownloading(VelmoraCharacterData charData)
        {
            if (m_RequestPool.TryGetValue(charData, out var entry) && entry.needDownloadAvatar && entry.avatarProgress == null)
                _DownloadAvatar(charData);
        }

        // A file still arriving keeps its entry, however near its end: the card keeps its mask and a
        // second request for the same character finds the running one instead of starting another.
        private static bool IsRunningFor(CharacterFetchingProgress entry) =>
            (entry.needDownloadThumbnail && entry.thumbnailProgress != null && !entry.thumbnailProgress.IsDone)
            || (entry.needDownloadAvatar && entry.avatarProgress != null && !entry.avatarProgress.IsDone);

        /// <summary>The polling routine: started once, by the host at its start.</summary>
        public IEnumerator DownloadRoutine()
        {
            while (IsRunning)
            {
                // The bound is read again at every step, so a character added during a pass can still be served in it.
                for (int i = 0; i < Math.Min(m_DownloadThreads, m_RequestPool.Count); i++)
                {
                    var record = m_RequestPool.Keys.ElementAt(i);
                    _CheckThumbnailDownloading(record);
                    yield return s_Poll;
                    _CheckAvatarDownloading(record);
                    yield return s_Poll;
                    if (m_RequestPool.TryGetValue(record, out var entry) && entry.Progress > 0.95f && !IsRunningFor(entry)) m_RequestPool.Remove(record);
                }
                yield return s_Poll;
            }
        }
    }

    /// <summary>
    /// The scene component that runs a <see cref="RuntimeFileDownloader"/>: on while enabled, its
    /// routine started once at start (a later enable does not start it again).
    /// </summary>
    public class RuntimeFileDownloaderHost : Behaviour
    {
        public RuntimeFileDownloader m_Downloader = new RuntimeFileDownloader();

        protected override void OnEnable() => m_Downloader.IsRunning = true;

        protected override void OnDisable() => m_Downloader.IsRunning = false;

        protected override void Start() => StartRoutine(m_Downloader.DownloadRoutine());
    }
}
