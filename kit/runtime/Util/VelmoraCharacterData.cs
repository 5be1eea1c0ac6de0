using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json.Serialization;
using Platform;
using Platform.Rendering;

namespace Velmora.Util
{
    /// <summary>
    /// One character of the service. <see cref="brain"/> (its resource name) matches the record to the
    /// agents of a loaded scene; <see cref="characterID"/> is the agent id of the current session.
    /// </summary>
    public class VelmoraCharacterData
    {
        public string? name;

        /// <summary>Display name (the agent's given name once bound).</summary>
        public string? characterName;

        /// <summary>"workspaces/{workspace}/characters/{character}".</summary>
        public string? brain;

        /// <summary>Avatar model assigned by the author, or none.</summary>
        [JsonIgnore]
        public GameObject? avatar;

        /// <summary>Portrait assigned by the author, or none.</summary>
        [JsonIgnore]
        public Texture2D? defaultThumbnail;

        public string? workspace;
        public string? currentScene;
        public Ownership ownerShip;

        /// <summary>Tells apart characters of the same name; 0 for the first.</summary>
        public int index;

        public List<string>? triggers;
        public List<string>? scenes;
        public string? modelUri;
        public string? posUri;
        public string? previewImgUri;

        /// <summary>The agent id the service assigned for the current session; empty until a scene is loaded.</summary>
        public string? characterID;

        /// <summary>
        /// Raised by the downloader past an existing portrait file. Portrait and model keep their own
        /// numbers, so a second portrait never moves the record off a model already on disk.
        /// </summary>
        public int thumbnailIndex;

        /// <summary>Raised by the downloader past an existing model file.</summary>
        public int avatarIndex;

        public string CharacterName => NameWith(index);

        /// <summary>The file number of the portrait: <see cref="index"/> until a download raises it.</summary>
        public int ThumbnailFileIndex => Math.Max(index, thumbnailIndex);

        public int AvatarFileIndex => Math.Max(index, avatarIndex);

        /// <summary>Where the downloaded portrait lives (the folder is created).</summary>
        public string LocalThumbnailFileName =>
            VelmoraPaths.FileIn(Application.PersistentDataPath, VelmoraAI.Settings?.m_ThumbnailFolder, characterName ?? "", ".png", FileSuffix(ThumbnailFileIndex));

        /// <summary>Where the downloaded model lives (the folder is created).</summary>
        public string LocalAvatarFileName =>
            VelmoraPaths.FileIn(Application.PersistentDataPath, VelmoraAI.Settings?.m_AvatarFolder, characterName ?? "", ".glb", FileSuffix(AvatarFileIndex));

        private string NameWith(int number) =>
            number <= 0 ? characterName ?? "" : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", characterName, number);

        // After the (safe, cut) name: a short hash of the brain, so two characters of one name never
        // share a file, then the file number. Both always survive, so each number is a new name.
        private string FileSuffix(int number)
        {
            var tag = string.IsNullOrEmpty(brain) ? "" : "-" + VelmoraPaths.ShortHash(brain);
            return number <= 0 ? tag : tag + "_" + number.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>0.2 for the portrait on disk plus 0.8 for the model on disk.</summary>
        public float Progress =>
            (File.Exists(LocalThumbnailFileName) ? 0.2f : 0f) + (File.Exists(LocalAvatarFileName) ? 0.8f : 0f);

        /// <summary>The author's portrait, else the packaged one of the user's folder, else the downloaded file; none when there is none.</summary>
        public Texture2D? Thumbnail
        {
            get
            {
                if (defaultThumbnail != null) return defaultThumbnail;
                var packaged = Resources.LoadTexture((VelmoraAI.User?.Name ?? "VelmoraUser") + "/" + VelmoraAI.Settings?.m_ThumbnailFolder + "/" + VelmoraPaths.SafeFileName(CharacterName));
                return packaged ?? _LoadImage();
            }
        }

        /// <summary>
        /// <see cref="Thumbnail"/> without decoding on the frame loop: the author's or the packaged portrait
        /// at once, a downloaded one decoded on the thread pool. The operation completes on the main thread;
        /// its texture is none when there is no portrait or the file is not a usable PNG (logged).
        /// </summary>
        public TextureLoadOperation LoadThumbnailAsync()
        {
            if (defaultThumbnail != null) return TextureLoadOperation.FromTexture(defaultThumbnail);
            var packaged = Resources.LoadTexture((VelmoraAI.User?.Name ?? "VelmoraUser") + "/" + VelmoraAI.Settings?.m_ThumbnailFolder + "/" + VelmoraPaths.SafeFileName(CharacterName));
            if (packaged != null) return TextureLoadOperation.FromTexture(packaged);
            var file = LocalThumbnailFileName;
            if (!File.Exists(file)) return TextureLoadOperation.FromTexture(null);
            var load = TextureLoadOperation.FromPngFile(file);
            load.Completed += _ =>
            {
                if (load.Texture == null) VelmoraLog.LogError("The portrait " + file + " cannot be read: " + load.Error);
            };
            return load;
        }

        /// <summary>The downloaded portrait as a new texture; none when it is missing or not a PNG.</summary>
        public Texture2D? _LoadImage()
        {
            var file = LocalThumbnailFileName;
            if (!File.Exists(file)) return null;
            var texture = Texture2D.FromPng(File.ReadAllBytes(file), out var error);
            if (texture == null) VelmoraLog.LogError("The portrait " + file + " cannot be read: " + error);
            return texture;
        }

        /// <summary>
        /// The author's avatar; else the default avatar when the character has no model address; else the
        /// downloaded model loaded by the global avatar loader; none when it is not on disk yet.
        /// </summary>
        public GameObject? Avatar
        {
            get
            {
                if (avatar != null) return avatar;
                if (string.IsNullOrEmpty(modelUri)) return VelmoraAI.Settings?.DefaultAvatar;
                return File.Exists(LocalAvatarFileName) ? _LoadAvatar() : null;
            }
        }

        /// <summary>The downloaded model through the global avatar loader; none without a loader or a usable file.</summary>
        public GameObject? _LoadAvatar() => VelmoraAI.AvatarLoader?.LoadData(LocalAvatarFileName);

        /// <summary>
        /// A record of its own for a character object: equal in every field, its lists copied, so that
        /// what a session writes into it (agent id, the agent's name and addresses) stays out of this one.
        /// </summary>
        public VelmoraCharacterData Clone()
        {
            var copy = (VelmoraCharacterData)MemberwiseClone();
            copy.triggers = triggers == null ? null : new List<string>(triggers);
            copy.scenes = scenes == null ? null : new List<string>(scenes);
            return copy;
        }

        /// <summary>Takes the other record's service data when it is the same character; avatar, portrait and index stay.</summary>
        public void CopyFrom(VelmoraCharacterData rhs)
        {
            if (rhs.brain != brain) return;
            characterID = rhs.characterID;
            characterName = rhs.characterName;
            workspace = rhs.workspace;
            currentScene = rhs.currentScene;
            ownerShip = rhs.ownerShip;
            triggers = Refill(triggers, rhs.triggers);
            scenes = Refill(scenes, rhs.scenes);
            modelUri = rhs.modelUri;
            posUri = rhs.posUri;
            previewImgUri = rhs.previewImgUri;
        }

        private static List<string> Refill(List<string>? mine, List<string>? theirs)
        {
            mine ??= new List<string>();
            var copy = theirs == null ? new List<string>() : new List<string>(theirs);
            mine.Clear();
            mine.AddRange(copy);
            return mine;
        }
    }
}
