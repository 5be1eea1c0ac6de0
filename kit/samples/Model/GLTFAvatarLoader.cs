using System;
using System.Collections;
using System.IO;
using System.Runtime.CompilerServices;
using Platform;
using Platform.Animation;
using Platform.Models;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Model.Sample
{
    /// <summary>
    /// The avatar loader for binary glTF models: it builds a model from a downloaded file and attaches
    /// it under a character as "Armature", gives the character an animator with the configured
    /// controller and humanoid description, hands that animator to the character's animation
    /// components and announces the finished character.
    /// </summary>
    public class GLTFAvatarLoader : Behaviour, IAvatarLoader
    {
        /// <summary>The controller every configured character gets.</summary>
        public AnimatorController? m_Controller;

        /// <summary>Names the humanoid bones of the avatars (the head turns through it).</summary>
        public HumanoidAvatar? m_Avatar;

        /// <summary>An object carrying an <see cref="IEyeHeadAnimLoader"/>; optional.</summary>
        public GameObject? m_HeadAnimLoader;

        public VelmoraCharacter? m_CharacterToProcess;

        // Copies made of template models, so that configuring the same template again keeps its copy.
        private readonly ConditionalWeakTable<GameObject, GameObject> m_CopiedFrom = new ConditionalWeakTable<GameObject, GameObject>();

        public event Action<VelmoraCharacter>? AvatarLoaded;

        /// <summary>
        /// Attaches <paramref name="model"/> (a template is copied first) under the character in place of
        /// its previous avatar, then installs the animator and raises <see cref="AvatarLoaded"/>.
        /// </summary>
        public void ConfigureModel(VelmoraCharacter character, GameObject? model)
        {
            m_CharacterToProcess = character;
            if (model != null) Attach(character, model);
            var animator = character.GetComponent<Animator>() ?? character.GameObject.AddComponent<Animator>();
            // Setting the controller binds afresh, so nothing keeps the bones of an avatar that left.
            animator.Controller = m_Controller;
            animator.Avatar = m_Avatar;
            foreach (var animation in character.GetComponentsInChildren<VelmoraAnimation>(includeInactive: true)) animation.Animator = animator;
            if (m_HeadAnimLoader != null && m_HeadAnimLoader.GetComponent<IEyeHeadAnimLoader>() is { } head) head.SetupHeadMovement(character.GameObject);
            AvatarLoaded?.Invoke(character);
        }

        private void Attach(VelmoraCharacter character, GameObject model)
        {
            var current = character.CurrentAvatar;
            if (model.IsTemplate)
            {
                if (current != null && m_CopiedFrom.TryGetValue(current, out var source) && ReferenceEquals(source, model)) model = current;
                else
                {
                    var copy = Instantiate(model);
                    m_CopiedFrom.AddOrUpdate(copy, model);
                    model = copy;
                }
            }
            if (current != null && !ReferenceEquals(current, model))
            {
                // Out of the character at once: nothing below it may find the old bones or face again.
                current.SetActive(false);
                current.Transform.SetParent(null, false);
                Destroy(current);
            }
            model.Name = "Armature";
            model.Transform.SetParent(character.Transform, false);
            model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            model.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            if (!model.ActiveSelf) model.SetActive(true);
            character.CurrentAvatar = model;
        }

        /// <summary>Models are not streamed: a download to a local file comes first.</summary>
        public IEnumerator? Import(string url)
        {
            _ = url;
            return Refuse();
        }

        private static IEnumerator Refuse()
        {
            VelmoraLog.LogError("GLTF Doesn't support streaming avatar. Please download to local files.");
            yield break;
        }

        public GameObject? LoadData(byte[] content) => Load(() => GlbImporter.Load(content, "Avatar"), "the downloaded bytes");

        public GameObject? LoadData(string fileName) => Load(() => GlbImporter.Load(fileName), fileName);

        private static GameObject? Load(Func<ImportedModel> import, string what)
        {
            try
            {
                return import().Root;
            }
            catch (Exception e) when (e is InvalidDataException || e is IOException || e is UnauthorizedAccessException || e is ArgumentException)
            {
                VelmoraLog.LogError("The avatar in " + what + " cannot be loaded: " + e.Message);
                return null;
            }
        }
    }
}
