/*
 * Checks the decoding and writing of WAVE audio by building files in memory from chunks, including
 * broken ones. Riff, Fmt and Pcm16 put the bytes together, WaveFile.Decode turns them into a clip
 * or an error text, and WaveWriter is checked against a stored file and by reading its output
 * back. The helpers don't check their arguments, which is what lets the malformed cases be built
 * with them. The last test goes through Resources.Load and a content folder on disk.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform.Audio;
using Xunit;

namespace Platform.Tests;

public sealed class WaveFileTests
{
    /// <summary>A RIFF/WAVE file from its chunks (id and body), each padded to an even length.</summary>
    private static byte[] Riff(params (string Id, byte[] Body)[] chunks)
    {
        var body = new List<byte>("WAVE"u8.ToArray());
        foreach (var (id, data) in chunks)
        {
            body.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            // The size is that of the body without its padding byte: three bytes are declared as 3
            // and take up 4.
            body.AddRange(BitConverter.GetBytes(data.Length));
            body.AddRange(data);
            if (data.Length % 2 == 1) body.Add(0);
        }
        // The RIFF size counts everything after itself, including the word WAVE, and so is the
        // file length less 8.
        return "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(body.Count)).Concat(body).ToArray();
    }

    /// <summary>
    /// Builds the 16-byte format body. The byte rate and frame size are derived: 22050 Hz, 2
    /// channels and 16 bits give 88200 bytes a second and 4 bytes a frame.
    /// </summary>
    private static byte[] Fmt(int format, int channels, int rate, int bits)
    {
        var f = new List<byte>();
        f.AddRange(BitConverter.GetBytes((ushort)format));
        f.AddRange(BitConverter.GetBytes((ushort)channels));
        f.AddRange(BitConverter.GetBytes(rate));
        f.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        f.AddRange(BitConverter.GetBytes((ushort)(channels * bits / 8)));
        f.AddRange(BitConverter.GetBytes((ushort)bits));
        return f.ToArray();
    }

    private static byte[] Pcm16(params short[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    [Fact]
    public void SixteenBitStereoKeepsItsFramesAndSkipsOtherChunks()
    {
        // The odd-sized LIST chunk comes first, so a reader that forgets its padding byte would
        // look for the next chunk one byte too early.
        var file = Riff(("LIST", new byte[] { 1, 2, 3 }), ("fmt ", Fmt(1, 2, 22050, 16)), ("data", Pcm16(16384, -32768, 0, 32767)));
        var clip = WaveFile.Decode(file, "two", out var error);
        Assert.Null(error);
        // Samples counts frames: four values in two channels make two.
        Assert.Equal((2, 2, 22050), (clip!.Samples, clip.Channels, clip.Frequency));
        var samples = new float[4];
        clip.GetData(samples, 0);
        // Values are divided by 32768, so -32768 becomes exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal(new[] { 0.5f, -1f, 0f, 32767 / 32768f }, samples);
    }

    [Fact]
    public void EightBitSamplesAreCentredOn128()
    {
        // Eight-bit samples are unsigned: 128 is taken off and the rest divided by 128, so 255
        // gives 127/128 and 0 gives -1.
        var clip = WaveFile.Decode(Riff(("fmt ", Fmt(1, 1, 8000, 8)), ("data", new byte[] { 128, 255, 0 })), "eight", out _);
        var samples = new float[3];
        clip!.GetData(samples, 0);
        Assert.Equal(new[] { 0f, 127 / 128f, -1f }, samples);
    }

    /// <summary>
    /// Each row pairs a description with its file. The cut [..10] ends within the 12-byte header,
    /// and [..^2] leaves 4 of the 6 data bytes declared. In the last row a stereo frame needs 4
    /// bytes and gets 2.
    /// </summary>
    public static IEnumerable<object[]> BadFiles() => new[]
    {
        new object[] { "not a RIFF file", "RIFX...."u8.ToArray() },
        new object[] { "cut inside the header", Riff(("fmt ", Fmt(1, 1, 8000, 16)))[..10] },
        new object[] { "data chunk longer than the file", Riff(("fmt ", Fmt(1, 1, 8000, 16)), ("data", Pcm16(1, 2, 3)))[..^2] },
        new object[] { "floating-point samples", Riff(("fmt ", Fmt(3, 1, 8000, 32)), ("data", new byte[8])) },
        new object[] { "24-bit samples", Riff(("fmt ", Fmt(1, 1, 8000, 24)), ("data", new byte[6])) },
        new object[] { "an extensible format chunk", Riff(("fmt ", Fmt(65534, 1, 8000, 16)), ("data", Pcm16(1))) },
        new object[] { "no channels", Riff(("fmt ", Fmt(1, 0, 8000, 16)), ("data", new byte[4])) },
        new object[] { "data before the format", Riff(("data", Pcm16(1)), ("fmt ", Fmt(1, 1, 8000, 16))) },
        new object[] { "no data chunk", Riff(("fmt ", Fmt(1, 1, 8000, 16))) },
        new object[] { "half a frame of data", Riff(("fmt ", Fmt(1, 2, 8000, 16)), ("data", new byte[2])) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AMalformedFileIsRefusedWithAReason(string what, byte[] file)
    {
        // A bad file gives null and a reason instead of an exception.
        Assert.Null(WaveFile.Decode(file, what, out var error));
        Assert.False(string.IsNullOrEmpty(error), $"a file with {what} should say why it was refused");
    }

    [Fact]
    public void TheWriterReproducesTheCommittedSpeechFixtureByteForByte()
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "speech-16.wav"));
        Assert.True(WaveFile.TryReadLayout(file, WavePcmSupport.Basic, out var layout, out var problem), problem);
        // DataSize is in bytes, and each sample takes two.
        var samples = new short[layout.DataSize / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(layout.DataOffset + 2 * i));
        // The whole file is compared, header included, so the fixture must hold nothing besides
        // what the writer puts out; one with extra chunks would fail here.
        Assert.Equal(file, WaveWriter.Pcm16(samples, layout.Channels, layout.SampleRate));
    }

    [Fact]
    public void AWrittenStereoFileDeclaresItsRatesAndSizesAndReadsBack()
    {
        var file = WaveWriter.Pcm16(new[] { 0.5f, -0.5f, 1f, -1f, 0f, 0.25f }, 2, 24000);
        // A 44-byte header and six samples of two bytes. The RIFF size is therefore 56 - 8 = 48,
        // and the byte rate is 96000.
        Assert.Equal(44 + 12, file.Length);
        // RIFF size, byte rate, block align, data size: what other players rely on.
        Assert.Equal((48, 24000 * 2 * 2, 4, 12), (BitConverter.ToInt32(file, 4), BitConverter.ToInt32(file, 28), (int)BitConverter.ToUInt16(file, 32), BitConverter.ToInt32(file, 40)));
        var clip = WaveFile.Decode(file, "stereo", out var error);
        Assert.Null(error);
        Assert.Equal((3, 2, 24000), (clip!.Samples, clip.Channels, clip.Frequency));
    }

    [Fact]
    public void PackagedSoundsLoadByPathAndABadOneIsLogged()
    {
        using var t = new TestWorld();
        var content = Path.Combine(t.UserData, "content");
        Directory.CreateDirectory(Path.Combine(content, "Sounds"));
        File.WriteAllBytes(Path.Combine(content, "Sounds", "click.wav"), Riff(("fmt ", Fmt(1, 1, 8000, 16)), ("data", Pcm16(100, 200))));
        // Only the first four bytes of a header, so decoding has to fail.
        File.WriteAllBytes(Path.Combine(content, "Sounds", "torn.wav"), "RIFF"u8.ToArray());
        t.World.ContentPath = content;

        var clip = Resources.Load<AudioClip>("Sounds/click");
        Assert.Equal(("click", 2), (clip!.Name, clip.Samples));
        // The second load returns the same object and does not decode the file again into another
        // clip.
        Assert.Same(clip, Resources.Load<AudioClip>("Sounds/click"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/torn"));
        // A broken sound gives null, and the log names the path that was asked for.
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Sounds/torn"));
    }
}
