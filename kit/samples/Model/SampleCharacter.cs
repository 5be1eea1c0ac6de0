using System;
using Platform;
using Platform.Audio;
using Velmora.Audio;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Model.Sample
{
    /// <summary>
    /// Puts together a character of the conversation scene: the character bound to its record, its
    /// voice (audio source and speech playback), lip sync, body and head animation; and shows its
    /// avatar through the global avatar loader, downloading the model first when it is not on disk.
    /// </summary>
    public static class SampleCharacter
    {
        /// <summary>A character object named after the record, with every component in the order they find each other.</summary>
        public static VelmoraCharacter Create(VelmoraCharacterData data, Transform? parent = null)
        {
            var go = new GameObject(string.IsNullOrEmpty(data.characterName) ? "Character" : data.characterName, parent);
            var character = go.AddComponent<VelmoraCharacter>();
            character.m_Data = data;
            var voice = go.AddComponent<AudioSource>();
            voice.SpatialBlend = 1f;
            go.AddComponent<AudioInteraction>();
            go.AddComponent<VelmoraLipAnimation>();
            go.AddComponent<BodyAnimation>();
            go.AddComponent<HeadAnimation>();
            return character;
        }

        /// <summary>
        /// Attaches the record's avatar (the default one when it has no model address). A model not yet
        /// downloaded is fetched; the default avatar stands in until it arrives. False without a loader.
        /// </summary>
        public static bool ShowAvatar(VelmoraCharacter character)
        {
            var loader = VelmoraAI.AvatarLoader;
            var data = character.Data;
            if (loader == null || data == null) return false;
            var avatar = data.Avatar;
            if (avatar == null && !string.IsNullOrEmpty(data.modelUri) && VelmoraAI.File is { } downloader)
            {
                Action<VelmoraCharacterData>? done = null;
                Action<VelmoraCharacterData>? failed = null;
                void Stop()
                {
                    downloader.OnAvatarDownloaded -= done;
                    downloader.OnAvatarFailed -= failed;
                }
                done = arrived =>
                {
                    if (!ReferenceEquals(arrived, data)) return;
                    Stop();
                    if (character != null) character.OnAvatarLoaded(arrived);
                };
                failed = lost =>
                {
                    if (ReferenceEquals(lost, data)) Stop();
                };
                downloader.OnAvatarDownloaded += done;
                downloader.OnAvatarFailed += failed;
                downloader.DownloadAvatar(data);
            }
            loader.ConfigureModel(character, avatar ?? VelmoraAI.Settings?.DefaultAvatar);
            return true;
        }
    }
}
