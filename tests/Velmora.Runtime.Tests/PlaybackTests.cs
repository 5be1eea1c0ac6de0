/*
 * Drives one character's speech component with WAVE chunks in a simulated world and checks when
 * clips start, end or are dropped, and how the mouth shapes move. A test builds packets with
 * Chunk, hands them to Rig.Audio, advances time with Step or StepUntil, and reads what the rig and
 * the log recorded. The test clock moves only in Step, so results do not depend on the speed of
 * the machine. The constructor creates the world before the rig is made on first use, and Dispose
 * restores the process-wide log settings.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Fakes;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Platform;
using Platform.Audio;
using Velmora.Audio;
using Velmora.Grpc;
using Velmora.Util;
using Xunit;
using AudioChunk = Velmora.Packets.AudioChunk;
using PacketId = Velmora.Packets.PacketId;
using Routing = Velmora.Packets.Routing;

namespace Velmora.Runtime.Tests
{
    /// <summary>Speech playback and lip sync of one character in a world without a session.</summary>
    public sealed class PlaybackTests : IDisposable
    {
        private const string Agent = "agent-ann";
        /// <summary>
        /// A power of two is exact in binary, so phoneme starts written as n/32 s fall on step
        /// boundaries without rounding drift.
        /// </summary>
        private const float Step32 = 1f / 32f;

        private readonly ManualClock m_Clock = new ManualClock();
        private readonly World m_World;
        private readonly List<string> m_Lines = new List<string>();
        private readonly Action<LogLevel, string> m_OnLog;
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the setting from
        /// before the constructor turns the console off.
        /// </summary>
        private readonly bool m_ConsoleWas = Log.ConsoleEnabled;

        public PlaybackTests()
        {
            Log.ConsoleEnabled = false;
            // The delegate is kept in a field because unsubscribing needs the same instance. The
            // lock keeps the list intact if lines are logged from another thread.
            m_OnLog = (level, text) => { lock (m_Lines) m_Lines.Add(text); };
            Log.Logged += m_OnLog;
            m_World = new World(m_Clock);
        }

        private SpeechRig? m_Rig;

        /// <summary>
        /// Made on first use, when the world already exists. A test that wants another rig has to
        /// assign m_Rig before it touches this property.
        /// </summary>
        private SpeechRig Rig => m_Rig ??= MakeRig(withSilenceShape: true);

        private static SpeechRig MakeRig(bool withSilenceShape)
        {
            var ann = new GameObject("Ann").AddComponent<VelmoraCharacter>();
            // The id has to equal the agent named in the routing of the test chunks. The data is
            // set before the rig is built around the character.
            ann.m_Data = new VelmoraCharacterData { characterName = "Ann", characterID = Agent };
            return new SpeechRig(ann, withSilenceShape);
        }

        public void Dispose()
        {
            Log.Logged -= m_OnLog;
            Log.ConsoleEnabled = m_ConsoleWas;
            m_World.Dispose();
        }

        private void Step(float dt)
        {
            // The clock moves first, so that code run by the world's step already sees the new
            // time.
            m_Clock.Advance(dt);
            m_World.Step(dt);
        }

        private void StepUntil(Func<bool> condition, float dt = 1f / 60f, float seconds = 10f)
        {
            // The condition is tested before the first step, so one that already holds costs no
            // world time. The limit counts simulated seconds: 10 s at 1/60 s is about 600 steps.
            for (float t = 0; !condition(); t += dt)
            {
                if (t > seconds) throw new TimeoutException("The condition did not hold within " + seconds + " s of world time.");
                Step(dt);
            }
        }

        /// <summary>
        /// Phoneme starts are seconds from the beginning of the chunk. Interaction comes before
        /// utterance in these parameters but after it in PacketId, so the two are easy to swap.
        /// Without phonemes the list is empty, not null.
        /// </summary>
        private static AudioChunk Chunk(byte[] wave, string interaction, string utterance, params (string Phoneme, double Start)[] phonemes)
        {
            var chunk = new AudioChunk(ByteString.CopyFrom(wave), Routing.FromAgentToPlayer(Agent))
            {
                PacketId = new PacketId("a-" + utterance, utterance, interaction),
                PhonemeInfo = phonemes.Select(p => new AdditionalPhonemeInfo { Phoneme = p.Phoneme, StartOffset = Duration.FromTimeSpan(TimeSpan.FromSeconds(p.Start)) }).ToList(),
            };
            return chunk;
        }

        /// <summary>
        /// Encodes a mono sine at 16 kHz and half amplitude; 0.25 s gives 4000 samples.
        /// </summary>
        private static byte[] Tone(float seconds) =>
            WavUtility.FromAudioClip(AudioClip.FromSamples("tone", Enumerable.Range(0, (int)(16000 * seconds)).Select(i => 0.5f * MathF.Sin(i * 0.2f)).ToArray(), 1, 16000));

        // ---------------------------------------------------------------- playback

        [Fact]
        public void AChunkThatDecodesToNoClipRaisesNoStartAndTheNextOnePlays()
        {
            // Three bytes cannot hold a WAVE header. The chunk must neither report a start nor
            // block the queue, so the one recorded start is that of u2.
            Rig.Audio.OnPacketEvents(Chunk(new byte[] { 1, 2, 3 }, "i1", "u1"));
            Rig.Audio.OnPacketEvents(Chunk(Tone(0.3f), "i1", "u2"));
            StepUntil(() => Rig.Finished.Count == 1);
            Assert.Equal("u2", Assert.Single(Rig.Started).Id.UtteranceId);
            Assert.Contains(m_Lines, l => l.StartsWith("Skipped WAVE audio 'wav': it is not a RIFF/WAVE file", StringComparison.Ordinal));
        }

        [Fact]
        public void QueuedChunksPlayOneAfterAnotherAtLeastATenthApart()
        {
            Rig.Audio.OnPacketEvents(Chunk(Tone(0.25f), "i1", "u1"));
            Rig.Audio.OnPacketEvents(Chunk(Tone(0.25f), "i1", "u2"));
            StepUntil(() => Rig.Finished.Count == 2);
            Assert.Equal(new[] { "u1", "u2" }, Rig.Started.Select(s => s.Id.UtteranceId));
            Assert.All(Rig.Started, s => Assert.Equal(0.25f, s.Length, 4));
            // The end is noticed at a frame, so a 0.25 s clip may be seen to end up to 1/60 s
            // late, at about 0.267 s.
            Assert.InRange(Rig.Finished[0] - Rig.Started[0].At, 0.24f, 0.27f);
            Assert.True(Rig.Started[1].At >= Rig.Finished[0], "the second chunk must not start before the first has ended");
            Assert.True(Rig.Started[1].At - Rig.Started[0].At >= 0.1f, "two starts at least 0.1 s apart");
        }

        [Fact]
        public void AStoppedClipEndsWhenItStopsNotWhenItsLengthRunsOut()
        {
            Rig.Audio.OnPacketEvents(Chunk(SpeechReply.Wave16, "i1", "u1"));
            StepUntil(() => Rig.Started.Count == 1);
            Step(0.5f);
            Assert.True(Rig.Source.IsPlaying);
            Rig.Source.Stop();
            // Taken before any further step, so the end has to be reported within 0.02 s, about
            // one frame of 1/60 s, although the clip had time left to play.
            float stoppedAt = Time.SinceStart;
            StepUntil(() => Rig.Finished.Count == 1);
            Assert.InRange(Rig.Finished[0] - stoppedAt, 0f, 0.02f);
            Assert.Equal(0f, Rig.Character.CurrentAudioRemainingTime);
        }

        [Fact]
        public void APlayersLineOverTheSpeechStopsItAndDropsTheRestOfItsInteraction()
        {
            var agentLine = new Velmora.Packets.TextEvent { Text = "Once upon a time", PacketId = new PacketId("t", "u1", "i1"), Routing = Routing.FromAgentToPlayer(Agent) };
            Rig.Character.OnPacketEvents(agentLine);
            Rig.Audio.OnPacketEvents(Chunk(SpeechReply.Wave16, "i1", "u1"));
            StepUntil(() => Rig.Started.Count == 1);
            Step(0.2f);

            Rig.Character.SendText("Stop");
            // No step lies between sending and this check: the player's line silences the source
            // within the call itself.
            Assert.False(Rig.Source.IsPlaying);
            Assert.True(Rig.Character.History.IsInteractionCanceled("i1"));

            // u3 belongs to the canceled interaction and u4 to a new one. The second start being
            // u4 and the empty queue together show that u3 was dropped and not merely delayed.
            Rig.Audio.OnPacketEvents(Chunk(SpeechReply.Wave16, "i1", "u3"));
            Rig.Audio.OnPacketEvents(Chunk(Tone(0.2f), "i2", "u4"));
            StepUntil(() => Rig.Started.Count == 2);
            Assert.Equal("u4", Rig.Started[1].Id.UtteranceId);
            Assert.Equal(0, Rig.Audio.QueuedChunks);
        }

        [Fact]
        public void TheRestOfACanceledInteractionIsDroppedUndecodedAndTheNextReplyStartsAtTheNextPoll()
        {
            var agentLine = new Velmora.Packets.TextEvent { Text = "Once upon a time", PacketId = new PacketId("t", "u1", "i1"), Routing = Routing.FromAgentToPlayer(Agent) };
            Rig.Character.OnPacketEvents(agentLine);
            Rig.Audio.OnPacketEvents(Chunk(SpeechReply.Wave16, "i1", "u1"));
            StepUntil(() => Rig.Started.Count == 1);
            // The rest of the story waits behind the playing chunk (bytes that would warn if decoded).
            for (int i = 2; i < 12; i++) Rig.Audio.OnPacketEvents(Chunk(new byte[] { 1, 2, 3 }, "i1", "u" + i));
            Step(0.2f);

            Rig.Character.SendText("Stop");
            Rig.Audio.OnPacketEvents(Chunk(new byte[] { 4, 5, 6 }, "i1", "u12"));
            Rig.Audio.OnPacketEvents(Chunk(Tone(0.2f), "i2", "u13"));
            // A chunk arriving for the canceled interaction does not even wait.
            Assert.Equal(11, Rig.Audio.QueuedChunks);
            float stoppedAt = Time.SinceStart;
            StepUntil(() => Rig.Started.Count == 2);

            Assert.Equal("u13", Rig.Started[1].Id.UtteranceId);
            // Ten canceled chunks lie ahead of u13. If each took a turn of 0.1 s, the reply would
            // start about a second later, so this range shows that they are passed over together.
            Assert.InRange(Rig.Started[1].At - stoppedAt, 0f, 0.15f);
            // Decoding one of the three-byte chunks would have logged this warning, so its absence
            // shows that they were dropped unread.
            lock (m_Lines) Assert.DoesNotContain(m_Lines, l => l.StartsWith("Skipped WAVE audio", StringComparison.Ordinal));
        }

        private AudioChunk[] Chunks(int count, byte[] wave)
        {
            // One body shared by all: a test of bounds, not of memory.
            var body = ByteString.CopyFrom(wave);
            // The chunks share an interaction but have their own packet and utterance ids, so none
            // can be taken for a repeat of another.
            return Enumerable.Range(0, count).Select(i => new AudioChunk(body, Routing.FromAgentToPlayer(Agent)) { PacketId = new PacketId("a" + i, "u" + i, "i1") }).ToArray();
        }

        /// <summary>
        /// A second of this audio is about 32,000 bytes. In the first case the time limit decides:
        /// 120 chunks of 1 s are under 4 MB. In the second the byte limit does: three chunks are
        /// about 96,000 bytes and a fourth would pass 100,000. In the third the three kept chunks
        /// last 98.304 s, and a fourth would make 131.072 s.
        /// </summary>
        [Theory]
        [InlineData(1f, 120f, 32L << 20, 120)]
        [InlineData(1f, 1000f, 100_000L, 3)]
        [InlineData(32.768f, 0f, 0L, 3)]
        public void WhatWaitsToPlayIsBoundedAndTheExcessIsDroppedWithOneWarning(float chunkSeconds, float maxSeconds, long maxBytes, int kept)
        {
            // 0 keeps the component's own bound (a 32.768 s chunk is 1 MiB of 16 kHz 16-bit speech).
            if (maxSeconds > 0f) Rig.Audio.m_MaxQueuedSeconds = maxSeconds;
            if (maxBytes > 0L) Rig.Audio.m_MaxQueuedBytes = maxBytes;
            var wave = Tone(chunkSeconds);

            // The world is not stepped while the 600 chunks arrive, so the count reflects the
            // limits and not playback emptying the queue.
            foreach (var chunk in Chunks(600, wave)) Rig.Audio.OnPacketEvents(chunk);

            Assert.Equal(kept, Rig.Audio.QueuedChunks);
            Assert.True(Rig.Audio.QueuedSeconds <= Rig.Audio.m_MaxQueuedSeconds && Rig.Audio.QueuedBytes <= Rig.Audio.m_MaxQueuedBytes,
                $"{Rig.Audio.QueuedSeconds} s and {Rig.Audio.QueuedBytes} bytes should wait at most");
            // Hundreds of chunks are dropped (480 in the first case), yet one line is logged for
            // them together.
            lock (m_Lines) Assert.Single(m_Lines, l => l.StartsWith("The speech of Ann waiting to play is full", StringComparison.Ordinal));
        }

        [Fact]
        public void AnOverlongClipPlaysItsFirstMinuteAndTheRestIsNeverDecoded()
        {
            // 3.9 MiB of 8-bit mono at 1000 Hz: 68 minutes.
            const int dataBytes = 4_089_446;
            var wave = new byte[44 + dataBytes];
            "RIFF"u8.CopyTo(wave);
            // The RIFF size leaves out the first eight bytes, the tag and the size field itself.
            BitConverter.GetBytes(wave.Length - 8).CopyTo(wave, 4);
            "WAVEfmt "u8.CopyTo(wave.AsSpan(8));
            // The format block: 16 bytes long, PCM, one channel, 1000 samples and 1000 bytes a
            // second, one byte per frame, 8 bits per sample.
            BitConverter.GetBytes(16).CopyTo(wave, 16);
            BitConverter.GetBytes((short)1).CopyTo(wave, 20);
            BitConverter.GetBytes((short)1).CopyTo(wave, 22);
            BitConverter.GetBytes(1000).CopyTo(wave, 24);
            BitConverter.GetBytes(1000).CopyTo(wave, 28);
            BitConverter.GetBytes((short)1).CopyTo(wave, 32);
            BitConverter.GetBytes((short)8).CopyTo(wave, 34);
            "data"u8.CopyTo(wave.AsSpan(36));
            BitConverter.GetBytes(dataBytes).CopyTo(wave, 40);
            // 8-bit WAVE samples are unsigned, so 128 is the middle and means silence, where 0
            // would be the lowest level.
            wave.AsSpan(44).Fill(128);

            // A minute is 60,000 samples, 240,000 bytes if held as floats, while the whole clip
            // would need over 16 million. The limit below lies between them, so it fails if the
            // audio is decoded in full and then cut.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clip = WavUtility.ToAudioClip(wave, "wav", Rig.Audio.m_MaxClipSeconds)!;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(60f, clip.Length, 3);
            Assert.True(allocated < 1_000_000, $"a one-minute clip of 1000 Hz should not allocate {allocated} bytes");

            Rig.Audio.OnPacketEvents(Chunk(wave, "i1", "u1"));
            StepUntil(() => Rig.Started.Count == 1);
            Assert.Equal(60f, Rig.Started[0].Length, 3);
            // Two lines are expected: one from the direct ToAudioClip call above and one from the
            // component decoding the same bytes.
            lock (m_Lines) Assert.Equal(2, m_Lines.Count(l => l == "WAVE audio 'wav' lasts 4089.4 s; only its first 60.0 s are played."));
        }

        // ---------------------------------------------------------------- lip sync

        /// <summary>Plays a chunk with the phonemes, then records the weights of the visemes after each physics step of 1/32 s.</summary>
        private List<float[]> Speak(int steps, int[] visemes, params (string Phoneme, double Start)[] phonemes)
        {
            // Set before the chunk is queued, so that a Step of the same length runs one physics
            // step and a recorded row matches one change of the weights.
            m_World.Time.FixedDeltaTime = Step32;
            Rig.Audio.OnPacketEvents(Chunk(SpeechReply.Wave16, "i1", "u1", phonemes));
            StepUntil(() => Rig.Started.Count == 1, Step32);
            var weights = new List<float[]>();
            for (int i = 0; i < steps; i++)
            {
                // The step in which the clip started is not recorded; the first row follows the
                // step after it.
                Step(Step32);
                weights.Add(visemes.Select(Rig.Viseme).ToArray());
            }
            return weights;
        }

        private static void AssertWeights(float[][] expected, List<float[]> actual)
        {
            // Rows are steps and columns follow the order in which the test listed the visemes, so
            // the column number in a failure message is a position in that list, not a blend shape
            // index.
            Assert.Equal(expected.Length, actual.Count);
            for (int i = 0; i < expected.Length; i++)
            {
                for (int k = 0; k < expected[i].Length; k++)
                {
                    Assert.True(Math.Abs(expected[i][k] - actual[i][k]) < 1e-5f, $"after step {i + 1}, viseme #{k}: expected {expected[i][k]}, got {actual[i][k]}");
                }
            }
        }

        [Fact]
        public void TheNewVisemeRisesAndTheOldOneFallsByTheStepOverTheirGapUpToTheLimit()
        {
            // "p" (PP) at 5/32 s and "ɑ" (aa) at 10/32 s: 0.2 a step.
            var weights = Speak(8, new[] { 1, 10 }, ("p", 5 / 32.0), ("ɑ", 10 / 32.0));
            AssertWeights(new[]
            {
                new[] { 0.2f, 0f }, new[] { 0.4f, 0f }, new[] { 0.6f, 0f }, new[] { 0.7f, 0f },
                new[] { 0.5f, 0.2f }, new[] { 0.3f, 0.4f }, new[] { 0.1f, 0.6f }, new[] { 0f, 0.7f },
            }, weights);
        }

        [Fact]
        public void APhonemeAtTheVeryStartOrMissingFromTheTableIsPassedOver()
        {
            // "p" at 0 leaves no gap to rise over, and "ʘ" has no viseme. The 0.2 a step shows
            // that the gap to "ɑ" is measured from 0: counted from the skipped "ʘ" at 3/32 s it
            // would be two steps, or 0.5 each.
            var weights = Speak(2, new[] { 1, 7, 10 }, ("p", 0.0), ("ʘ", 3 / 32.0), ("ɑ", 5 / 32.0));
            AssertWeights(new[] { new[] { 0f, 0f, 0.2f }, new[] { 0f, 0f, 0.4f } }, weights);
        }

        [Fact]
        public void APhonemeStartWithNegativeNanosecondsIsSkippedAndTheRestStillMoveTheMouth()
        {
            m_World.Time.FixedDeltaTime = Step32;
            var chunk = Chunk(SpeechReply.Wave16, "i1", "u1", ("ɑ", 5 / 32.0));
            // Seconds and nanoseconds of opposite signs (no valid duration), and a start before the chunk.
            chunk.PhonemeInfo!.Insert(0, new AdditionalPhonemeInfo { Phoneme = "p", StartOffset = new Duration { Seconds = 1, Nanos = -5 } });
            chunk.PhonemeInfo.Insert(1, new AdditionalPhonemeInfo { Phoneme = "s", StartOffset = new Duration { Nanos = -250_000_000 } });
            Rig.Audio.OnPacketEvents(chunk);
            StepUntil(() => Rig.Started.Count == 1, Step32);
            Step(Step32);
            Step(Step32);

            // Two steps at 0.2, the same as if the two bad entries were not in the list.
            Assert.Equal(0.4f, Rig.Viseme(10), 5);
            Assert.Equal(0f, Rig.Viseme(1));
            Assert.Equal(0f, Rig.Viseme(7));
            lock (m_Lines) Assert.DoesNotContain(m_Lines, l => l.Contains("Exception", StringComparison.Ordinal));
        }

        [Fact]
        public void AVisemeAfterAPauseOpensTheMouthFully()
        {
            // A pause (the empty phoneme) shuts the mouth; the viseme after it still rises to the limit.
            var weights = Speak(14, new[] { 0, 10 }, ("ɑ", 5 / 32.0), ("", 10 / 32.0), ("ɑ", 15 / 32.0), ("s", 20 / 32.0));
            // Row 8 is the last step before the mouth turns to the second "ɑ": the silence shape
            // has reached 1, past the 0.7 limit of the spoken visemes. Row 13 is the last one
            // before "s" takes over, when "ɑ" is back at 0.7.
            Assert.Equal(new[] { 1f, 0f }, weights[8]);
            Assert.Equal(0.7f, weights[13][1], 5);
        }

        [Fact]
        public void AFaceWithoutTheSilenceShapeUsesItsFirstFifteenShapes()
        {
            // Assigned before Rig is first read; otherwise the property would build the usual face
            // with the silence shape.
            m_Rig = MakeRig(withSilenceShape: false);
            Assert.Equal(0, Rig.Lip.VisemeIndex);
            Assert.Equal("viseme_PP", Rig.Face.GetBlendShapeName(1));
            // "p" is two steps away, so one step gives 0.5, while shape 0 stays at 1.
            var weights = Speak(1, new[] { 0, 1 }, ("p", 2 / 32.0));
            AssertWeights(new[] { new[] { 1f, 0.5f } }, weights);
        }

        [Fact]
        public void AMutedCharacterKeepsItsMouthShut()
        {
            // Speak waits for a start, so a muted character still plays its chunk. Without the
            // mute, "p" one step away would move the mouth in the first row; here shape 0 stays at
            // 1 and the other fourteen at 0 in all ten rows.
            Rig.Audio.IsMute = true;
            var weights = Speak(10, Enumerable.Range(0, 15).ToArray(), ("p", 1 / 32.0), ("ɑ", 3 / 32.0));
            Assert.All(weights, w => Assert.Equal(new[] { 1f }.Concat(Enumerable.Repeat(0f, 14)).ToArray(), w));
        }
    }
}
