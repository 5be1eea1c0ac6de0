/*
 * Checks how emotion and gesture packets, character selection and speech end up as animator
 * parameters, blend shape weights and look-at values. The constructor builds a world with a
 * scripted random source, a controller, a player and the character Ann, then runs one step; xUnit
 * makes a new instance for each test case, so cases share no state. A test hands a packet to the
 * controller or changes its current character, steps the kit where the effect takes time, and
 * reads the result back from the animator, the character or the face.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Google.Protobuf;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Rendering;
using Velmora.Audio;
using Velmora.Model;
using Velmora.Packets;
using Velmora.Util;
using Xunit;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;

namespace Velmora.Runtime.Tests
{
    /// <summary>Body and head animation of a character driven by the controller's events, without a session.</summary>
    public sealed class AnimationTests : IDisposable
    {
        private const string Agent = "agent-ann";
        /// <summary>
        /// Written into "Emotion" and "Gesture" before a dispatch. No row expects 9 as a value the
        /// code writes, so reading 9 back means the parameter was left alone. A new row that needs
        /// a real 9 would call for another marker.
        /// </summary>
        private const int Untouched = 9;

        private readonly KitWorld m_Kit = new KitWorld();
        private readonly ScriptedRandomSource m_Random = new ScriptedRandomSource();
        private readonly VelmoraController m_Controller;
        private readonly GameObject m_Player;
        private readonly VelmoraCharacter m_Ann;
        private readonly Animator m_Animator;
        private readonly HeadAnimation m_Head;
        private readonly SkinnedMeshRenderer m_Face;

        public AnimationTests()
        {
            // Replaced before the controller and the character exist, so whatever they draw from
            // the world's random source comes from the script.
            m_Kit.World.Random = m_Random;
            m_Controller = new GameObject("Velmora").AddComponent<VelmoraController>();
            m_Player = new GameObject("Player");
            // The look-at test expects exactly this position as the point the head turns to.
            m_Player.Transform.Position = new Vector3(0f, 1.6f, 2f);
            m_Controller.m_VelmoraPlayer = m_Player;
            (m_Ann, m_Animator, _, m_Head, m_Face) = Character("Ann", Agent);
            // Lets the new components run once before a test dispatches anything to them.
            m_Kit.Step();
        }

        public void Dispose() => m_Kit.Dispose();

        /// <summary>
        /// Declares the five parameters the tests read, with the types they are read by (GetInteger
        /// or GetFloat). There is one state and no transition, so a value read back is the one the
        /// character's components wrote.
        /// </summary>
        private static AnimatorController Parameters()
        {
            var controller = new AnimatorController("Parameters");
            controller.AddParameter("MainStatus", AnimatorParameterType.Int);
            controller.AddParameter("Emotion", AnimatorParameterType.Int);
            controller.AddParameter("Gesture", AnimatorParameterType.Int);
            controller.AddParameter("Random", AnimatorParameterType.Float);
            controller.AddParameter("RemainSec", AnimatorParameterType.Float);
            controller.BaseLayer.IkPass = true;
            controller.AddState("Idle");
            return controller;
        }

        /// <summary>
        /// Builds a character that a packet can reach: the agent name goes into characterID, and
        /// the tests route packets by that same name. The animator has its controller, and the face
        /// and audio components are in place, before the body and head animations are added, so
        /// these find what they work on.
        /// </summary>
        private static (VelmoraCharacter, Animator, BodyAnimation, HeadAnimation, SkinnedMeshRenderer) Character(string name, string agent)
        {
            var go = new GameObject(name);
            var character = go.AddComponent<VelmoraCharacter>();
            character.m_Data = new VelmoraCharacterData { characterName = name, characterID = agent, brain = "workspaces/w/characters/" + name };
            var animator = go.AddComponent<Animator>();
            animator.Controller = Parameters();
            // The leading "other" shape belongs to no expression; the blend test uses it to show
            // that foreign weights are left alone.
            var face = Face(go.Transform, "Face", "other");
            go.AddComponent<AudioSource>();
            go.AddComponent<AudioInteraction>();
            return (character, animator, go.AddComponent<BodyAnimation>(), go.AddComponent<HeadAnimation>(), face);
        }

        /// <summary>A face with the given shapes first, then the 15 visemes and the default expression shapes.</summary>
        private static SkinnedMeshRenderer Face(Transform parent, string name, params string[] first)
        {
            var renderer = new GameObject(name, parent).AddComponent<SkinnedMeshRenderer>();
            // One vertex is enough, because the tests read weights and never a deformed mesh.
            var skin = new MeshSkin(1);
            var visemes = new[] { "sil", "PP", "FF", "TH", "DD", "kk", "CH", "SS", "nn", "RR", "aa", "E", "I", "O", "U" }.Select(v => "viseme_" + v);
            // The order fixes the indices: with no leading shape "viseme_sil" has index 0, with
            // three leading shapes it has index 3. The avatar test depends on this.
            foreach (var shape in first.Concat(visemes).Concat(FacialAnimationData.ExpressionShapes)) skin.AddBlendShape(shape, new Vector3[1]);
            renderer.Skin = skin;
            return renderer;
        }

        /// <summary>
        /// Looks the shape up by name, since its index shifts with the shapes placed before it.
        /// </summary>
        private float Weight(string shape) => m_Face.GetBlendShapeWeight(m_Face.GetBlendShapeIndex(shape));

        /// <summary>
        /// The source agent in the routing decides which character takes the packet; by default
        /// that is Ann.
        /// </summary>
        private EmotionEvent Emotion(SpaffCode code, string agent = Agent) => new EmotionEvent { SpaffCode = code, Routing = Routing.FromAgentToPlayer(agent) };

        // ---------------------------------------------------------------- body

        public static TheoryData<int, string, int, int> EmotionRows() => new TheoryData<int, string, int, int>
        {
            // code, the name shown, "Emotion" and "Gesture" after it (9: left as it was)
            { 0, "Neutral", 0, 0 },
            { 1, "Disgust", Untouched, 8 },
            { 2, "Contempt", 1, Untouched },
            { 3, "Belligerence", 1, Untouched },
            { 4, "Domineering", 1, Untouched },
            { 5, "Criticism", 1, Untouched },
            { 6, "Anger", 1, Untouched },
            { 7, "Tension", 2, Untouched },
            { 8, "TenseHumor", 2, Untouched },
            { 9, "Defensiveness", 1, Untouched },
            { 10, "Whining", 4, Untouched },
            { 11, "Sadness", 4, Untouched },
            { 12, "Stonewalling", 2, Untouched },
            { 13, "Interest", 3, Untouched },
            { 14, "Validation", Untouched, 6 },
            { 15, "Affection", 3, Untouched },
            { 16, "Humor", 3, Untouched },
            { 17, "Surprise", Untouched, 19 },
            { 18, "Joy", 3, Untouched },
            { 42, "42", Untouched, Untouched },
        };

        /// <summary>
        /// Runs one row per emotion code. Both integers start at the marker, so a row proves what
        /// is written and also what is not: Joy (18) gives Emotion 3 and leaves Gesture at 9, while
        /// Surprise (17) gives Gesture 19 and leaves Emotion at 9.
        /// </summary>
        [Theory]
        [MemberData(nameof(EmotionRows))]
        public void AnEmotionSetsItsNameAndItsRowOfTheEmotionTable(int code, string name, int emotion, int gesture)
        {
            m_Animator.SetInteger("Emotion", Untouched);
            m_Animator.SetInteger("Gesture", Untouched);
            // The remaining audio time must reach "RemainSec" with the emotion, whatever the row,
            // even for the unknown code 42.
            m_Ann.CurrentAudioRemainingTime = 2.5f;

            // A C# enum cast does not check its range, so 42 gets through as an unnamed value. Its
            // name is then the number as text, and neither integer changes.
            m_Controller.Dispatch(Emotion((SpaffCode)code));

            Assert.Equal(name, m_Ann.Emotion);
            Assert.Equal(emotion, m_Animator.GetInteger("Emotion"));
            Assert.Equal(gesture, m_Animator.GetInteger("Gesture"));
            Assert.Equal(2.5f, m_Animator.GetFloat("RemainSec"));
            Assert.Equal(0, m_Animator.GetInteger("MainStatus"));
        }

        public static TheoryData<int, string, int, int> GestureRows() => new TheoryData<int, string, int, int>
        {
            // type, the name shown, "Gesture" and "MainStatus" after it
            { 0, "Greeting", 13, 0 },
            { 1, "Farewell", Untouched, 3 },
            { 2, "Agreement", 1, 0 },
            { 3, "Disagreement", 7, 0 },
            { 4, "Gratitude", 21, 0 },
            { 5, "Celebration", 5, 0 },
            { 6, "Boredom", 4, 0 },
            { 7, "Uncertainty", 6, 0 },
            { 12, "12", Untouched, 0 },
        };

        /// <summary>
        /// Runs one row per gesture type. Farewell is the row that works through MainStatus (3) and
        /// leaves Gesture at the marker; the unknown type 12 only changes the shown name.
        /// MainStatus is not preset here, so an expected 0 does not tell "written as 0" from "not
        /// written".
        /// </summary>
        [Theory]
        [MemberData(nameof(GestureRows))]
        public void AGestureSetsItsNameAndItsRowOfTheGestureTable(int type, string name, int gesture, int mainStatus)
        {
            m_Animator.SetInteger("Gesture", Untouched);

            m_Controller.Dispatch(new GestureEvent { Simple = (GestureType)type, Routing = Routing.FromAgentToPlayer(Agent) });

            Assert.Equal(name, m_Ann.Gesture);
            Assert.Equal(gesture, m_Animator.GetInteger("Gesture"));
            Assert.Equal(mainStatus, m_Animator.GetInteger("MainStatus"));
        }

        [Fact]
        public void RandomTakesBothValuesAndPacketsOfOtherAgentsAreIgnored()
        {
            // One number is used up by each of the two packets, in this order: 0.4 must give
            // exactly 1 and -0.4 exactly 0, so the parameter holds one of two end values and not
            // the drawn fraction.
            m_Random.EnqueueFloat(0.4f, -0.4f);
            m_Controller.Dispatch(Emotion(SpaffCode.Joy));
            Assert.Equal(1f, m_Animator.GetFloat("Random"));
            m_Controller.Dispatch(new GestureEvent { Simple = GestureType.Gratitude, Routing = Routing.FromAgentToPlayer(Agent) });
            Assert.Equal(0f, m_Animator.GetFloat("Random"));

            // Ann must not react to another agent's packet: her name and her Emotion value stay
            // those of the Joy packet before.
            m_Controller.Dispatch(Emotion(SpaffCode.Sadness, "agent-bob"));
            Assert.Equal("Joy", m_Ann.Emotion);
            Assert.Equal(3, m_Animator.GetInteger("Emotion"));
        }

        /// <summary>
        /// Follows MainStatus through its three sources in turn: the choice of the current
        /// character, the connection state, and the playing of speech.
        /// </summary>
        [Fact]
        public void SelectionConnectionAndSpeechSetTheMainStatus()
        {
            var (bob, bobAnimator, _, _, _) = Character("Bob", "agent-bob");
            m_Kit.Step();

            m_Controller.CurrentCharacter = m_Ann;
            Assert.Equal((int)AnimMainStatus.Hello, m_Animator.GetInteger("MainStatus"));
            // One assignment has two effects: the character left behind says goodbye and the newly
            // chosen one says hello.
            m_Controller.CurrentCharacter = bob;
            Assert.Equal((int)AnimMainStatus.Goodbye, m_Animator.GetInteger("MainStatus"));
            Assert.Equal((int)AnimMainStatus.Hello, bobAnimator.GetInteger("MainStatus"));
            // Ann is no longer the current character here, yet the connected state still brings
            // her back from Goodbye to Neutral. The speech part below relies on that starting
            // value of 0.
            m_Controller._SetState(ControllerStates.Connected);
            Assert.Equal((int)AnimMainStatus.Neutral, m_Animator.GetInteger("MainStatus"));

            // 3200 samples at 16000 Hz are 0.2 s of sound, short enough to start and end within
            // the 60 steps allowed below.
            var tone = WavUtility.FromAudioClip(AudioClip.FromSamples("tone", Enumerable.Range(0, 3200).Select(i => 0.5f * MathF.Sin(i * 0.2f)).ToArray(), 1, 16000));
            m_Ann.Audio!.OnPacketEvents(new AudioChunk(ByteString.CopyFrom(tone), Routing.FromAgentToPlayer(Agent)) { PacketId = new PacketId("p1", "u1", "i1") });
            var seen = new List<int>();
            // Collects only changes of the status, so the number of steps spent in each does not
            // matter. The loop ends once 2 has been seen and the status is back at 0; if that
            // never happens, the 60-step limit ends it and the comparison below fails with the
            // statuses seen.
            for (int i = 0; i < 60 && !(seen.Contains(2) && seen.Last() == 0); i++)
            {
                m_Kit.Step();
                int status = m_Animator.GetInteger("MainStatus");
                if (seen.Count == 0 || seen.Last() != status) seen.Add(status);
            }
            Assert.Equal(new[] { 0, 2, 0 }, seen);
        }

        // ---------------------------------------------------------------- head

        public static TheoryData<int, string> ExpressionRows()
        {
            var rows = new TheoryData<int, string>();
            // The position in the table is the emotion code, so the order must not change: index
            // 10 (Whining) and index 11 (Sadness) both give "Sadness".
            var table = new[]
            {
                "Neutral", "Disgust", "Disgust", "Anger", "Anger", "Disgust", "Anger", "Fear", "Fear", "Fear",
                "Sadness", "Sadness", "Fear", "Anticipation", "Neutral", "Anticipation", "Joy", "Surprise", "Joy",
            };
            for (int code = 0; code < table.Length; code++) rows.Add(code, table[code]);
            // A code outside the table must fall back to Neutral rather than fail.
            rows.Add(77, "Neutral");
            return rows;
        }

        /// <summary>
        /// Checks the mapping and the data together: an expression name that the default table
        /// lacks would leave the head with nothing to show for that emotion.
        /// </summary>
        [Theory]
        [MemberData(nameof(ExpressionRows))]
        public void EachEmotionShowsItsExpressionAndTheDefaultTableHasEveryOne(int code, string expression)
        {
            Assert.Equal(expression, HeadAnimation.ExpressionOf((SpaffCode)code));
            Assert.Contains(FacialAnimationData.CreateDefault().emotions, e => e.emotion == expression);
        }

        [Fact]
        public void AnExpressionBlendsInFifteenPercentStepsAndTheNextFadesWhatItDoesNotShare()
        {
            m_Face.SetBlendShapeWeight(m_Face.GetBlendShapeIndex("other"), 0.5f);
            m_Controller.Dispatch(Emotion(SpaffCode.Joy));
            // Dispatching already takes the first step, before the kit is stepped: 15% of the
            // target 0.8 is 0.12. This step counts among the 25 below.
            Assert.Equal(0.8f * 0.15f, Weight("mouthSmile"), 4);
            m_Kit.Steps(30);
            // 25 physics steps of 0.02 s make the half second: 1 - 0.85^25 of the way.
            float joy = 0.8f * (1f - MathF.Pow(0.85f, 25));
            // 0.85^25 is about 0.017, so the smile ends near 0.786 and stops short of 0.8.
            // Blending on past the half second would come closer to 0.8 and fail here.
            Assert.Equal(joy, Weight("mouthSmile"), 3);
            Assert.Equal("Joy", m_Head.LastFacial!.emotion);

            m_Controller.Dispatch(Emotion(SpaffCode.Sadness));
            m_Kit.Steps(30);
            // The smile is not part of Sadness, so it fades by the same factor, from about 0.786
            // to about 0.014, while the frown rises towards 0.7.
            Assert.Equal(joy * MathF.Pow(0.85f, 25), Weight("mouthSmile"), 3);
            Assert.Equal(0.7f * (1f - MathF.Pow(0.85f, 25)), Weight("mouthFrown"), 3);
            // A shape that neither expression names keeps its weight exactly, so the fade must not
            // run over the whole mesh.
            Assert.Equal(0.5f, Weight("other"));
            Assert.Equal("Sadness", m_Head.LastFacial!.emotion);
        }

        /// <summary>
        /// Whining and Sadness are different emotions that share the expression "Sadness" and the
        /// body value 4, so the second packet is a repeat for the face but not for the character's
        /// name.
        /// </summary>
        [Fact]
        public void TheSameExpressionAgainLeavesTheFaceButTheBodyWritesItsValuesAgain()
        {
            m_Controller.Dispatch(Emotion(SpaffCode.Whining));
            m_Kit.Steps(30);
            float frown = Weight("mouthFrown");
            // Cleared by hand so that the 4 read at the end can only come from the second packet.
            m_Animator.SetInteger("Emotion", 0);

            m_Controller.Dispatch(Emotion(SpaffCode.Sadness));
            m_Kit.Steps(30);

            // Compared without a tolerance: a restarted blend would move the frown further towards
            // 0.7 and show up here.
            Assert.Equal(frown, Weight("mouthFrown"));
            Assert.Equal(4, m_Animator.GetInteger("Emotion"));
            Assert.Equal("Sadness", m_Ann.Emotion);
        }

        [Fact]
        public void TheHeadTurnsToThePlayerWhileChosenAndBackAfter()
        {
            m_Controller.CurrentCharacter = m_Ann;
            Assert.Same(m_Player.Transform, m_Head.LookTarget);
            m_Kit.Steps(10);
            // Ten steps give 0.1, so the weight grows by 0.01 a step instead of jumping to its
            // full value.
            Assert.Equal(0.1f, m_Animator.LookAtWeight, 4);
            Assert.Equal(m_Player.Transform.Position, m_Animator.LookAtPosition);

            // Moves the character off its place while it is still chosen, to show that it is put
            // back once the choice ends.
            m_Ann.Transform.LocalPosition += new Vector3(0.3f, 0f, 0f);
            m_Controller.CurrentCharacter = null;
            Assert.Null(m_Head.LookTarget);
            m_Kit.Steps(4);
            // The target is cleared at once, but the weight falls gradually: 0.1 less four steps
            // of 0.01 is 0.06.
            Assert.Equal(0.06f, m_Animator.LookAtWeight, 4);
            Assert.Equal(Vector3.Zero, m_Ann.Transform.LocalPosition);
        }

        /// <summary>
        /// Swaps the avatar under a living character. The lip and head animations must drop the
        /// destroyed face and look up shape indices again, because the new mesh orders its shapes
        /// differently.
        /// </summary>
        [Fact]
        public void LipSyncAndHeadFollowTheFaceOfANewAvatar()
        {
            var first = new GameObject("Armature", m_Ann.Transform);
            Face(first.Transform, "Face");
            var lip = m_Ann.GameObject.AddComponent<VelmoraLipAnimation>();
            m_Ann.CurrentAvatar = first;
            m_Kit.Step();

            // The old avatar is destroyed before the new one is assigned, so a reference kept to
            // its renderer would point to a dead object.
            EngineObject.Destroy(first);
            var second = new GameObject("Armature", m_Ann.Transform);
            var face = Face(second.Transform, "Face", "a", "b", "c");
            m_Ann.CurrentAvatar = second;
            m_Kit.Step();
            // The shapes a, b and c come first, so the first viseme sits at index 3; an index kept
            // from the first face would be 0.
            Assert.Equal(3, lip.VisemeIndex);
            Assert.Same(face, lip.m_Skin);

            // The right renderer alone is not enough: an expression sent after the swap must also
            // move the new face's weights.
            m_Controller.Dispatch(Emotion(SpaffCode.Joy));
            m_Kit.Step();
            Assert.Same(face, m_Head.m_Skin);
            Assert.True(face.GetBlendShapeWeight(face.GetBlendShapeIndex("mouthSmile")) > 0f, "the new face should smile");
        }
    }
}
