using System;
using System.IO;
using Platform;
using Platform.Animation;
using Platform.Models;
using Velmora.Util;

namespace Velmora.Model.Sample
{
    /// <summary>
    /// The conversation scene's default avatar and the animation content made for it: the model
    /// (game content "Avatars/DefaultAvatar.glb", with its clips), the animator controller asset
    /// ("Avatars/AvatarController.json") and the humanoid naming of its bones.
    /// </summary>
    public static class DefaultAvatar
    {
        public const string k_ModelPath = "Avatars/DefaultAvatar";
        public const string k_ControllerPath = "Avatars/AvatarController";

        /// <summary>The default avatar as a template to copy (with its clips); none when the content lacks it.</summary>
        public static ImportedModel? Model => Resources.LoadModel(k_ModelPath);

        /// <summary>The state behaviours a controller asset may name.</summary>
        public static Func<StateBehaviour>? Behaviour(string name) => name switch
        {
            nameof(ResetNeutral) => () => new ResetNeutral(),
            nameof(ResetGesture) => () => new ResetGesture(),
            _ => null,
        };

        /// <summary>
        /// The controller asset at <paramref name="path"/> built with the clips of the model at
        /// <paramref name="clipsFrom"/>; none (logged) when either is missing or the asset does not fit.
        /// </summary>
        public static AnimatorController? LoadController(string path = k_ControllerPath, string clipsFrom = k_ModelPath)
        {
            var asset = Resources.Load<AnimatorControllerAsset>(path);
            var model = Resources.LoadModel(clipsFrom);
            if (asset == null || model == null)
            {
                VelmoraLog.LogError("The animator controller " + path + " or the model " + clipsFrom + " with its clips is missing.");
                return null;
            }
            try
            {
                return asset.Build(name => Find(model, name), Behaviour);
            }
            catch (InvalidDataException e)
            {
                VelmoraLog.LogError(e.Message);
                return null;
            }
        }

        private static AnimationClip? Find(ImportedModel model, string name)
        {
            foreach (var clip in model.Clips)
            {
                if (clip.Name == name) return clip;
            }
            return null;
        }

        /// <summary>Every humanoid bone named after itself ("Head" is the object named "Head"), as the default avatar names them.</summary>
        public static HumanoidAvatar Humanoid()
        {
            var avatar = new HumanoidAvatar("Humanoid");
            foreach (HumanBone bone in Enum.GetValues<HumanBone>()) avatar.Map(bone, bone.ToString());
            return avatar;
        }

        /// <summary>
        /// Makes the global avatar loader of the scene: an object with a <see cref="GLTFAvatarLoader"/>
        /// holding the default controller and humanoid naming, registered as the kit's avatar-loader
        /// object; the default avatar becomes the kit's default avatar. None without the kit's settings.
        /// </summary>
        public static GLTFAvatarLoader? Install(string name = "AvatarLoader")
        {
            var settings = VelmoraAI.Instance;
            if (settings == null) return null;
            var loader = new GameObject(name).AddComponent<GLTFAvatarLoader>();
            loader.m_Controller = LoadController();
            loader.m_Avatar = Humanoid();
            settings.m_AvatarLoader = loader.GameObject;
            if (settings.m_DefaultSettings != null && settings.m_DefaultSettings.DefaultAvatar == null) settings.m_DefaultSettings.DefaultAvatar = Model?.Root;
            return loader;
        }
    }
}
