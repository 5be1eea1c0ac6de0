/*
 * Checks the demo canvases, which turn controller state, the current character and incoming
 * packets into text, toggles and visible objects. Most tests build a ChatFixture, attach one
 * canvas with AddCanvas, trigger a change and read the labels. Packets are raised directly on the
 * controller through InvokePacket, so no session with the service is opened. The controller's
 * State is static, and setting it notifies the canvases at once, which is why several assertions
 * follow a change without a step between.
 */
using Platform;
using Platform.UI;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Sample;
using Velmora.Util;
using Xunit;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;

namespace Velmora.Samples.Tests
{
    public class CanvasTests
    {
        private static T AddCanvas<T>(ChatFixture c) where T : DemoCanvas, new()
        {
            // The object stays inactive until title and content are assigned, so code that runs on
            // activation finds them in place. The step afterwards gives the canvas its first frame
            // before the test acts on it.
            var go = new GameObject(typeof(T).Name);
            go.SetActive(false);
            var canvas = go.AddComponent<T>();
            canvas.m_Title = go.AddComponent<StyledText>();
            canvas.m_Content = new GameObject("Content", go.Transform).AddComponent<StyledText>();
            go.SetActive(true);
            c.World.Step();
            return canvas;
        }

        /// <summary>
        /// Case does not matter, and spaces or other letters may stand between the w's: "wow W" has
        /// them at positions 0, 2 and 4. Three close together are not enough when more follow, as
        /// "Wow we went" and "WWW and later a w" show. "W  W  W" spreads its three over seven
        /// characters and fails too.
        /// </summary>
        [Theory]
        [InlineData("WWW", true)]
        [InlineData("w w w", true)]
        [InlineData("wow W", true)]
        [InlineData("W  W  W", false)]
        [InlineData("WW", false)]
        [InlineData("WWW and later a w", false)]
        [InlineData("", false)]
        [InlineData("Wow we went", false)]
        public void TheSpellIsThreeWWithinFiveCharacters(string text, bool spell)
        {
            Assert.Equal(spell, TransformCanvas.HasSpell(text));
        }

        [Fact]
        public void TheSpellToTheCurrentCharacterTurnsTheStoneIntoTheAvatar()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var canvas = AddCanvas<TransformCanvas>(c);
            canvas.m_Stone = new GameObject("Stone");
            canvas.m_Avatar = new GameObject("Avatar");
            // The avatar starts hidden, so the spell has to change both objects: the stone goes
            // and the avatar comes.
            canvas.m_Avatar.SetActive(false);
            c.Controller.CurrentCharacter = c.Ann;
            Assert.Equal("Ann connected!", canvas.m_Title!.Text);

            // The same text goes to Bob first, so only the routing target can explain why the
            // second packet works and this one does not.
            InvokePacket(c, new TextEvent { Text = "wWw", Routing = Routing.FromPlayerToAgent("agent-bob") });
            Assert.True(canvas.m_Stone.ActiveSelf, "a spell said to another character changes nothing");
            InvokePacket(c, new TextEvent { Text = "wWw", Routing = Routing.FromPlayerToAgent(ChatFixture.AnnAgent) });
            Assert.False(canvas.m_Stone.ActiveSelf);
            Assert.True(canvas.m_Avatar.ActiveSelf);
        }

        // What the controller's loop does with a received packet.
        private static void InvokePacket(ChatFixture c, VelmoraPacket packet)
        {
            // An event can be raised only inside its declaring class, so its private backing field
            // is read by reflection. The lookup uses the event's name as a string: after a rename
            // GetField returns null and the call throws. With no subscriber the field's value is
            // null and nothing happens.
            var field = typeof(VelmoraController).GetField("OnPacketReceived", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
            ((System.Action<VelmoraPacket>?)field!.GetValue(c.Controller))?.Invoke(packet);
        }

        [Fact]
        public void TheMeanOfTheLastTenPingsIsShown()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var canvas = AddCanvas<SessionCanvas>(c);
            // The eleventh value pushes out the oldest, leaving nine of 100 and one of 1000: 1900
            // / 10 = 190. A mean over all eleven would be about 182.
            for (int i = 0; i < 10; i++) canvas._UpdatePing(100f);
            canvas._UpdatePing(1000f);
            Assert.Equal(10, canvas.LagQueue.Count);
            Assert.Equal("Ping: 190ms", canvas.m_Content!.Text);
        }

        [Fact]
        public void APingThatFailsCountsAsASecond()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var canvas = AddCanvas<SessionCanvas>(c);
            // The address must be set before the state changes, since the change to Initializing
            // is what sets the pinging going here.
            canvas.ipv4 = "no.such.address";
            VelmoraController.State = ControllerStates.Initializing;
            // The lookup fails in real time, outside the frame loop, so each round sleeps briefly
            // and then steps to let the canvas take up the result. The loop ends at the first
            // entry, or after 300 rounds so that it cannot hang.
            for (int i = 0; i < 300 && canvas.LagQueue.Count == 0; i++)
            {
                System.Threading.Thread.Sleep(2);
                w.Step(0.02f);
            }
            Assert.Equal(new[] { 1000f }, canvas.LagQueue);
            Assert.Equal("Ping: 1000ms", canvas.m_Content!.Text);
        }

        [Fact]
        public void TheControlsAreUsableByState()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            // AddCanvas is not used because the toggles have to be assigned before activation too.
            // This canvas gets no title or content, so the state changes must work without them.
            var go = new GameObject("Session");
            go.SetActive(false);
            var canvas = go.AddComponent<SessionCanvas>();
            canvas.m_PlayPause = new GameObject("Play", go.Transform).AddComponent<Toggle>();
            canvas.m_Mute = new GameObject("Mute", go.Transform).AddComponent<Toggle>();
            canvas.m_SwitchMic = new GameObject("Mic", go.Transform).AddComponent<Toggle>();
            go.SetActive(true);
            w.Step();
            (bool, bool, bool) Usable() => (canvas.m_PlayPause.Interactable, canvas.m_Mute.Interactable, canvas.m_SwitchMic.Interactable);

            Assert.Equal((true, false, false), Usable());
            VelmoraController.State = ControllerStates.Initialized;
            VelmoraController.State = ControllerStates.Connecting;
            Assert.Equal((false, false, false), Usable());
            VelmoraController.State = ControllerStates.Connected;
            Assert.Equal((true, true, true), Usable());
            VelmoraController.State = ControllerStates.LostConnect;
            Assert.Equal((true, false, false), Usable());
        }

        [Fact]
        public void TheEmotionPanelShowsOneNameWhileUnchangedAndBothAfterAChange()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var canvas = AddCanvas<EmotionCanvas>(c);
            var emotion = new EmotionEvent { SpaffCode = SpaffCode.Joy, Routing = Routing.FromAgentToPlayer(ChatFixture.AnnAgent) };
            InvokePacket(c, emotion);
            // A second Joy makes the last and current emotion equal, so the panel shows one name.
            // No gesture has come yet, and the status has no gesture part.
            InvokePacket(c, new EmotionEvent { SpaffCode = SpaffCode.Joy, Routing = Routing.FromAgentToPlayer(ChatFixture.AnnAgent) });
            Assert.Equal("Server Status:\nEmotion: <color=green>Joy</color>\n", canvas.ServerStatus());
            Assert.Equal("Get Emotion Joy", canvas.m_Title!.Text);

            InvokePacket(c, new EmotionEvent { SpaffCode = SpaffCode.TenseHumor, Routing = Routing.FromAgentToPlayer(ChatFixture.AnnAgent) });
            InvokePacket(c, new GestureEvent { Simple = GestureType.Gratitude, Routing = Routing.FromAgentToPlayer(ChatFixture.AnnAgent) });
            // TenseHumor moves Joy to "Last". Greeting was never sent, so it is the value the
            // panel starts from before the first gesture.
            Assert.Equal("Server Status:\nEmotion: <color=green>Last: Joy Current: TenseHumor</color>\nGesture\nLast: Greeting Current: Gratitude", canvas.ServerStatus());
        }

        [Fact]
        public void NamesFromTheServiceShowLiterallyInTheTitles()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var canvas = AddCanvas<MultiCharCanvas>(c);
            // The name is changed before Ann becomes current, because the text is built at that
            // moment. DisplayText is compared since it is what the reader sees: the tags must
            // appear as characters and not act as colour.
            c.Ann.m_Data!.characterName = "<color=red>Eve</color>";
            c.Controller.CurrentCharacter = c.Ann;
            // No session is open here, so this title follows the current character: setting one
            // gives "Connected", setting null gives "Disconnected".
            Assert.Equal("Velmora Connected!", canvas.m_Title!.Text);
            Assert.Equal("Now Talking to <color=red>Eve</color>", canvas.m_Content!.DisplayText);
            c.Controller.CurrentCharacter = null;
            Assert.Equal("Velmora Disconnected!", canvas.m_Title.Text);
        }
    }
}
