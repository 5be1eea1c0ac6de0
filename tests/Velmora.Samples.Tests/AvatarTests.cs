/*
 * Exercises the default avatar as imported from its GLB file, its animator controller, and the
 * loaders that attach a model to a character. The constructor copies the avatar files into the
 * content folder of the test's own world, so Scene can install the default avatar and show it on a
 * new character. Tests then send statuses, gestures and emotions, step the world and read the
 * animator's state or a bone's rotation. Static helpers find the repository's content folder and
 * name bones and shapes.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Fakes;
using Platform;
using Platform.Animation;
using Platform.Models;
using Platform.Rendering;
using Platform.Web;
using Velmora.Model;
using Velmora.Model.Sample;
using Velmora.Runtime;
using Velmora.Util;
using Xunit;

namespace Velmora.Samples.Tests
{
    /// <summary>The default avatar through the real GLB import, its controller, and the avatar loaders.</summary>
    public sealed class AvatarTests : IDisposable
    {
        /// <summary>The game's content folder of this checkout.</summary>
        internal static readonly string Content = FindContent();
        /// <summary>
        /// Serves two checks: each bone must be in the skeleton, and each clip must key exactly
        /// this set. A bone added to the model's clips has to be added here too.
        /// </summary>
        private static readonly string[] s_Bones =
        {
            "Hips", "Spine", "Chest", "Neck", "Head", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
            "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
        };

        /// <summary>
        /// The order matters: name i must be the face's blend shape i, with the prefix "viseme_",
        /// because the shapes are compared as a sequence.
        /// </summary>
        private static readonly string[] s_Visemes = { "sil", "PP", "FF", "TH", "DD", "kk", "CH", "SS", "nn", "RR", "aa", "E", "I", "O", "U" };

        /// <summary>
        /// A field initialiser runs before the constructor body, so the world's folder exists by
        /// the time the avatars are copied, and xUnit makes a new instance, hence a new world, for
        /// each test.
        /// </summary>
        private readonly SampleWorld m_World = new SampleWorld();

        public AvatarTests() => CopyAvatars(m_World);

        /// <summary>Puts the committed avatar content into the world's own content folder.</summary>
        internal static void CopyAvatars(SampleWorld world)
        {
            var avatars = Path.Combine(world.Folder, "content", "Avatars");
            Directory.CreateDirectory(avatars);
            // Copy without the overwrite flag throws if the target exists, so this can run only
            // once for a given world.
            foreach (var file in Directory.GetFiles(Path.Combine(Content, "Avatars"))) File.Copy(file, Path.Combine(avatars, Path.GetFileName(file)));
        }

        public void Dispose() => m_World.Dispose();

        /// <summary>
        /// Walks up from the test binaries to the folder that holds Game.slnx, so the tests must
        /// run from somewhere inside the checkout; above the root there is no parent left to look
        /// in.
        /// </summary>
        private static string FindContent()
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(dir!.FullName, "Game.slnx"))) dir = dir.Parent;
            return Path.Combine(dir.FullName, "game", "content");
        }

        private static string[] ShapeNames(SkinnedMeshRenderer face) => Enumerable.Range(0, face.BlendShapeCount).Select(face.GetBlendShapeName).ToArray();

        /// <summary>
        /// The two locals are filled inside the Load callback, so the method relies on Load having
        /// run it before returning. Install comes before ShowAvatar, because the default avatar and
        /// its loader have to be there to be shown.
        /// </summary>
        private (VelmoraCharacter Character, GLTFAvatarLoader Loader) Scene()
        {
            VelmoraCharacter character = null!;
            GLTFAvatarLoader loader = null!;
            m_World.Load(() =>
            {
                loader = DefaultAvatar.Install()!;
                character = SampleCharacter.Create(new VelmoraCharacterData { characterName = "Ann", characterID = "agent-ann" });
                Assert.True(SampleCharacter.ShowAvatar(character));
            });
            return (character, loader);
        }

        /// <summary>
        /// Takes the first match in the hierarchy and throws when the name is missing, so a test
        /// fails here and not later on a null.
        /// </summary>
        private static Transform Bone(VelmoraCharacter character, string name) =>
            character.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == name);

        [Fact]
        public void TheDefaultAvatarImportsWithItsHeadBoneFaceShapesAndClips()
        {
            var model = GlbImporter.Load(Path.Combine(Content, "Avatars", "DefaultAvatar.glb"));

            // The path is rebuilt from the transform that was found, so a broken hierarchy fails
            // with a readable comparison against an empty string.
            Assert.Equal("Hips/Spine/Chest/Neck/Head", string.Join("/", NamesTo(model.Root.Transform.Find("Hips/Spine/Chest/Neck/Head"))));
            foreach (var bone in s_Bones) Assert.True(model.Root.GetComponentsInChildren<Transform>().Any(t => t.GameObject.Name == bone), "the skeleton should have the bone " + bone);

            // The face is the first skinned mesh below the model, as lip sync and head animation take it.
            var face = model.Root.GetComponentInChildren<SkinnedMeshRenderer>()!;
            Assert.Equal("Face", face.GameObject.Name);
            var shapes = ShapeNames(face);
            Assert.Equal(s_Visemes.Select(v => "viseme_" + v), shapes.Take(15));
            // Gathers the shape names that the default emotion table moves, so an emotion that
            // refers to a shape the face lacks fails here.
            var expressions = FacialAnimationData.CreateDefault().emotions.SelectMany(e => e.morphStates).Select(m => m.morphName).Distinct();
            Assert.All(expressions, shape => Assert.Contains(shape, shapes));
            Assert.True(face.Bones.Contains(model.Root.Transform.Find("Hips/Spine/Chest/Neck/Head")), "the face should move with the head bone");

            var clips = model.Clips.Select(c => c.Name).ToArray();
            // Only the presence of these names is required; further clips in the model do no harm.
            foreach (var clip in new[] { "Idle", "Talking", "TalkingCalm", "Hello", "Goodbye", "Angry", "Fear", "Happy", "Sad", "Nod", "HeadShake", "Shrug", "Celebrate", "Thank", "Point", "Think", "Surprise" })
            {
                Assert.Contains(clip, clips);
            }
            // Every clip keys every bone, so no clip leaves a limb where the one before put it.
            Assert.All(model.Clips, clip => Assert.Equal(s_Bones.OrderBy(b => b), clip.Tracks.OfType<TransformTrack>().Select(t => t.Path.Split('/').Last()).Distinct().OrderBy(b => b)));
        }

        /// <summary>
        /// Inserts at the front while climbing, so the names come out from top to bottom. It stops
        /// at the transform without a parent, which leaves the model's root out: Head gives Hips,
        /// Spine, Chest, Neck, Head. A null gives an empty list.
        /// </summary>
        private static IEnumerable<string> NamesTo(Transform? t)
        {
            var names = new List<string>();
            for (; t != null && t.Parent != null; t = t.Parent) names.Insert(0, t.GameObject.Name);
            return names;
        }

        [Fact]
        public void TheControllerAssetDeclaresTheFiveParametersAndPlaysTheAvatarsClips()
        {
            var (character, _) = Scene();
            var animator = character.GetComponent<Animator>()!;
            // Parameters are compared as a sequence of name and type, so a reordering in the
            // controller fails too.
            Assert.Equal(
                new[] { ("MainStatus", AnimatorParameterType.Int), ("Emotion", AnimatorParameterType.Int), ("Gesture", AnimatorParameterType.Int), ("Random", AnimatorParameterType.Float), ("RemainSec", AnimatorParameterType.Float) },
                animator.Parameters.Select(p => (p.Name, p.Type)));
            Assert.Equal("Idle", animator.GetCurrentStateInfo(0).State!.Name);
            var body = character.GetComponent<BodyAnimation>()!;
            Assert.Same(animator, body.Animator);
            Assert.Same(animator, character.GetComponent<HeadAnimation>()!.Animator);

            var arm = Bone(character, "RightUpperArm");
            body.HandleMainStatus(AnimMainStatus.Hello);
            m_World.Step(frames: 30);
            Assert.Equal("Hello", animator.GetCurrentStateInfo(0).State!.Name);
            // The status is already back at 0 while the greeting plays, so it acts as a one-time
            // request; if it stayed set, the state could be entered again after the clip.
            Assert.Equal(0, animator.GetInteger("MainStatus"));
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so a value below 0.7 means the arm is turned by more than about 91 degrees.
            Assert.True(Quaternion.Dot(arm.LocalRotation, Quaternion.Identity) < 0.7f, "waving should raise the right arm");
            // Nothing is sent in these frames, so the return to Idle comes from the controller by
            // itself once the clip is over.
            m_World.Step(frames: 120);
            Assert.Equal("Idle", animator.GetCurrentStateInfo(0).State!.Name);

            body.HandleGesture(Velmora.Grpc.GestureEvent.Types.Type.Agreement);
            // A short wait, so the nod is still playing when the state is read; the 90 frames
            // further down let it run out.
            m_World.Step(frames: 20);
            Assert.Equal("Nod", animator.GetCurrentStateInfo(0).State!.Name);
            Assert.Equal(0, animator.GetInteger("Gesture"));
            m_World.Step(frames: 90);
            Assert.Equal("Idle", animator.GetCurrentStateInfo(0).State!.Name);

            body.HandleEmotion(Velmora.Grpc.EmotionEvent.Types.SpaffCode.Anger);
            m_World.Step(frames: 30);
            Assert.Equal("Angry", animator.GetCurrentStateInfo(0).State!.Name);
            // Talking is requested while the angry state is current, so this also checks that
            // speech can take over from an emotion.
            body.HandleMainStatus(AnimMainStatus.Talking);
            m_World.Step(frames: 60);
            // The model has the clips Talking and TalkingCalm, so the prefix accepts either
            // variant.
            Assert.StartsWith("Talking", animator.GetCurrentStateInfo(0).State!.Name);
        }

        /// <summary>
        /// The key order is that an old avatar is detached and switched off within the call, while
        /// its destruction shows only after the next step. In between, two models exist, and
        /// lookups below the character must already find the new one alone.
        /// </summary>
        [Fact]
        public void ConfiguringReplacesTheOldAvatarAtOnceAndKeepsTheSameOne()
        {
            var (character, loader) = Scene();
            var announced = new List<VelmoraCharacter>();
            loader.AvatarLoaded += announced.Add;
            var first = character.CurrentAvatar!;
            Assert.Same(first, character.Transform.Find("Armature")!.GameObject);

            // Neither of these two calls may replace the model: one passes the current avatar
            // itself, the other the default avatar from the settings. They are still announced,
            // which is why three entries are expected after the one real swap.
            loader.ConfigureModel(character, first);
            loader.ConfigureModel(character, VelmoraAI.Settings!.DefaultAvatar);
            m_World.Step();
            Assert.True(first, "configuring the same avatar again should keep it");
            Assert.Same(first, character.CurrentAvatar);

            var second = loader.LoadData(Path.Combine(Content, "Avatars", "DefaultAvatar.glb"))!;
            loader.ConfigureModel(character, second);
            // Read before any step, so this is the state that other code would see in the same
            // frame as the swap.
            Assert.Null(first.Transform.Parent);
            Assert.False(first.ActiveSelf);
            Assert.Single(character.GetComponentsInChildren<SkinnedMeshRenderer>(), r => r.GameObject.Name == "Face");
            m_World.Step();
            Assert.False(first, "the old avatar should be destroyed");
            Assert.Equal(new[] { character, character, character }, announced);
            Assert.Same(character.GetComponent<Animator>(), character.GetComponent<BodyAnimation>()!.Animator);
            Assert.Equal("Idle", character.GetComponent<Animator>()!.GetCurrentStateInfo(0).State!.Name);

            // The clips now drive the new avatar's bones.
            character.GetComponent<BodyAnimation>()!.HandleMainStatus(AnimMainStatus.Hello);
            m_World.Step(frames: 30);
            // The bone is looked up below the new model itself, so a pose still applied to the old
            // skeleton could not satisfy the check.
            var arm = second.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == "RightUpperArm");
            Assert.True(Quaternion.Dot(arm.LocalRotation, Quaternion.Identity) < 0.7f, "the new avatar should wave");
        }

        /// <summary>
        /// The character has neither body nor head animation and the model is null, so the loader
        /// must add the animator itself, leave the avatar unset and still raise its event once.
        /// </summary>
        [Fact]
        public void ACharacterWithoutAnimationComponentsOrModelStillGetsItsAnimatorAndIsAnnounced()
        {
            m_World.Step();
            var loader = new GameObject("Loader").AddComponent<GLTFAvatarLoader>();
            loader.m_Controller = new AnimatorController("Plain");
            var character = new GameObject("Bob").AddComponent<VelmoraCharacter>();
            var announced = new List<VelmoraCharacter>();
            loader.AvatarLoaded += announced.Add;

            loader.ConfigureModel(character, null);

            Assert.Same(loader.m_Controller, character.GetComponent<Animator>()!.Controller);
            Assert.Null(character.CurrentAvatar);
            Assert.Equal(new[] { character }, announced);

            var dummy = new GameObject("Dummy").AddComponent<DummyAvatarLoader>();
            dummy.AvatarLoaded += announced.Add;
            var model = new GameObject("Model");
            dummy.ConfigureModel(character, model);
            // The dummy loader adds one announcement to the earlier one but does not attach the
            // model, whose parent stays null; its load and import methods give null.
            Assert.Equal(2, announced.Count);
            Assert.Null(model.Transform.Parent);
            Assert.Null(dummy.LoadData(new byte[] { 1 }));
            Assert.Null(dummy.Import("https://example.invalid/a.glb"));
        }

        /// <summary>
        /// Two kinds of failure go through LoadData, bytes with a PNG signature and a path that
        /// does not exist, and both must give null instead of throwing.
        /// </summary>
        [Fact]
        public void AFileThatIsNoModelLoadsAsNoneAndStreamingIsRefused()
        {
            m_World.Step();
            var loader = new GameObject("Loader").AddComponent<GLTFAvatarLoader>();
            Assert.Null(loader.LoadData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }));
            Assert.Null(loader.LoadData(Path.Combine(m_World.Folder, "missing.glb")));
            var routine = loader.Import("https://example.invalid/a.glb")!;
            // The routine ends at its first step, so nothing is awaited or downloaded; the refusal
            // is found in the log.
            Assert.False(routine.MoveNext());
            Assert.Contains(m_World.Lines, l => l.Text == "GLTF Doesn't support streaming avatar. Please download to local files.");
            // Two errors match the two failed loads, so the refused import must not log one with
            // the same beginning.
            Assert.Equal(2, m_World.Lines.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("The avatar in ", StringComparison.Ordinal)));
        }
    }
}
