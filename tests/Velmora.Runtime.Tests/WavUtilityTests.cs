/*
 * Checks WAVE decoding and encoding against files built byte by byte, against synthesised speech
 * and against files on disk. Riff joins chunks into a file, while Fmt and Pcm16 make the chunk
 * bodies; Decodable and Undecodable combine them into cases for the two data-driven tests.
 * Decoding cases compare the data offset, channel count and exact sample values, and failing cases
 * expect a null clip and a logged reason. The remaining tests cover truncated files, agreement
 * between bit depths, clamping, a write and read round trip, and the folder limits on saving and
 * loading.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Fakes;
using Platform;
using Velmora.Audio;
using Xunit;

namespace Velmora.Runtime.Tests
{
    /// <summary>
    /// Expected offsets start from the plain layout: 12 bytes of RIFF header, 8 + 16 for the format
    /// chunk and 8 for the data chunk's header put the first sample at 44.
    /// </summary>
    public class WavUtilityTests
    {
        /// <summary>A WAVE file from parts: RIFF header, the given chunks in order.</summary>
        private static byte[] Riff(params (string Id, byte[] Body)[] chunks)
        {
            using var stream = new MemoryStream();
            using var w = new BinaryWriter(stream);
            // The u8 literal writes the four bare bytes; BinaryWriter's string overload would put
            // a length prefix in front and shift everything after it.
            w.Write("RIFF"u8);
            // Holds the place of the RIFF size, which is known only once the chunks are written
            // and is then patched in at offset 4 as the file length less these first 8 bytes.
            w.Write(0);
            w.Write("WAVE"u8);
            foreach (var (id, body) in chunks)
            {
                w.Write(System.Text.Encoding.ASCII.GetBytes(id));
                w.Write(body.Length);
                w.Write(body);
                // RIFF chunks start on even offsets, so an odd body gets a pad byte that its size
                // field does not count. A reader that trusts the size alone lands one byte short
                // of the next chunk.
                if (body.Length % 2 == 1) w.Write((byte)0);
            }
            var bytes = stream.ToArray();
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
            return bytes;
        }

        /// <summary>
        /// Builds the format body from its fields, deriving byte rate and block size: 16 bits,
        /// mono, 16000 Hz gives 32000 bytes a second and 2 bytes a frame. Values are not checked,
        /// so callers can ask for 0 channels or 12 bits to get a file that must be refused.
        /// </summary>
        private static byte[] Fmt(int bits, int channels = 1, int rate = 16000, ushort code = 1, int extra = 0, ushort subFormat = 1)
        {
            var body = new byte[16 + extra];
            var s = body.AsSpan();
            BinaryPrimitives.WriteUInt16LittleEndian(s, code);
            BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(2), (ushort)channels);
            BinaryPrimitives.WriteInt32LittleEndian(s.Slice(4), rate);
            BinaryPrimitives.WriteInt32LittleEndian(s.Slice(8), rate * channels * bits / 8);
            BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(12), (ushort)(channels * bits / 8));
            BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(14), (ushort)bits);
            // Only an extension of 24 bytes or more has room for the extensible fields: its own
            // size (24 - 2 = 22), the valid bits, and the sub-format code in the first bytes of
            // the identifier. With an extra of 2 the size field just stays zero.
            if (extra >= 24)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(16), (ushort)(extra - 2));
                BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(18), (ushort)bits);
                BinaryPrimitives.WriteUInt16LittleEndian(s.Slice(24), subFormat);
            }
            return body;
        }

        private static byte[] Pcm16(params short[] values)
        {
            var bytes = new byte[values.Length * 2];
            for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), values[i]);
            return bytes;
        }

        /// <summary>
        /// Has 8 + 4 + 5 = 17 bytes, an odd length on purpose, so the cases that use it also
        /// exercise the pad byte.
        /// </summary>
        private static readonly byte[] s_List = System.Text.Encoding.ASCII.GetBytes("INFOISFT\u0005\0\0\0sox!\0");

        /// <summary>
        /// Each scale shows in the expected values: 8-bit is (b - 128) / 127, 16-bit divides by
        /// 32767, and 24- and 32-bit divide by 2^31 after 24-bit values move up by 8 bits. The
        /// lowest 8-bit code therefore falls slightly below -1, at -128 / 127.
        /// </summary>
        public static IEnumerable<object[]> Decodable()
        {
            // name, file, channels, where the samples start, expected values
            yield return new object[] { "8-bit", Riff(("fmt ", Fmt(8)), ("data", new byte[] { 128, 255, 1, 0 })), 1, 44, new[] { 0f, 1f, -1f, -128f / 127f } };
            yield return new object[] { "16-bit, size field at 40, samples at 44", Riff(("fmt ", Fmt(16)), ("data", Pcm16(0, 32767, -32767, 16384))), 1, 44, new[] { 0f, 1f, -1f, 16384f / 32767f } };
            // Samples are little-endian: 00 00 80 is the most negative value and gives -1, while
            // FF FF 7F widens to 0x7FFFFF00, just under 1.
            yield return new object[] { "24-bit", Riff(("fmt ", Fmt(24)), ("data", new byte[] { 0, 0, 0x80, 0xFF, 0xFF, 0x7F, 0, 0, 0x40 })), 1, 44, new[] { -1f, 0x7FFFFF00 / 2147483648f, 0.5f } };
            yield return new object[] { "32-bit", Riff(("fmt ", Fmt(32)), ("data", new byte[] { 0, 0, 0, 0x80, 0, 0, 0, 0xC0 })), 1, 44, new[] { -1f, -0.5f } };
            yield return new object[] { "18-byte format chunk, samples at 46", Riff(("fmt ", Fmt(16, extra: 2)), ("data", Pcm16(100, -100))), 1, 46, new[] { 100f / 32767, -100f / 32767 } };
            // The LIST chunk moves the samples by its 8-byte header, 17 bytes of body and 1 pad
            // byte, so they start at 44 + 26 = 70.
            yield return new object[] { "LIST chunk between format and data", Riff(("fmt ", Fmt(16)), ("LIST", s_List), ("data", Pcm16(1000, 2000))), 1, 44 + 8 + s_List.Length + 1, new[] { 1000f / 32767, 2000f / 32767 } };
            yield return new object[] { "LIST chunk before the format", Riff(("LIST", s_List), ("fmt ", Fmt(16)), ("data", Pcm16(-5))), 1, 44 + 8 + s_List.Length + 1, new[] { -5f / 32767 } };
            // The 40-byte format body and a fact chunk of 8 + 4 bytes put the samples at 80. Four
            // values over two channels make two frames.
            yield return new object[] { "extensible PCM, stereo", Riff(("fmt ", Fmt(16, channels: 2, code: 65534, extra: 24)), ("fact", new byte[4]), ("data", Pcm16(1, 2, 3, 4))), 2, 12 + 8 + 40 + 12 + 8, new[] { 1f / 32767, 2f / 32767, 3f / 32767, 4f / 32767 } };
            // Five data bytes hold two whole 2-byte frames, so the lone 9 must not turn into a
            // third sample.
            yield return new object[] { "odd trailing byte of a half frame is dropped", Riff(("fmt ", Fmt(16)), ("data", new byte[] { 1, 0, 2, 0, 9 })), 1, 44, new[] { 1f / 32767, 2f / 32767 } };
        }

        /// <summary>
        /// TryReadFormat is asked first, so that a refusal shows its own reason; then the whole
        /// path to a clip runs. Clip.Samples counts frames per channel, hence the division. Sample
        /// values are compared without a tolerance, so a change of scale or rounding shows up here.
        /// </summary>
        [Theory]
        [MemberData(nameof(Decodable))]
        public void DecodesHeadersWhereverTheDataChunkStands(string name, byte[] file, int channels, int dataOffset, float[] expected)
        {
            Assert.True(WavUtility.TryReadFormat(file, out var format, out var problem), name + ": " + problem);
            Assert.Equal(dataOffset, format.DataOffset);
            var clip = WavUtility.ToAudioClip(file, 0, "wav");
            Assert.NotNull(clip);
            Assert.Equal(channels, clip!.Channels);
            Assert.Equal(expected.Length / channels, clip.Samples);
            var samples = new float[expected.Length];
            clip.GetData(samples, 0);
            Assert.Equal(expected, samples);
        }

        public static IEnumerable<object[]> Undecodable()
        {
            // This file has 52 bytes: the first 12 are the header alone, 30 end 10 bytes into the
            // format body, and dropping 3 leaves 5 of the 8 data bytes.
            var good = Riff(("fmt ", Fmt(16)), ("data", Pcm16(1, 2, 3, 4)));
            yield return new object[] { "empty file", Array.Empty<byte>(), "not a RIFF/WAVE" };
            yield return new object[] { "header only", good.AsSpan(0, 12).ToArray(), "no format chunk" };
            yield return new object[] { "cut inside the format chunk", good.AsSpan(0, 30).ToArray(), "format chunk of 16 bytes does not fit" };
            yield return new object[] { "data size beyond the file", good.AsSpan(0, good.Length - 3).ToArray(), "Failed to get valid 16-bit wav size: 8 from data bytes: 5 at offset: 44" };
            yield return new object[] { "no data chunk", Riff(("fmt ", Fmt(16)), ("LIST", s_List)), "no data chunk" };
            yield return new object[] { "empty data chunk", Riff(("fmt ", Fmt(16)), ("data", Array.Empty<byte>())), "no whole sample frame" };
            yield return new object[] { "floating-point samples", Riff(("fmt ", Fmt(32, code: 3)), ("data", new byte[8])), "floating-point" };
            yield return new object[] { "extensible with float samples", Riff(("fmt ", Fmt(32, code: 65534, extra: 24, subFormat: 3)), ("data", new byte[8])), "floating-point" };
            yield return new object[] { "12-bit samples", Riff(("fmt ", Fmt(12)), ("data", new byte[6])), "12 bit depth is not supported." };
            // With no channels the block size is 0 too, so the file must be refused before a frame
            // count is worked out by dividing by it.
            yield return new object[] { "no channels", Riff(("fmt ", Fmt(16, channels: 0)), ("data", new byte[4])), "0 channels" };
            // The size bytes read as 0x7FFFFFFF, the largest int: added to the current offset in
            // 32 bits it would wrap to a negative position, yet the answer must be that there is
            // no data chunk.
            yield return new object[] { "chunk size past the end", Riff(("fmt ", Fmt(16))).Concat("LIST"u8.ToArray()).Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3, 4 }).ToArray(), "no data chunk" };
        }

        /// <summary>
        /// Log.Logged is static, so the handler comes off in the finally block, or it would go on
        /// collecting lines after this case. The list is locked because the event may be raised
        /// from another thread, and the check looks for the reason anywhere in the collected lines
        /// instead of expecting a single one.
        /// </summary>
        [Theory]
        [MemberData(nameof(Undecodable))]
        public void FilesThatCannotPlayGiveNoClipAndSayWhy(string name, byte[] file, string reason)
        {
            var lines = new List<string>();
            Action<LogLevel, string> onLog = (level, text) => { lock (lines) lines.Add(text); };
            Log.Logged += onLog;
            try
            {
                Assert.Null(WavUtility.ToAudioClip(file, 0, "wav"));
            }
            finally
            {
                Log.Logged -= onLog;
            }
            Assert.True(lines.Any(l => l.Contains(reason, StringComparison.Ordinal)), name + ": expected a log line saying '" + reason + "', got: " + string.Join(" | ", lines));
        }

        [Fact]
        public void EveryCutOfARealFileIsSkippedWithoutThrowing()
        {
            var file = SpeechReply.Wave24;
            // Goes byte by byte through the first 200 lengths, where the headers are cut, then in
            // strides of 997 through the samples. The full length is excluded by the loop and
            // decoded afterwards, which shows that the nulls come from the cuts.
            for (int length = 0; length < file.Length; length += length < 200 ? 1 : 997)
            {
                var clip = WavUtility.ToAudioClip(file.AsSpan(0, length), "cut");
                Assert.Null(clip);
            }
            Assert.NotNull(WavUtility.ToAudioClip(file, 0, "whole"));
        }

        [Fact]
        public void TheSynthesisedSpeechDecodesAlikeAt16And24Bits()
        {
            var clip16 = WavUtility.ToAudioClip(SpeechReply.Wave16, 0, "wav")!;
            var clip24 = WavUtility.ToAudioClip(SpeechReply.Wave24, 0, "wav")!;
            foreach (var clip in new[] { clip16, clip24 })
            {
                Assert.Equal(SpeechReply.Samples, clip.Samples);
                Assert.Equal(SpeechReply.SampleRate, clip.Frequency);
                Assert.Equal(1, clip.Channels);
                Assert.Equal(SpeechReply.Seconds, clip.Length, 4);
            }
            var a = new float[clip16.Samples];
            var b = new float[clip24.Samples];
            clip16.GetData(a, 0);
            clip24.GetData(b, 0);
            Assert.True(a.Max(Math.Abs) > 0.1f, "the speech should not be near silence");
            // One 16-bit step is about 0.00003 and the two depths use slightly different scales,
            // so a tolerance of 0.0001 covers rounding and still catches a shifted or swapped
            // byte.
            for (int i = 0; i < a.Length; i++) Assert.True(Math.Abs(a[i] - b[i]) < 1e-4f, $"sample {i}: 16-bit {a[i]} and 24-bit {b[i]} should match");
        }

        /// <summary>
        /// Full scale is 32767 both ways, so -1 gives -32767 (01 80) and not -32768. Half gives
        /// 16383.5, rounded to 16384 (00 40). Values out of range clamp, and NaN becomes silence.
        /// </summary>
        [Theory]
        [InlineData(1f, 0xFF, 0x7F)]
        [InlineData(-1f, 0x01, 0x80)]
        [InlineData(0.5f, 0x00, 0x40)]
        [InlineData(0f, 0x00, 0x00)]
        [InlineData(1.7f, 0xFF, 0x7F)]
        [InlineData(-3f, 0x01, 0x80)]
        [InlineData(float.NaN, 0x00, 0x00)]
        public void SamplesBecomeLittleEndian16BitPcmClampedToFullScale(float sample, int low, int high)
        {
            var bytes = WavUtility.ConvertAudioClipDataToInt16ByteArray(new[] { sample });
            Assert.Equal(new[] { (byte)low, (byte)high }, bytes);
        }

        [Fact]
        public void AWrittenClipReadsBackAsTheSameSixteenBitSamples()
        {
            var values = new[] { 0f, 0.25f, -0.5f, 1f, -1f, 0.125f };
            var clip = Platform.Audio.AudioClip.FromSamples("stereo", values, 2, 24000);
            var file = WavUtility.FromAudioClip(clip);
            // Six values of 2 bytes follow a 44-byte header, 56 bytes in total; read back over two
            // channels they make three frames.
            Assert.Equal(44 + values.Length * 2, file.Length);
            var back = WavUtility.ToAudioClip(file, 0, "back")!;
            Assert.Equal((2, 24000, 3), (back.Channels, back.Frequency, back.Samples));
            var read = new float[values.Length];
            back.GetData(read, 0);
            for (int i = 0; i < values.Length; i++) Assert.Equal(values[i], read[i], 4);
        }

        [Fact]
        public void ASavedRecordingStaysInThePersistentFolderAndOnlyFilesThereAreRead()
        {
            // The unique folder name keeps runs at the same time apart, and the finally block can
            // delete the whole tree. The world is declared inside the try, so it is disposed
            // before that happens.
            var folder = Path.Combine(Path.GetTempPath(), "wav-tests", Guid.NewGuid().ToString("N"));
            try
            {
                using var world = new World(new ManualClock()) { UserDataPath = Path.Combine(folder, "user"), ContentPath = Path.Combine(folder, "content") };
                var clip = Platform.Audio.AudioClip.FromSamples("rec", new[] { 0.5f, -0.5f }, 1, 16000);
                WavUtility.FromAudioClip(clip, out var path, true, "../../escape");
                // The name given climbs two folders, yet the resolved path must lie under the user
                // folder. The separator at the end of the prefix matters: without it a sibling
                // such as "user2" would pass too.
                Assert.StartsWith(Path.GetFullPath(world.UserDataPath) + Path.DirectorySeparatorChar, Path.GetFullPath(path!));
                Assert.Equal(2, WavUtility.ToAudioClip(path!)!.Samples);

                var outside = Path.Combine(folder, "outside.wav");
                File.Copy(path!, outside);
                // The copy has the same bytes as the file that has just decoded, so the null can
                // come only from where it lies.
                Assert.Null(WavUtility.ToAudioClip(outside));
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
