/*
 * Drives a character through spoken replies from a scripted service and checks what was heard,
 * what the mouth showed and what the service received. Connect comes first in each test: it
 * installs the responder, starts the conversation and returns the rig, whose Started and Finished
 * lists record the clips. The test then sends text and steps the conversation until a condition
 * holds, and asserts on the rig and on the service's record. Received and Playback copy that
 * record into a new array at each call, so an array taken earlier does not show packets that
 * arrive later.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Fakes;
using Platform;
using Platform.Audio;
using Velmora.Audio;
using Velmora.Model;
using Velmora.Util;
using Xunit;
using G = Velmora.Grpc;

namespace Velmora.Runtime.Tests
{
    /// <summary>Spoken replies of the loopback service played by a character, over TLS.</summary>
    public class SpeechTests
    {
        // Playback is stepped in even frames of world time, so that the measured lengths do not
        // depend on how unevenly a busy machine spaces the real ones.
        private const float k_Frame = 1f / 60f;

        /// <summary>
        /// The two waits cover both ends of the link: the controller's own state and live-session
        /// registration first, then the service's record, which must hold exactly one session. A
        /// test that sent text before both held could race the connection.
        /// </summary>
        private static SpeechRig Connect(Conversation c, int bits = 16)
        {
            // The responder goes in before Start, so that no line can reach the service while it
            // has no spoken reply of the chosen bit depth to give.
            c.Service.Script.Responder = SpeechReply.Responder(bits);
            var ann = c.Start();
            var rig = new SpeechRig(ann);
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected && ann.HasRegisteredLiveSession, "state Connected");
            c.StepUntil(() => c.Service.Record.Sessions.Count == 1, "the service to see the session");
            return rig;
        }

        private static G.VelmoraPacket[] Received(Conversation c) => c.Service.Record.Packets.Select(p => p.Packet).ToArray();

        /// <summary>
        /// The null-conditional drops packets without a control event, because a null action never
        /// equals the one asked for.
        /// </summary>
        private static G.VelmoraPacket[] Playback(Conversation c, G.ControlEvent.Types.Action action) =>
            Received(c).Where(p => p.Control?.Action == action).ToArray();

        /// <summary>Seconds from the first to the last value above <paramref name="threshold"/>.</summary>
        private static double AudibleSeconds(IReadOnlyList<float> values, int channels, int rate, float threshold = 0.02f)
        {
            // Both stay -1 when nothing exceeds the threshold, so silence measures 0 seconds.
            // Indices run over interleaved values: in stereo at 48000 Hz, a first loud value at 0
            // and a last at 96000 give 96000 / 2 / 48000 = 1 second. Taking the span between the
            // two keeps quiet gaps inside the speech and leaves out silence around it.
            int first = -1, last = -1;
            for (int i = 0; i < values.Count; i++)
            {
                if (Math.Abs(values[i]) <= threshold) continue;
                if (first < 0) first = i;
                last = i;
            }
            return (last - first) / channels / (double)rate;
        }

        /// <summary>
        /// Both bit depths run through the same checks, including the comparison with the 16-bit
        /// file's audible length, so a 24-bit reply must sound for as long as a 16-bit one.
        /// </summary>
        [Theory]
        [InlineData(16)]
        [InlineData(24)]
        public void ASpokenReplyPlaysItsWholeClipReportsItsPlaybackAndMovesTheMouthInTime(int bits)
        {
            using var c = new Conversation();
            var output = new RecordingAudioBackend(48000, 10f);
            // The recording backend is put in place before the conversation connects, so that it
            // captures the reply from its first sample.
            c.World.GetFeature<AudioSystem>().Backend = output;
            new GameObject("Ears").AddComponent<AudioListener>();
            var rig = Connect(c, bits);

            rig.Character.SendText("Hello");
            var mouth = new List<(float T, int Viseme)>();
            c.StepUntil(() =>
            {
                // Mouth samples are taken only between the start and the finish of the clip,
                // paired with the lip animation's own time, so the later comparison with phoneme
                // times needs no offset.
                if (rig.Started.Count == 1 && rig.Finished.Count == 0) mouth.Add((rig.Lip.PassedTime, rig.TopViseme()));
                return rig.Finished.Count == 1;
            }, "the spoken reply to play", 15, k_Frame);
            // The local finish and the packet's arrival are separate moments, so the end event
            // gets its own wait before the record is read.
            c.StepUntil(() => Playback(c, G.ControlEvent.Types.Action.TtsPlaybackEnd).Length == 1, "TTS_PLAYBACK_END at the service");

            // The whole clip plays: its length is the WAVE file's, and so is what was heard.
            var (_, startedAt, length) = Assert.Single(rig.Started);
            Assert.Equal(SpeechReply.Seconds, length, 4);
            Assert.InRange(rig.Finished[0] - startedAt, SpeechReply.Seconds - 0.01, SpeechReply.Seconds + 0.1);
            var speech = WavUtility.ToSamples(SpeechReply.Wave16, out _)!;
            // The source is mono and the output stereo at its own rate, so the lengths are
            // compared in seconds, rounded to two decimals, and not in sample counts.
            Assert.Equal(AudibleSeconds(speech, 1, SpeechReply.SampleRate), AudibleSeconds(output.Samples, 2, output.SampleRate), 2);

            // Both playback events name the interaction of the line they answer.
            var line = Received(c).Single(p => p.Text != null);
            var start = Assert.Single(Playback(c, G.ControlEvent.Types.Action.TtsPlaybackStart));
            var end = Assert.Single(Playback(c, G.ControlEvent.Types.Action.TtsPlaybackEnd));
            Assert.Equal(line.PacketId.InteractionId, start.PacketId.InteractionId);
            Assert.Equal(line.PacketId.InteractionId, end.PacketId.InteractionId);
            Assert.Equal((G.Actor.Types.Type.Agent, Conversation.AnnAgent), (start.Routing.Source.Type, start.Routing.Source.Name));

            // The mouth shows, at each moment, a viseme of a phoneme spoken around then.
            var table = FacialAnimationData.CreateDefault();
            // Viseme 0 is filtered out here and from the mouth samples: it is the shut mouth, as
            // the last assertions show, and matches no spoken sound.
            var spoken = SpeechReply.Phonemes.Select(p => (Viseme: table.VisemeOf(p.Phoneme), p.Start)).Where(p => p.Viseme > 0).ToArray();
            Assert.True(spoken.Length > 15, "the table should know nearly every phoneme of the speech");
            var open = mouth.Where(m => m.Viseme > 0).ToArray();
            Assert.True(open.Length > mouth.Count / 2, $"the mouth should be open most of the time ({open.Length} of {mouth.Count} frames)");
            foreach (var (t, viseme) in open)
            {
                // The window allows for blending between shapes: at t = 1.000 s a phoneme of the
                // shown viseme must start after 0.800 s and no later than 1.150 s.
                Assert.True(spoken.Any(p => p.Viseme == viseme && p.Start > t - 0.2 && p.Start <= t + 0.15),
                    $"at {t:0.000} s the mouth shows viseme {viseme}, which no phoneme around then has");
            }
            Assert.True(open.Select(m => m.Viseme).Distinct().Count() >= 8, "the mouth should pass through many visemes");

            // After the clip the mouth is shut.
            Assert.Equal(1f, rig.Viseme(0));
            Assert.All(Enumerable.Range(1, 14), v => Assert.Equal(0f, rig.Viseme(v)));
        }

        /// <summary>
        /// Both ids are read while the first reply still plays. Single relies on there being one
        /// text packet so far, and the cancel is later compared with the utterance that was current
        /// before the second line.
        /// </summary>
        [Fact]
        public void APlayersLineOverTheAgentsSpeechCancelsItsInteractionAndStopsTheAudio()
        {
            using var c = new Conversation();
            var rig = Connect(c);
            rig.Character.SendText("Tell me something");
            c.StepUntil(() => rig.Started.Count == 1, "the agent to start speaking");
            c.StepFor(0.3);
            var story = Received(c).Single(p => p.Text != null).PacketId.InteractionId;
            var agentLine = rig.Character.History.CurrentUtterance!.UtteranceId;

            rig.Character.SendText("Stop");
            float stoppedAt = Time.SinceStart;
            // No step runs between SendText and this check, so the source must have stopped within
            // the call itself.
            Assert.False(rig.Source.IsPlaying);
            c.Step(k_Frame);
            c.StepUntil(() => Received(c).Count(p => p.Text != null) == 2, "the second line at the service");

            var received = Received(c);
            // FindIndex gives -1 when there is no cancel, which is why the assertion tests for >=
            // 0 as well as for the order. The search for the line runs from the end, because the
            // first text packet is the line that began the story.
            int cancelAt = Array.FindIndex(received, p => p.CancelResponses != null);
            int lineAt = Array.FindLastIndex(received, p => p.Text != null);
            Assert.True(cancelAt >= 0 && cancelAt < lineAt, "the cancel must reach the service before the line that caused it");
            Assert.Equal(story, received[cancelAt].CancelResponses.InteractionId);
            Assert.Equal(new[] { agentLine }, received[cancelAt].CancelResponses.UtteranceId);
            Assert.Equal((G.Actor.Types.Type.Player, G.Actor.Types.Type.Agent), (received[cancelAt].Routing.Source.Type, received[cancelAt].Routing.Target.Type));

            // The stopped clip reports its end at once, for its own interaction; the answer to the new line plays.
            Assert.InRange(rig.Finished[0] - stoppedAt, 0f, 0.1f);
            c.StepUntil(() => rig.Started.Count == 2, "the answer to the second line");
            var second = received[lineAt].PacketId.InteractionId;
            Assert.Equal(second, rig.Started[1].Id.InteractionId);
            c.StepUntil(() => Playback(c, G.ControlEvent.Types.Action.TtsPlaybackStart).Length == 2, "the second TTS_PLAYBACK_START");
            Assert.Equal(new[] { story, second }, Playback(c, G.ControlEvent.Types.Action.TtsPlaybackStart).Select(p => p.PacketId.InteractionId));
            // First is used and not Single, since the second reply may also have ended by now; the
            // story's end has to be the earlier of the two.
            Assert.Equal(story, Playback(c, G.ControlEvent.Types.Action.TtsPlaybackEnd).First().PacketId.InteractionId);
        }
    }
}
