using System;
using System.Buffers.Binary;
using System.Globalization;

namespace Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files: one chunk walker for every reader, and the decoder of packaged sounds (integer
/// PCM of 8 or 16 bits, 1 to 8 channels). Every size and offset is checked against the file, so a cut or
/// malformed file is refused with a reason instead of being read past its end.
/// </summary>
public static class WaveFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatIeeeFloat = 3;
    private const ushort FormatExtensible = 65534;
    private const int MinRate = 1000;
    private const int MaxRate = 384000;
    private const int MaxChannels = 8;

    /// <summary>The file as a clip named <paramref name="name"/>, or null with <paramref name="error"/> saying why.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> file, string name, out string? error)
    {
        if (!TryReadLayout(file, WavePcmSupport.Basic, out var layout, out var problem))
        {
            error = problem;
            return null;
        }
        error = null;
        var data = file.Slice(layout.DataOffset, layout.DataSize);
        var clip = new AudioClip(name, layout.Frames, layout.Channels, layout.SampleRate);
        var samples = clip.Data;
        int values = layout.Frames * layout.Channels;
        for (int i = 0; i < values; i++)
        {
            samples[i] = layout.BitDepth == 16
                ? BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f
                : (data[i] - 128) / 128f;
        }
        return clip;
    }

    /// <summary>
    /// Reads the RIFF header and walks the chunk list for "fmt " and "data" (other chunks, such as LIST or
    /// fact, may stand anywhere). On false, <paramref name="problem"/> says why the file cannot be played;
    /// <paramref name="onRefusedEncoding"/> hears the sample format code of a file refused for its encoding.
    /// </summary>
    public static bool TryReadLayout(ReadOnlySpan<byte> file, WavePcmSupport support, out WaveLayout layout, out string problem,
        Action<ushort>? onRefusedEncoding = null)
    {
        layout = default;
        if (file.Length < 12 || !file.Slice(0, 4).SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "it is not a RIFF/WAVE file (" + file.Length + " bytes)";
            return false;
        }
        bool wide = support == WavePcmSupport.Wide;
        int channels = 0, sampleRate = 0, bitDepth = 0;
        bool haveFormat = false;
        int at = 12;
        while (at <= file.Length - 8)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available)
                {
                    problem = "its format chunk of " + size + " bytes does not fit the " + available + " bytes left";
                    return false;
                }
                var fmt = file.Slice(body, (int)size);
                ushort code = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                if (!wide && code == FormatExtensible)
                {
                    onRefusedEncoding?.Invoke(code);
                    problem = "its format chunk is of the extensible kind (format " + code + "); only plain PCM is read";
                    return false;
                }
                ushort sampleCode = code;
                if (code == FormatExtensible && size >= 40)
                {
                    // The sub-format GUID (at 24) starts with the plain format code.
                    sampleCode = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(24, 2));
                }
                if ((code != FormatPcm && code != FormatExtensible) || (sampleCode != FormatPcm && sampleCode != FormatExtensible))
                {
                    onRefusedEncoding?.Invoke(sampleCode);
                    problem = sampleCode == FormatIeeeFloat ? "it holds floating-point samples" : "its samples are not integer PCM (format " + sampleCode + ")";
                    return false;
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.Slice(4, 4));
                bitDepth = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(14, 2));
                if (bitDepth != 8 && bitDepth != 16 && (!wide || (bitDepth != 24 && bitDepth != 32)))
                {
                    problem = bitDepth + " bit depth is not supported.";
                    return false;
                }
                if (channels < 1 || channels > MaxChannels)
                {
                    problem = "it has " + channels + " channels";
                    return false;
                }
                if (sampleRate < MinRate || sampleRate > MaxRate)
                {
                    problem = "its sample rate of " + sampleRate + " Hz is out of range";
                    return false;
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    problem = "its data chunk comes before any format chunk";
                    return false;
                }
                if (size > available)
                {
                    problem = string.Format(CultureInfo.InvariantCulture,
                        "Failed to get valid {0}-bit wav size: {1} from data bytes: {2} at offset: {3}", bitDepth, size, available, body);
                    return false;
                }
                int frameBytes = channels * (bitDepth / 8);
                int whole = (int)(size - size % frameBytes);
                if (whole == 0)
                {
                    problem = "its data chunk holds no whole sample frame (" + size + " bytes)";
                    return false;
                }
                layout = new WaveLayout(channels, sampleRate, bitDepth, body, whole);
                problem = "";
                return true;
            }
            // Chunks are padded to an even length.
            long next = body + size + (size & 1);
            if (next > file.Length) break;
            at = (int)next;
        }
        problem = haveFormat ? "it has no data chunk" : "it has no format chunk";
        return false;
    }
}
