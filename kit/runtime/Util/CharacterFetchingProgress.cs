using Platform.Web;

namespace Velmora.Util
{
    /// <summary>One character's entry in the downloader's pool: which files are wanted and their running requests.</summary>
    public class CharacterFetchingProgress
    {
        public WebRequestOperation? avatarProgress;
        public bool needDownloadAvatar;
        public bool needDownloadThumbnail;
        public WebRequestOperation? thumbnailProgress;

        public CharacterFetchingProgress(bool downloadAvatar, bool downloadThumb)
        {
            needDownloadAvatar = downloadAvatar;
            needDownloadThumbnail = downloadThumb;
        }

        /// <summary>0..1: the portrait weighs 0.2 and the model 0.8; a part no longer wanted counts as complete.</summary>
        public float Progress
        {
            get
            {
                float thumbnail = needDownloadThumbnail ? 0.2f * (thumbnailProgress?.Request.DownloadProgress ?? 0f) : 0.2f;
                float avatar = needDownloadAvatar ? 0.8f * (avatarProgress?.Request.DownloadProgress ?? 0f) : 0.8f;
                return thumbnail + avatar;
            }
        }
    }
}
