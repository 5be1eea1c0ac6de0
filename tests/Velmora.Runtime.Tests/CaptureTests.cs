/*
 * Feeds made-up microphones into the capture component and checks the audio chunks that arrive at
 * the loopback service. A Conversation provides the world, controller, character and service; the
 * backend is set first, then the session starts, and capture begins either through the player
 * facing Ann or through a direct call. Sample values are chosen so that the received PCM tells
 * which input sample it came from, which makes loss, repetition and wrong order visible. The
 * clocks run in real time, so counts and periods are checked as ranges.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Numerics;
using Fakes;
using Platform;
using Platform.Audio;
using Velmora.Util;
using Xunit;
using G = Velmora.Grpc;

namespace Velmora.Runtime.Tests
{
    /// <summary>The microphone streamed to the agent the player faces, over TLS to the loopback service.</summary>
    public class CaptureTests
    {
        private const int Rate = 16000;

        /// <summary>Sample k of the scripted voice: a ramp over one second, so a value tells its place.</summary>
        private static float Voice(long k) => ((k % Rate) - 8000) / 16000f;

        /// <summary>
        /// The expected conversion, written out separately from the code under test: clamp, scale
        /// by 32767, round halves to even. So 1.5 gives 32767 and 0.2 (6553.4) gives 6553.
        /// </summary>
        private static short Pcm(float x) => (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f, MidpointRounding.ToEven);

        /// <summary>
        /// Two bytes make one little-endian sample, so a chunk of 3200 bytes yields 1600 samples.
        /// </summary>
        private static short[] Samples(G.VelmoraPacket chunk)
        {
            var bytes = chunk.DataChunk.Chunk.Span;
            var samples = new short[bytes.Length / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(2 * i));
            return samples;
        }

        private static AudioCapture AddCapture(Conversation c)
        {
            var capture = c.Controller.GameObject.AddComponent<AudioCapture>();
            c.Controller.m_Capture = capture;
            return capture;
        }

        [Fact]
        public void TheFacedCharacterGetsTheMicrophoneInTenthSecondChunksBetweenSessionStartAndEnd()
        {
            using var c = new Conversation();
            var microphone = new ScriptedMicrophone(c.Clock) { Samples = Enumerable.Range(0, Rate * 30).Select(k => Voice(k)).ToArray() };
            c.World.GetFeature<MicrophoneSystem>().Backend = microphone;
            var ann = c.Start();
            var capture = AddCapture(c);
            // The player stands 2 m in front of Ann, looking at her.
            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(0, 0, 2);
            // A half turn about the vertical axis makes the player look along -Z, from z = 2 back
            // towards Ann.
            player.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            c.Controller.m_VelmoraPlayer = player;

            // The condition below also records the microphone position: "before" is the last one
            // seen without capture, "after" the first one seen with it. The session start lies
            // between the two, and the last check uses them as bounds.
            int before = 0, after = 0;
            c.StepUntil(() =>
            {
                if (!capture.IsCapturing) before = Microphone.GetPosition(null);
                else after = Microphone.GetPosition(null);
                return capture.IsCapturing;
            }, "capture for the character the player faces", 15);
            var capturing = Stopwatch.StartNew();
            c.StepFor(1.6);
            // At 50 m Ann is out of sight, which must end the capture without any call from the
            // test.
            player.Transform.Position = new Vector3(0, 0, 50);
            c.StepUntil(() => !capture.IsCapturing, "capture to end once the player walks away");
            double seconds = capturing.Elapsed.TotalSeconds;
            c.StepUntil(() => c.Service.Record.Packets.Any(p => p.Packet.Control?.Action == G.ControlEvent.Types.Action.AudioSessionEnd), "AUDIO_SESSION_END at the service");
            // Time for a late chunk to arrive, so that one sent after the session end would be
            // caught by the order check.
            c.StepFor(0.3);

            var packets = c.Service.Record.Packets;
            int startAt = packets.ToList().FindIndex(p => p.Packet.Control?.Action == G.ControlEvent.Types.Action.AudioSessionStart);
            int endAt = packets.ToList().FindIndex(p => p.Packet.Control?.Action == G.ControlEvent.Types.Action.AudioSessionEnd);
            Assert.True(startAt >= 0 && endAt > startAt, "AUDIO_SESSION_START, then AUDIO_SESSION_END");
            var chunks = packets.Where(p => p.Packet.DataChunk != null).ToList();
            // Places each chunk strictly between the start and end events in the order of arrival
            // at the service.
            Assert.All(chunks, p => Assert.InRange(packets.ToList().IndexOf(p), startAt + 1, endAt - 1));
            Assert.All(packets.Where(p => p.Packet.Control != null), p => Assert.Equal(G.Actor.Types.Type.Player, p.Packet.Routing.Source.Type));

            // Ten chunks a second, with room for the unfilled last chunk and for delays at both
            // ends: 1.75 s allows 15 to 18 chunks.
            Assert.InRange(chunks.Count, (int)(seconds * 10) - 2, (int)(seconds * 10) + 1);
            foreach (var chunk in chunks)
            {
                // 0.1 s at 16000 Hz is 1600 samples of two bytes each.
                Assert.Equal(3200, chunk.Packet.DataChunk.Chunk.Length);
                Assert.Equal(G.DataChunk.Types.DataType.Audio, chunk.Packet.DataChunk.Type);
                Assert.Equal(Conversation.AnnAgent, chunk.Packet.Routing.Target.Name);
            }
            // The mean gap between arrivals, over one gap fewer than there are chunks. It shows
            // that chunks are sent as they fill and not all at the end.
            double period = Stopwatch.GetElapsedTime(chunks[0].ArrivedTicks, chunks[^1].ArrivedTicks).TotalSeconds / (chunks.Count - 1);
            Assert.InRange(period, 0.08, 0.12);

            // The voice arrives whole and in order from the moment the session started, not before.
            var voice = chunks.SelectMany(p => Samples(p.Packet)).ToArray();
            // Reverses Voice and Pcm to find the ramp position of the first sample. Position 4000
            // is -0.25, sent as -8192, which comes back as 3999.88 and rounds to 4000.
            // Neighbouring positions lie about two PCM steps apart, so the rounding cannot confuse
            // them.
            int first = (int)Math.Round(voice[0] / 32767.0 * 16000 + 8000);
            for (int i = 0; i < voice.Length; i++) Assert.Equal(Pcm(Voice(first + i)), voice[i]);
            // Positions are compared modulo one second because the ramp repeats. With before
            // 15900, after 300 and first 100, the check is 200 within 0 to 400.
            Assert.InRange((first - before + Rate) % Rate, 0, (after - before + Rate) % Rate);
        }

        [Fact]
        public void AStereoDeviceIsMixedDownToMonoAndLoudSamplesAreClamped()
        {
            using var c = new Conversation();
            // The first frame averages to 1.5 and must be clamped to 32767; the second averages to
            // 0.2, which is 6553. Taking one channel only would give 16383 or a negative value for
            // the second.
            c.World.GetFeature<MicrophoneSystem>().Backend = new StereoMicrophone(c.Clock, (1.5f, 1.5f), (0.5f, -0.1f));
            c.Start();
            AddCapture(c);
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected && c.Service.Record.Sessions.Count == 1, "the session");
            c.Controller.StartAudioCapture(Conversation.AnnAgent);
            c.StepUntil(() => c.Service.Record.Packets.Count(p => p.Packet.DataChunk != null) >= 3, "three chunks at the service");

            var voice = c.Service.Record.Packets.Where(p => p.Packet.DataChunk != null).SelectMany(p => Samples(p.Packet)).ToArray();
            Assert.All(voice, s => Assert.Contains(s, new short[] { 32767, 6553 }));
            // The two frames alternate, so a single sample lost or repeated, also at the border of
            // two chunks, would put two equal values side by side.
            for (int i = 1; i < voice.Length; i++) Assert.NotEqual(voice[i - 1], voice[i]);
        }

        /// <summary>
        /// The two rows lie on either side of the start delay: after 0.1 s the pending start must
        /// be dropped, after 0.4 s it must already have happened.
        /// </summary>
        [Theory]
        [InlineData(0.1, false)]
        [InlineData(0.4, true)]
        public void ACaptureStartIsWithdrawnWhenTheCharacterStopsBeingCurrentWithinItsDelay(double currentFor, bool captures)
        {
            using var c = new Conversation();
            var ann = c.Start();
            AddCapture(c);
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected && c.Controller.CanSend, "the session");
            // Without a player object the character keeps the priority it is given; the controller's loop chooses by it.
            var changes = new List<VelmoraCharacter?>();
            c.Controller.OnCharacterChanged += (_, n) => changes.Add(n);

            ann.Priority = 1f;
            c.StepUntil(() => changes.Count == 1, "Ann to become current");
            c.StepFor(currentFor);
            ann.Priority = -1f;
            c.StepUntil(() => changes.Count == 2, "Ann to stop being current");
            // Long enough for a start that was not withdrawn to show up in the log, and for a
            // running capture to end before the last check.
            c.StepFor(0.5);

            Assert.Equal(captures, c.LogTexts().Contains("Capture started."));
            Assert.Equal(captures, c.LogTexts().Contains("Start Communicating with Ann: " + Conversation.AnnAgent));
            Assert.False(VelmoraController.IsCapturing);
        }

        /// <summary>A two-channel device delivering the given frames in turn, in real time.</summary>
        private sealed class StereoMicrophone : IMicrophoneBackend
        {
            private readonly IClock m_Clock;
            private readonly (float L, float R)[] m_Frames;

            public StereoMicrophone(IClock clock, params (float L, float R)[] frames)
            {
                m_Clock = clock;
                m_Frames = frames;
            }

            public IReadOnlyList<string> Devices { get; } = new[] { "Stereo" };

            public IMicrophoneCapture Open(string device, int frequency) => new Capture(this, frequency);

            private sealed class Capture : IMicrophoneCapture
            {
                private readonly StereoMicrophone m_Owner;
                private readonly double m_Start;
                private long m_Delivered;

                public Capture(StereoMicrophone owner, int frequency)
                {
                    m_Owner = owner;
                    Frequency = frequency;
                    m_Start = owner.m_Clock.RealtimeSeconds;
                }

                public int Frequency { get; }

                public int Channels => 2;

                public bool IsRunning => true;

                /// <summary>
                /// Delivers the frames that have come due since opening, less those already handed
                /// out, as far as the interleaved buffer has room. With 160 due after 0.01 s at
                /// 16000 Hz and 100 delivered, it writes 60 frames and returns 120, the number of
                /// floats.
                /// </summary>
                public int Read(Span<float> destination)
                {
                    // Counted from the start and not from the last read, so the fractions cut off
                    // by the cast do not add up to lost frames.
                    long due = (long)((m_Owner.m_Clock.RealtimeSeconds - m_Start) * Frequency);
                    int frames = (int)Math.Min(due - m_Delivered, destination.Length / 2);
                    for (int i = 0; i < frames; i++)
                    {
                        // Indexed by the running total, so the alternation of frames carries on
                        // from one read to the next.
                        var (l, r) = m_Owner.m_Frames[(m_Delivered + i) % m_Owner.m_Frames.Length];
                        destination[2 * i] = l;
                        destination[2 * i + 1] = r;
                    }
                    m_Delivered += Math.Max(0, frames);
                    return Math.Max(0, frames) * 2;
                }

                public void Dispose()
                {
                }
            }
        }
    }
}
