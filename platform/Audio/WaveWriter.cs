using System;
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Writes 16-bit integer PCM RIFF/WAVE files: a 44-byte header, then the samples little-endian.</summary>
public static class WaveWriter
{
    public const int HeaderSize = 44;

    private const int BytesPerSample = 2;

    /// <summary>
    /// A file of float samples (interleaved): x × 32767 rounded half to even; samples beyond [-1, 1] are
    /// clamped and a NaN becomes silence.
    /// </summary>
    public static byte[] Pcm16(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var file = NewFile(samples.Length, channels, sampleRate);
        ToPcm16(samples, file.AsSpan(HeaderSize));
        return file;
    }

    /// <summary>A file of 16-bit samples (interleaved), written as they are.</summary>
    public static byte[] Pcm16(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        var file = NewFile(samples.Length, channels, sampleRate);
        var data = file.AsSpan(HeaderSize);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.Slice(BytesPerSample * i), samples[i]);
        return file;
    }

    /// <summary>Float samples as 16-bit little-endian PCM (see <see cref="Pcm16(ReadOnlySpan{float}, int, int)"/>) into <paramref name="output"/>.</summary>
    public static void ToPcm16(ReadOnlySpan<float> input, Span<byte> output)
    {
        if (output.Length < (long)input.Length * BytesPerSample)
            throw new ArgumentException("The output holds " + output.Length + " bytes; " + (long)input.Length * BytesPerSample + " are needed.", nameof(output));
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i];
            x = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(output.Slice(BytesPerSample * i, BytesPerSample), (short)MathF.Round(x * 32767f, MidpointRounding.ToEven));
        }
    }

    /// <summary>The header of a 16-bit PCM file holding <paramref name="dataBytes"/> bytes of samples, into the first 44 bytes of <paramref name="destination"/>.</summary>
    public static void WriteHeader(Span<byte> destination, int channels, int sampleRate, int dataBytes)
    {
        if (channels is < 1 or > ushort.MaxValue / BytesPerSample) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A WAVE file has 1 to 32767 channels.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (dataBytes < 0 || dataBytes > int.MaxValue - HeaderSize) throw new ArgumentOutOfRangeException(nameof(dataBytes), dataBytes, "The samples do not fit a WAVE file.");
        if (destination.Length < HeaderSize) throw new ArgumentException("The header needs " + HeaderSize + " bytes.", nameof(destination));
        "RIFF"u8.CopyTo(destination);
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(4), HeaderSize - 8 + dataBytes);
        "WAVE"u8.CopyTo(destination.Slice(8));
        "fmt "u8.CopyTo(destination.Slice(12));
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(28), (int)((long)sampleRate * channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(32), (ushort)(channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(destination.Slice(34), 16);
        "data"u8.CopyTo(destination.Slice(36));
        BinaryPrimitives.WriteInt32LittleEndian(destination.Slice(40), dataBytes);
    }

    private static byte[] NewFile(int values, int channels, int sampleRate)
    {
        long dataBytes = (long)values * BytesPerSample;
        // The error names the samples the public callers were given, of which this is the count.
#pragma warning disable CA2208
        if (dataBytes > int.MaxValue - HeaderSize) throw new ArgumentOutOfRangeException("samples", values, "The samples do not fit a WAVE file.");
#pragma warning restore CA2208
        var file = new byte[HeaderSize + dataBytes];
        WriteHeader(file, channels, sampleRate, (int)dataBytes);
        return file;
    }
}
