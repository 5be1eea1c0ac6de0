using System;
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Reads packaged sound files: RIFF/WAVE with integer PCM of 8 or 16 bits, 1 to 8 channels. The chunk
/// list is walked with every size checked against the file, so a cut or malformed file is refused
/// with a reason instead of being read past its end.
/// </summary>
public static class WaveFile
{
    /// <summary>The file as a clip named <paramref name="name"/>, or null with <paramref name="error"/> saying why.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> file, string name, out string? error)
    {
        error = null;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at <= file.Length - 8)
        {
            var id = file.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            if (size > (uint)(file.Length - body))
            {
                error = $"its '{System.Text.Encoding.ASCII.GetString(id)}' chunk of {size} bytes runs past the end of the file";
                return null;
            }
            var chunk = file.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    error = "its format chunk is too short";
                    return null;
                }
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1 || (bits != 8 && bits != 16))
                {
                    error = $"only 8- and 16-bit integer PCM is read (format {format}, {bits} bits)";
                    return null;
                }
                if (channels is < 1 or > 8 || rate is < 1000 or > 384000)
                {
                    error = $"{channels} channels at {rate} Hz is out of range";
                    return null;
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    error = "its data comes before its format";
                    return null;
                }
                int frameBytes = channels * bits / 8;
                int frames = chunk.Length / frameBytes;
                if (frames == 0)
                {
                    error = "it holds no samples";
                    return null;
                }
                var clip = new AudioClip(name, frames, channels, rate);
                var samples = clip.Data;
                for (int i = 0; i < frames * channels; i++)
                {
                    samples[i] = bits == 16
                        ? BinaryPrimitives.ReadInt16LittleEndian(chunk.Slice(i * 2, 2)) / 32768f
                        : (chunk[i] - 128) / 128f;
                }
                return clip;
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            at = (int)next;
        }
        error = channels == 0 ? "it has no format chunk" : "it has no data chunk";
        return null;
    }
}
