/*
 * Drives one card of the character browser. Assigning CharacterData rebuilds the list of entries,
 * resets the selection, and starts loading the portrait and, if the model is not on disk, its
 * download. Prev and Next move an index through that list, and ShowCurrent turns the index into a
 * title and m_ChosenScene, which ChooseCurrentSet later hands to the controller and the game.
 * Meanwhile Update polls the shared downloader to draw the mask, and the downloader's events,
 * filtered by IsMine, refresh the portrait or write log lines. Those events arrive only between
 * OnEnable and OnDisable.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Platform;
using Platform.UI;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// One character card: name and portrait, a download mask with the percentage while portrait or
    /// model downloads, stepping through the character itself and its scenes, and the choice that
    /// binds the character to a conversation and leaves the browser.
    /// </summary>
    public class CharacterChooser : Behaviour
    {
        public Text? m_Title;
        public RawImage? m_Image;
        public Image? m_Mask;
        public Text? m_LoadingProgress;

        /// <summary>The scene to start; none means the character alone.</summary>
        public VelmoraSceneData? m_ChosenScene;

        public VelmoraCharacterData? m_Data;
        /// <summary>
        /// Position in m_SceneList; 0 is the character alone, higher values are its scenes.
        /// </summary>
        public int m_nCurrentIdx;
        /// <summary>
        /// Download entry that Update reads its percentage from; null while no request for the
        /// current record has returned one, which keeps the mask hidden.
        /// </summary>
        public CharacterFetchingProgress? m_Progress;

        /// <summary>The character's brain name followed by its scene names.</summary>
        public List<string> m_SceneList = new List<string>();

        private string m_ShownTitle = "";
        /// <summary>
        /// The downloader the handlers were attached to, kept so that OnDisable detaches from that
        /// same object whatever RuntimeCanvas.File returns by then.
        /// </summary>
        private RuntimeFileDownloader? m_Subscribed;

        /// <summary>Set when the model file is already on disk.</summary>
        public bool UseLocalAvatar { get; set; } = true;

        /// <summary>What the title shows (character name or scene short name).</summary>
        public string Title => m_ShownTitle;

        /// <summary>
        /// Assigning replaces all state tied to the previous character before any loading starts,
        /// so an old scene choice or progress entry cannot carry over to the new one.
        /// </summary>
        public VelmoraCharacterData? CharacterData
        {
            get => m_Data;
            set
            {
                m_Data = value;
                m_SceneList = new List<string>();
                m_nCurrentIdx = 0;
                m_ChosenScene = null;
                m_Progress = null;
                if (value == null) return;
                // The brain name goes first so that index 0, set above, matches the title shown
                // here and the null m_ChosenScene.
                m_SceneList.Add(value.brain ?? "");
                if (value.scenes != null) m_SceneList.AddRange(value.scenes);
                ShowTitle(value.characterName ?? "");
                var file = RuntimeCanvas.File;
                // A reused card must not go on showing the portrait of the character it held before.
                if (m_Image != null) m_Image.Texture = VelmoraAI.Settings?.DefaultThumbnail;
                var record = value;
                var load = record.LoadThumbnailAsync();
                load.Completed += _ =>
                {
                    // The load may finish after the card is gone or holds another record; without
                    // this check a late portrait would land on the wrong character.
                    if (this == null || !ReferenceEquals(m_Data, record)) return;
                    if (load.Texture != null)
                    {
                        if (m_Image != null) m_Image.Texture = load.Texture;
                    }
                    else if (file != null) m_Progress = file.RequestDownloadThumbnail(record) ?? m_Progress;
                };
                if (HasLocalAvatar(value)) UseLocalAvatar = true;
                // Both requests give the one entry of this character; no model address keeps the portrait's.
                else if (file != null) m_Progress = file.RequestDownloadAvatar(value) ?? m_Progress;
            }
        }

        /// <summary>
        /// File.Exists answers false rather than throwing, so what is caught here comes from
        /// reading LocalAvatarFileName. A failed lookup counts as not on disk, which sends the
        /// setter on to request a download.
        /// </summary>
        private static bool HasLocalAvatar(VelmoraCharacterData data)
        {
            try
            {
                return File.Exists(data.LocalAvatarFileName);
            }
            catch (Exception e) when (e is InvalidOperationException || e is IOException || e is UnauthorizedAccessException)
            {
                VelmoraLog.LogError("The model file of " + data.characterName + " cannot be looked up: " + e.Message);
                return false;
            }
        }

        public void ClearList() => m_SceneList.Clear();

        public void Prev()
        {
            int count = m_SceneList.Count;
            if (count == 0) return;
            // Adding count keeps the dividend from going negative: with 3 entries at index 0, (0 +
            // 3 - 1) % 3 gives 2, the last entry, whereas -1 % 3 in C# is -1 and would fail as a
            // list index.
            m_nCurrentIdx = (m_nCurrentIdx + count - 1) % count;
            ShowCurrent();
        }

        public void Next()
        {
            int count = m_SceneList.Count;
            if (count == 0) return;
            // Wraps past the end: with 3 entries at index 2, (2 + 3 + 1) % 3 gives 0, the
            // character itself.
            m_nCurrentIdx = (m_nCurrentIdx + count + 1) % count;
            ShowCurrent();
        }

        private void ShowCurrent()
        {
            if (m_Data == null || m_nCurrentIdx >= m_SceneList.Count) return;
            var entry = m_SceneList[m_nCurrentIdx];
            if (entry == m_Data.brain)
            {
                ShowTitle(m_Data.characterName ?? "");
                m_ChosenScene = null;
                return;
            }
            var scenes = VelmoraAI.User?.VelmoraScenes;
            if (scenes != null && scenes.TryGetValue(entry, out var scene))
            {
                m_ChosenScene = scene;
                ShowTitle(scene.ShortName);
            }
        }

        /// <summary>
        /// The string is kept in a field as well as put in the label, so Title works on a card
        /// without a label.
        /// </summary>
        private void ShowTitle(string title)
        {
            m_ShownTitle = title;
            m_Title?.SetLiteral(title);
        }

        /// <summary>Starts the conversation with this character (or its chosen scene) and leaves the browser.</summary>
        public void ChooseCurrentSet()
        {
            var data = m_Data;
            var canvas = RuntimeCanvas.Instance;
            if (data == null || canvas == null) return;
            VelmoraLog.Log("Choose " + m_ShownTitle);
            // Binding comes before the game and controller are touched, so a failure leaves the
            // current workspace, scene and key as they were.
            var character = canvas.BindCharacter(data);
            if (character == null)
            {
                canvas.Error("Choose Failed", "The conversation cannot start: the kit's settings have no controller or character template.");
                return;
            }
            // A model not on disk yet is still downloading (or lost): the stand-in shows until it arrives.
            var model = data.Avatar;
            VelmoraAI.AvatarLoader?.ConfigureModel(character, model ?? VelmoraAI.Settings?.DefaultAvatar);
            if (model == null && !string.IsNullOrEmpty(data.modelUri)) AwaitedAvatar.Await(character, data);
            // The character's record is its own: keep the portrait the browser found for it.
            if (character.Data != null && character.Data.defaultThumbnail == null) character.Data.defaultThumbnail = data.Thumbnail;

            var game = VelmoraAI.Game;
            // The home workspace is the first one listing a character with the same brain; records
            // are matched by that name, not by reference. If none matches, both the current
            // workspace and the key become null.
            VelmoraWorkspaceData? home = null;
            var user = VelmoraAI.User;
            if (user != null)
            {
                foreach (var workspace in user.Workspaces.Values)
                {
                    if (workspace.characters != null && workspace.characters.Exists(c => c != null && c.brain == data.brain))
                    {
                        home = workspace;
                        break;
                    }
                }
            }
            if (game != null)
            {
                game.CurrentWorkspace = home;
                game.currentScene = m_ChosenScene;
            }
            VelmoraController.CurrentScene = m_ChosenScene;
            if (game != null) game.currentKey = home?.DefaultKey;
            canvas.GotoCharacter();
        }

        protected override void OnEnable()
        {
            m_Subscribed = RuntimeCanvas.File;
            if (m_Subscribed == null) return;
            m_Subscribed.OnAvatarDownloaded += OnAvatarDownloaded;
            m_Subscribed.OnAvatarFailed += OnAvatarFailed;
            m_Subscribed.OnThumbnailDownloaded += OnThumbnailDownloaded;
            m_Subscribed.OnThumbnailFailed += OnThumbnailFailed;
        }

        protected override void OnDisable()
        {
            if (m_Subscribed == null) return;
            m_Subscribed.OnAvatarDownloaded -= OnAvatarDownloaded;
            m_Subscribed.OnAvatarFailed -= OnAvatarFailed;
            m_Subscribed.OnThumbnailDownloaded -= OnThumbnailDownloaded;
            m_Subscribed.OnThumbnailFailed -= OnThumbnailFailed;
            m_Subscribed = null;
        }

        protected override void Update()
        {
            var file = RuntimeCanvas.File;
            bool downloading = m_Progress != null && m_Data != null && file != null && file.IsDownloading(m_Data);
            // Without a mask the percentage label is not updated either.
            if (m_Mask == null) return;
            if (!downloading)
            {
                if (m_Mask.GameObject.ActiveSelf) m_Mask.GameObject.SetActive(false);
                return;
            }
            float progress = m_Progress!.Progress;
            if (!m_Mask.GameObject.ActiveSelf) m_Mask.GameObject.SetActive(true);
            // The mask covers what is still missing: at progress 0.25 it fills 0.75 while the
            // label reads "25.00%", with a point as separator in every culture.
            m_Mask.FillAmount = 1f - progress;
            if (m_LoadingProgress != null)
                m_LoadingProgress.Text = progress == 0f ? "Loading" : (progress * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%";
        }

        /// <summary>
        /// Compares brain names, so an event carrying a different record object for the same
        /// character still counts.
        /// </summary>
        private bool IsMine(VelmoraCharacterData data) => m_Data != null && data != null && data.brain == m_Data.brain;

        private void OnAvatarDownloaded(VelmoraCharacterData data)
        {
            if (IsMine(data)) VelmoraLog.Log("Loaded Avatar " + data.characterName);
        }

        private void OnAvatarFailed(VelmoraCharacterData data)
        {
            if (IsMine(data)) VelmoraLog.LogError("Avatar Failed " + data.characterName);
        }

        private void OnThumbnailDownloaded(VelmoraCharacterData data)
        {
            if (!IsMine(data)) return;
            var load = data.LoadThumbnailAsync();
            load.Completed += _ =>
            {
                // Checked again because the card can be given another character between the
                // download event and the end of this load.
                if (this == null || !IsMine(data)) return;
                if (load.Texture == null) VelmoraLog.LogError("The portrait of " + data.characterName + " was downloaded but cannot be shown.");
                // A file that yields no texture falls back to the default portrait, as a failed
                // download does.
                if (m_Image != null) m_Image.Texture = load.Texture ?? VelmoraAI.Settings?.DefaultThumbnail;
            };
        }

        private void OnThumbnailFailed(VelmoraCharacterData data)
        {
            if (IsMine(data) && m_Image != null) m_Image.Texture = VelmoraAI.Settings?.DefaultThumbnail;
        }
    }
}
