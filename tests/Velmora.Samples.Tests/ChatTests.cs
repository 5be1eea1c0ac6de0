/*
 * Checks the chat from typed line to bubble: the on-screen log, the world panel, the send keys and
 * the record button. Tests build a ChatFixture, usually connect it, speak through Say and AnnSays,
 * and read either the log's children or the player's Bubbles. Player lines show when they are
 * sent, agent lines when their speech starts, and the character keeps the history from which a log
 * is rebuilt. Tests of lost sessions and of recording go through the loopback service and read
 * what it recorded, so they wait with StepUntil for things that arrive in real time.
 */
using System.Linq;
using Platform;
using Platform.Audio;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Sample.UI;
using Velmora.Util;
using Xunit;
using G = Velmora.Grpc;

namespace Velmora.Samples.Tests
{
    public class ChatTests
    {
        /// <summary>
        /// Child order is display order. Children without a ChatBubble give null and must be
        /// dropped before GameObject is read; inactive bubbles are left out, so a hidden log counts
        /// as empty.
        /// </summary>
        private static ChatBubble[] BubblesInOrder(ChatFixture c) =>
            c.Content.Children.Select(t => t.GameObject.GetComponent<ChatBubble>()!).Where(b => b != null && b.GameObject.ActiveInHierarchy).ToArray();

        [Fact]
        public void APlayerLineAndTheReplyGiveALeftThenARightBubbleAndTheLogIsAsTallAsBoth()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();
            c.Say("Hello there");
            c.AnnSays("Good evening. This answer is long enough to wrap over a few lines of the log.");

            var bubbles = BubblesInOrder(c);
            Assert.Equal(new[] { "Bubble Left(Clone)", "Bubble Right(Clone)" }, bubbles.Select(b => b.GameObject.Name));
            Assert.Equal(new[] { "Tester", "Ann" }, bubbles.Select(b => b.CharacterName));
            Assert.Equal("Hello there", bubbles[0].Text);
            // The reply wraps, so its bubble is taller; the log adds up each bubble's height and the 20 between.
            Assert.True(bubbles[1].Height > bubbles[0].Height + 10f, $"the wrapped reply ({bubbles[1].Height}) should be taller than the one-line bubble ({bubbles[0].Height})");
            Assert.Equal(bubbles[0].Height + bubbles[1].Height, c.Content.Size.Y, 0.01f);
        }

        [Fact]
        public void AnAgentBubbleGetsItsPortraitDecodedOffTheFrameLoop()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            // Decoded, the picture takes 2048 * 2048 * 4 bytes = 16 MiB, four times the 4 MiB
            // limit below, so a decode on the frame loop cannot go unnoticed.
            const int side = 2048;
            // The file must be in place before the line is shown, because the bubble looks for the
            // portrait then.
            System.IO.File.WriteAllBytes(c.Ann.m_Data!.LocalThumbnailFileName, PngFixture.Encode(side, side, 6, 8, new byte[side * side * 4]));
            c.Connect();

            // The counter covers the current thread only, which is the one that steps the frames.
            // Work done on another thread does not add to it.
            long before = System.GC.GetAllocatedBytesForCurrentThread();
            c.AnnSays("Hello");
            long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
            var bubble = BubblesInOrder(c).Single();
            var deadline = System.DateTime.UtcNow.AddSeconds(15);
            // Decoding takes real time and its result is picked up by a frame, so the loop both
            // sleeps and steps. If the 15 s run out, the texture is still null and the width check
            // fails.
            while (bubble.Icon!.Texture == null && System.DateTime.UtcNow < deadline)
            {
                System.Threading.Thread.Sleep(5);
                w.Step();
            }

            Assert.True(allocated < 4L << 20, $"showing the line should not decode a {side} x {side} portrait on the frame loop; it allocated {allocated} bytes");
            Assert.Equal(side, bubble.Icon.Texture?.Width);
        }

        [Fact]
        public void LinesShowLiterallyEvenWithMarkupInThem()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();
            c.Say("<color=red>mine</color>");
            // The name is changed before Ann's bubble exists, since the bubble takes it when it is
            // made. The tag is left open on purpose: acting as markup, it would vanish from the
            // text.
            c.Ann.m_Data!.characterName = "<color=#00ff00>Ann";
            // The line contains its own closing noparse tag. Escaping by simply wrapping it in
            // noparse would end there, and the blue tag after it would take effect.
            c.AnnSays("a <noparse> trick </noparse> and <color=blue>blue</color>");

            var bubbles = BubblesInOrder(c);
            Assert.Equal("<color=red>mine</color>", bubbles[0].m_TextField!.DisplayText);
            Assert.Equal("<color=#00ff00>Ann", bubbles[1].m_CharacterName!.DisplayText);
            Assert.Equal("a <noparse> trick </noparse> and <color=blue>blue</color>", bubbles[1].m_TextField!.DisplayText);
            // Equal text does not prove that no colour was applied, so each run is compared with
            // the field's own colour as well.
            Assert.All(bubbles[1].m_TextField!.Lines.SelectMany(l => l.Runs), run => Assert.Equal(bubbles[1].m_TextField!.Color, run.Color));
        }

        [Fact]
        public void AGrowingUtteranceUpdatesItsOneBubble()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();
            var utterance = c.AnnSays("Once");
            // Only the packet id is new. The utterance and interaction ids are copied, and the
            // shared utterance is what leads the longer text to the existing bubble.
            var grown = new Velmora.Packets.PacketId { PacketId_ = "p2", UtteranceId = utterance.UtteranceId, InteractionId = utterance.InteractionId };
            // Speech for this utterance has already started, so the update must show without a
            // second start.
            c.AnnSays("Once upon a time", grown, heard: false);

            var bubble = Assert.Single(BubblesInOrder(c));
            Assert.Equal("Once upon a time", bubble.Text);
        }

        [Fact]
        public void AnAgentLineShowsOnlyOnceItsSpeechStarts()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();
            var line = c.AnnSays("Not heard yet", heard: false);
            Assert.Empty(BubblesInOrder(c));
            // No step follows: the bubble has to appear within this call, from the text the
            // character kept.
            c.Ann.OnAudioPlayingStart(line);
            Assert.Single(BubblesInOrder(c));
        }

        [Fact]
        public void ANewConnectionEmptiesTheLogAfterTheFadeOutAndStartsAnew()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();
            c.Say("first");
            // The reference is kept to test later whether the bubble still exists; as a condition,
            // a destroyed object counts as false.
            var old = Assert.Single(BubblesInOrder(c));

            // The state is set by hand. The log is cleared by the return to Connected, not by the
            // loss itself.
            VelmoraController.State = ControllerStates.LostConnect;
            c.Connect();
            // At 0.1 s the fade of 0.25 s is still running. Three more steps bring it to 0.4 s,
            // well past the end.
            w.Step(0.1f);
            Assert.True(old, "the old bubble should fade out for 0.25 s before it goes");
            w.Step(0.1f, 3);
            Assert.False(old, "the old bubble should be gone after 0.25 s");

            // The next change rebuilds the log from the character's history, in the order it was said.
            c.Say("second");
            Assert.Equal(new[] { "first", "second" }, BubblesInOrder(c).Select(b => b.Text));
            // "first" is back with the same text but in a new bubble, which shows it came from the
            // history and not from a leftover object.
            Assert.NotSame(old, BubblesInOrder(c)[0]);
            // One listener however often the connection came back: one bubble per line.
            Assert.Equal(2, c.Player.Bubbles.Count);
        }

        [Fact]
        public void ReturnSendsOnlyWhileTheChatIsShownAndTheButtonWheneverThereIsText()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();

            c.ChatCanvas.SetActive(false);
            c.Field.Text = "typed while hidden";
            // The key is ignored while the canvas is hidden, and the text must survive, because
            // the next part sends that same text with the keypad's Enter.
            w.Tap(KeyCode.Return);
            Assert.Equal("typed while hidden", c.Field.Text);
            Assert.Empty(c.Player.Bubbles);

            c.ChatCanvas.SetActive(true);
            w.Tap(KeyCode.KeypadEnter);
            Assert.Equal("", c.Field.Text);
            Assert.Single(c.Player.Bubbles);

            // The field is empty after the last send, so this call adds nothing.
            c.Player.SendText();
            Assert.Single(c.Player.Bubbles);
            c.Field.Text = "by the button";
            c.Player.SendText();
            Assert.Equal(2, c.Player.Bubbles.Count);
        }

        [Fact]
        public void ALineStaysInTheFieldWhileTheCharacterIsNotBound()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Connect();
            // An empty id stands for a character with no agent. The session itself is up, so the
            // missing binding alone holds the line back.
            c.Ann.m_Data!.characterID = "";
            c.Field.Text = "anyone?";
            c.Player.SendText();
            Assert.Equal("anyone?", c.Field.Text);
        }

        // A line typed while the session is down never leaves: it is not shown as said, and stays to be sent later.
        [Theory]
        [InlineData(ControllerStates.Error)]
        [InlineData(ControllerStates.LostConnect)]
        public void ALineTypedWhileTheSessionIsDownStaysInTheFieldAndIsNotShown(ControllerStates down)
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            // The two states are reached by different routes: the service drops a session idle for
            // 300 ms, or the test aborts it. The timeout has to be set before Connect so that the
            // new session runs under it.
            if (down == ControllerStates.LostConnect) c.Service.Script.IdleTimeout = System.TimeSpan.FromMilliseconds(300);
            c.Connect();
            // The client can report Connected before the service has recorded the session, and
            // Sessions[0] is needed just below.
            w.StepUntil(() => c.Service.Record.Sessions.Count == 1, "the session at the service");
            if (down == ControllerStates.Error) c.Service.Record.Sessions[0].Abort();
            w.StepUntil(() => VelmoraController.State == down, "state " + down);

            c.Field.Text = "is anyone there?";
            c.Player.SendText();

            Assert.Equal("is anyone there?", c.Field.Text);
            Assert.Empty(c.Player.Bubbles);
            // A line sent by mistake would need some frames to reach the service, so the record is
            // read only after twelve more.
            w.Step(frames: 12);
            Assert.DoesNotContain(c.Service.Record.Packets, p => p.Packet.Text != null);
        }

        [Fact]
        public void BackQuoteHidesTheChatAndFreesTheCameraAndShowsItAgain()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            // No session is opened: the switch is local. Canvas and camera change in opposite
            // directions, so the keys that type do not also fly the camera.
            w.Tap(KeyCode.BackQuote);
            Assert.False(c.ChatCanvas.ActiveSelf);
            Assert.True(c.Camera.Enabled);
            w.Tap(KeyCode.BackQuote);
            Assert.True(c.ChatCanvas.ActiveSelf);
            Assert.False(c.Camera.Enabled);
        }

        // With a record button in the scene nothing is streamed until it is held; each hold is one
        // audio session (START, the chunks, END) for the character being talked to, over the real session.
        [Fact]
        public void TheRecordButtonStreamsOnlyWhileHeldEachHoldInItsOwnAudioSession()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            // The microphone runs on the world's clock, so the amount of sound follows the stepped
            // frames and not the speed of the machine. Looping the samples keeps it from running
            // dry during a hold.
            w.World.GetFeature<MicrophoneSystem>().Backend = new ScriptedMicrophone(w.Clock) { Samples = Enumerable.Repeat(0.25f, 16000).ToArray(), LoopSamples = true };
            var capture = c.Controller.GameObject.AddComponent<AudioCapture>();
            c.Controller.m_Capture = capture;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var button = UIElement.Create("Record", canvas.RectTransform).GameObject.AddComponent<RecordButton>();
            c.Connect();
            // The log line marks the moment Ann is chosen. Looking at the microphone earlier would
            // prove nothing, as choosing her is the event that might open it.
            w.StepUntil(() => w.Lines.Any(l => l.Text == "Start Communicating with Ann: " + ChatFixture.AnnAgent), "Ann to become the one talked to");
            w.Step(frames: 60);
            Assert.False(capture.IsCapturing, "choosing a character must not open the microphone while a record button is there");

            var session = c.Service.Record.Sessions.Single();
            // Sixty frames are one second and thirty are half, so the chunk counts of the two
            // holds can be told apart. The thirty frames after each release let its end go out
            // before the next start.
            foreach (var frames in new[] { 60, 30 })
            {
                button.OnPointerDown(new PointerEventData());
                Assert.True(VelmoraController.IsCapturing);
                w.Step(frames: frames);
                button.OnPointerUp(new PointerEventData());
                Assert.False(VelmoraController.IsCapturing);
                w.Step(frames: 30);
            }
            // Packets cross a real connection, so the sequence is read only once the second end
            // has arrived.
            w.StepUntil(() => session.Packets.Count(p => p.Packet.Control?.Action == G.ControlEvent.Types.Action.AudioSessionEnd) == 2, "the second hold's AUDIO_SESSION_END");
            button.Enabled = false;
            w.Step(frames: 30);
            Assert.False(capture.IsCapturing, "disabling the button puts back the microphone it found: off");

            // S = start, c = chunk, E = end: the chunks of a hold of 1 s and of 0.5 s, each framed.
            var sequence = string.Concat(session.Packets.Select(p => p.Packet.DataChunk != null ? "c" : p.Packet.Control?.Action == G.ControlEvent.Types.Action.AudioSessionStart ? "S" : p.Packet.Control?.Action == G.ControlEvent.Types.Action.AudioSessionEnd ? "E" : "?"));
            // About ten chunks belong to a second of sound, so the holds give 10 and 5, with one
            // either way for where a hold falls between chunks. Any other packet becomes "?" and
            // breaks the match, as does a chunk outside a hold.
            Assert.Matches("^Sc{9,11}ESc{4,6}E$", sequence);
            Assert.All(session.Packets, p => Assert.Equal(ChatFixture.AnnAgent, p.Packet.Routing.Target.Name));
        }

        [Fact]
        public void AWorldPanelShowsItsOwnCharactersLinesAndStartsEmptyWhenShownAgain()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            ChatPanel3D panel = null!;
            var bob = new GameObject("Bob", c.Controller.Transform).AddComponent<VelmoraCharacter>();
            bob.m_Data = new Velmora.Util.VelmoraCharacterData { characterName = "Bob", characterID = "agent-bob" };
            var canvas = new GameObject("Panel").AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            // As with the canvases, the panel is wired while inactive, so owner, anchor and
            // templates are set when it is first shown.
            canvas.GameObject.SetActive(false);
            panel = canvas.GameObject.AddComponent<ChatPanel3D>();
            panel.m_Owner = c.Ann;
            panel.m_PanelAnchor = canvas.RectTransform;
            panel.m_LeftBubble = ChatFixture.Bubble("Left");
            panel.m_RightBubble = ChatFixture.Bubble("Right");
            canvas.GameObject.SetActive(true);
            c.Connect();

            c.Say("to Ann");
            var line = c.AnnSays("from Ann");
            bob.OnPacketEvents(new Velmora.Packets.TextEvent { Text = "from Bob", Routing = Velmora.Packets.Routing.FromAgentToPlayer("agent-bob") });
            // The dictionary's order is not relied on: false sorts before true, so "Tester" comes
            // first and "Ann" last.
            Assert.Equal(new[] { "Tester", "Ann" }, panel.Bubbles.Values.Select(b => b.CharacterName).OrderBy(n => n == "Ann"));

            canvas.GameObject.SetActive(false);
            canvas.GameObject.SetActive(true);
            // Being shown again does not refill the panel by itself.
            Assert.Empty(panel.Bubbles);
            // Starting Ann's line again is a change in her history, and the panel then rebuilds
            // from it: the player's line returns along with hers, which makes two.
            c.Ann.OnAudioPlayingStart(line);
            Assert.Equal(2, panel.Bubbles.Count);
        }
    }
}
