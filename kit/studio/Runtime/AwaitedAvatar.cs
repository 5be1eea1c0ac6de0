using Platform;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// Sits on a character chosen in the browser before its model was on disk: the stand-in avatar shows
    /// until the browser's download of that model completes, then the model takes its place. It follows
    /// the browser's record, whose file names the download uses (the character's own record is the
    /// session's to rewrite). It goes with the character, or once the model is on.
    /// </summary>
    public class AwaitedAvatar : Behaviour
    {
        /// <summary>The browser's record of the character.</summary>
        public VelmoraCharacterData? m_Record;

        private VelmoraFileDownloader? m_Subscribed;

        /// <summary>Makes <paramref name="character"/> wait for the model of <paramref name="record"/>.</summary>
        public static AwaitedAvatar Await(VelmoraCharacter character, VelmoraCharacterData record)
        {
            var waiting = character.GetComponent<AwaitedAvatar>() ?? character.GameObject.AddComponent<AwaitedAvatar>();
            waiting.m_Record = record;
            return waiting;
        }

        protected override void OnEnable()
        {
            m_Subscribed = RuntimeCanvas.File;
            if (m_Subscribed != null) m_Subscribed.OnAvatarDownloaded += OnAvatarDownloaded;
        }

        protected override void OnDisable()
        {
            if (m_Subscribed != null) m_Subscribed.OnAvatarDownloaded -= OnAvatarDownloaded;
            m_Subscribed = null;
        }

        private void OnAvatarDownloaded(VelmoraCharacterData data)
        {
            if (m_Record == null || data == null) return;
            if (!ReferenceEquals(data, m_Record) && (string.IsNullOrEmpty(data.brain) || data.brain != m_Record.brain)) return;
            var character = GetComponent<VelmoraCharacter>();
            var loader = VelmoraAI.AvatarLoader;
            // A file that does not load has been logged by the loader; the stand-in stays.
            var model = data.Avatar;
            if (character == null || loader == null || model == null) return;
            loader.ConfigureModel(character, model);
            Destroy(this);
        }
    }
}
