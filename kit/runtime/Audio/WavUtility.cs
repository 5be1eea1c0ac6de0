using System;
using System.Buffers.Binary;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Audio;
using Velmora.Util;

namespace Velmora.Audio
{
    /// <summary>
    /// WAVE files in memory: decoding the service's speech into clips, converting captured samples to
    /// 16-bit little-endian PCM, and writing a clip as a 16-bit WAVE file. A file that cannot be decoded
    /// gives no clip and a logged warning, never an exception.
    /// </summary>
    public static class WavUtility
    {
        public const int k_SizeofInt16 = sizeof(short);
        public const int BlockSize_16Bit = 2;

        private const ushort k_FormatPcm = 1;
        private const ushort k_FormatIeeeFloat = 3;
        private const ushort k_FormatExtensible = 65534;
        private const int k_MinRate = 1000;
        private const int k_MaxRate = 384000;
        private const int k_MaxChannels = 8;

        /// <summary>Decodes a complete WAVE file; <paramref name="offsetSamples"/> is accepted and unused (data starts at sample 0).</summary>
        public static AudioClip? ToAudioClip(byte[] fileBytes, int offsetSamples = 0, string name = "wav")
        {
            _ = offsetSamples;
            return ToAudioClip((ReadOnlySpan<byte>)fileBytes, name);
        }

        /// <summary>Decodes a complete WAVE file held in <paramref name="file"/>; none (and a warning) when it cannot.</summary>
        public static AudioClip? ToAudioClip(ReadOnlySpan<byte> file, string name = "wav")
        {
            var samples = ToSamples(file, out var format, name);
            if (samples == null) return null;
            return AudioClip.FromSamples(name, samples, format.Channels, format.SampleRate);
        }

        /// <summary>A file of the persistent data folder or the content folder; packaged resources load through the resource loader.</summary>
        public static AudioClip? ToAudioClip(string filePath)
        {
            string full;
            try
            {
                full = Path.GetFullPath(filePath);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                VelmoraLog.LogWarning("Cannot read WAVE file '" + filePath + "': " + e.Message);
                return null;
            }
            if (!IsInside(full, Application.PersistentDataPath) && !IsInside(full, Application.ContentPath))
            {
                VelmoraLog.LogWarning("This only supports files that are stored in the persistent data folder or the content folder: "
                    + filePath + ". Load packaged audio through the resource loader.");
                return null;
            }
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                VelmoraLog.LogWarning("Cannot read WAVE file '" + filePath + "': " + e.Message);
                return null;
            }
            return ToAudioClip(bytes, 0, "wav");
        }

        /// <summary>The layout of a decodable WAVE file's samples.</summary>
        public readonly struct WavFormat
        {
            public WavFormat(int channels, int sampleRate, int bitDepth, int dataOffset, int dataSize)
            {
                Channels = channels;
                SampleRate = sampleRate;
                BitDepth = bitDepth;
                DataOffset = dataOffset;
                DataSize = dataSize;
            }

            public int Channels { get; }

            public int SampleRate { get; }

            public int BitDepth { get; }

            /// <summary>Where the first sample starts in the file.</summary>
            public int DataOffset { get; }

            /// <summary>Bytes of whole sample frames from <see cref="DataOffset"/> on.</summary>
            public int DataSize { get; }

            public int Frames => DataSize / (Channels * (BitDepth / 8));
        }

        /// <summary>
        /// Reads the RIFF header and walks the chunk list for "fmt " and "data" (other chunks, such as
        /// LIST or fact, may stand anywhere). Every size and offset is checked against the buffer. On
        /// false, <paramref name="problem"/> says why the file cannot be played.
        /// </summary>
        public static bool TryReadFormat(ReadOnlySpan<byte> file, out WavFormat format, out string problem)
        {
            format = default;
            if (file.Length < 12 || !file.Slice(0, 4).SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            {
                problem = "it is not a RIFF/WAVE file (" + file.Length + " bytes)";
                return false;
            }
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
                    ushort sampleCode = code;
                    if (code == k_FormatExtensible && size >= 40)
                    {
                        // The sub-format GUID (at 24) starts with the plain format code.
                        sampleCode = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(24, 2));
                    }
                    if ((code != k_FormatPcm && code != k_FormatExtensible) || (sampleCode != k_FormatPcm && sampleCode != k_FormatExtensible))
                    {
                        VelmoraLog.LogWarning(string.Format(CultureInfo.InvariantCulture,
                            "Detected format code '{0}' {1}, but only PCM and WaveFormatExtensable uncompressed formats are currently supported.",
                            sampleCode, FormatCode(sampleCode)));
                        problem = sampleCode == k_FormatIeeeFloat ? "it holds floating-point samples" : "its samples are not integer PCM (format " + sampleCode + ")";
                        return false;
                    }
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(2, 2));
                    sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt.Slice(4, 4));
                    bitDepth = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(14, 2));
                    if (bitDepth != 8 && bitDepth != 16 && bitDepth != 24 && bitDepth != 32)
                    {
                        problem = bitDepth + " bit depth is not supported.";
                        return false;
                    }
                    if (channels < 1 || channels > k_MaxChannels)
                    {
                        problem = "it has " + channels + " channels";
                        return false;
                    }
                    if (sampleRate < k_MinRate || sampleRate > k_MaxRate)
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
                    format = new WavFormat(channels, sampleRate, bitDepth, body, whole);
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

        /// <summary>The interleaved samples of a WAVE file as floats, or none (and a warning) when it cannot be decoded.</summary>
        public static float[]? ToSamples(ReadOnlySpan<byte> file, out WavFormat format, string name = "wav")
        {
            if (!TryReadFormat(file, out format, out var problem))
            {
                VelmoraLog.LogWarning("Skipped WAVE audio '" + name + "': " + problem);
                return null;
            }
            var samples = new float[format.DataSize / (format.BitDepth / 8)];
            DecodeSamples(file.Slice(format.DataOffset, format.DataSize), format.BitDepth, samples);
            return samples;
        }

        /// <summary>
        /// Integer PCM to floats: 8-bit (unsigned − 128) / 127, 16-bit / 32767, 24- and 32-bit as the upper
        /// bytes of a 32-bit integer × 2^-31. <paramref name="destination"/> holds one value per sample.
        /// </summary>
        public static void DecodeSamples(ReadOnlySpan<byte> data, int bitDepth, Span<float> destination)
        {
            switch (bitDepth)
            {
                case 8:
                    for (int i = 0; i < destination.Length; i++) destination[i] = (data[i] - 128) / 127f;
                    break;
                case 16:
                    Decode16(data, destination);
                    break;
                case 24:
                    const float k_Scale24 = 1f / 2147483648f;
                    for (int i = 0, b = 0; i < destination.Length; i++, b += 3)
                    {
                        destination[i] = ((data[b] << 8) | (data[b + 1] << 16) | (data[b + 2] << 24)) * k_Scale24;
                    }
                    break;
                case 32:
                    const float k_Scale32 = 1f / 2147483648f;
                    for (int i = 0, b = 0; i < destination.Length; i++, b += 4)
                    {
                        destination[i] = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(b, 4)) * k_Scale32;
                    }
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(bitDepth), bitDepth + " bit depth is not supported.");
            }
        }

        private static void Decode16(ReadOnlySpan<byte> data, Span<float> destination)
        {
            int i = 0;
            if (BitConverter.IsLittleEndian && Vector.IsHardwareAccelerated)
            {
                var source = MemoryMarshal.Cast<byte, short>(data.Slice(0, destination.Length * 2));
                var divisor = new Vector<float>(32767f);
                int lanes = Vector<short>.Count;
                for (; i <= source.Length - lanes; i += lanes)
                {
                    Vector.Widen(new Vector<short>(source.Slice(i)), out var low, out var high);
                    (Vector.ConvertToSingle(low) / divisor).CopyTo(destination.Slice(i));
                    (Vector.ConvertToSingle(high) / divisor).CopyTo(destination.Slice(i + Vector<int>.Count));
                }
            }
            for (; i < destination.Length; i++)
            {
                destination[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(2 * i, 2)) / 32767f;
            }
        }

        /// <summary>The name of a WAVE format code; an unknown code logs a warning and has the empty name.</summary>
        public static string FormatCode(ushort code)
        {
            switch (code)
            {
                case 1: return "PCM";
                case 2: return "ADPCM";
                case 3: return "IEEE";
                case 7: return "μ-law";
                case 65534: return "WaveFormatExtensable";
                default:
                    VelmoraLog.LogWarning("Unknown wav code format:" + code);
                    return "";
            }
        }

        /// <summary>
        /// Writes the first <paramref name="size"/> samples as 16-bit little-endian PCM: x × 32767 rounded
        /// half to even. Samples beyond [-1, 1] (a hot microphone) are clamped, a NaN becomes silence.
        /// </summary>
        public static void ConvertAudioClipDataToInt16ByteArray(float[] input, int size, byte[] output)
        {
            ConvertAudioClipDataToInt16ByteArray(input.AsSpan(0, size), output.AsSpan(0, size * k_SizeofInt16));
        }

        public static byte[] ConvertAudioClipDataToInt16ByteArray(float[] data)
        {
            var output = new byte[data.Length * k_SizeofInt16];
            ConvertAudioClipDataToInt16ByteArray(data, data.Length, output);
            return output;
        }

        public static void ConvertAudioClipDataToInt16ByteArray(ReadOnlySpan<float> input, Span<byte> output)
        {
            if (output.Length < input.Length * k_SizeofInt16)
                throw new ArgumentException("The output holds " + output.Length + " bytes; " + input.Length * k_SizeofInt16 + " are needed.", nameof(output));
            for (int i = 0; i < input.Length; i++)
            {
                float x = input[i];
                x = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(output.Slice(2 * i, 2), (short)MathF.Round(x * 32767f, MidpointRounding.ToEven));
            }
        }

        /// <summary>The clip as the bytes of a 16-bit PCM WAVE file.</summary>
        public static byte[] FromAudioClip(AudioClip clip) => FromAudioClip(clip, out _, false, "recordings");

        /// <summary>
        /// The clip as the bytes of a 16-bit PCM WAVE file; with <paramref name="saveAsFile"/> also written to
        /// &lt;persistent data&gt;/<paramref name="dirname"/>/yyMMdd-HHmmss-fff.wav, whose path is given back.
        /// </summary>
        public static byte[] FromAudioClip(AudioClip clip, out string? filepath, bool saveAsFile = true, string dirname = "recordings")
        {
            int values = clip.Samples * clip.Channels;
            var samples = new float[values];
            clip.GetData(samples, 0);
            int dataBytes = values * k_SizeofInt16;
            var file = new byte[44 + dataBytes];
            var span = file.AsSpan();
            "RIFF"u8.CopyTo(span);
            BinaryPrimitives.WriteInt32LittleEndian(span.Slice(4), file.Length - 8);
            "WAVE"u8.CopyTo(span.Slice(8));
            "fmt "u8.CopyTo(span.Slice(12));
            BinaryPrimitives.WriteInt32LittleEndian(span.Slice(16), 16);
            BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(20), k_FormatPcm);
            BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(22), (ushort)clip.Channels);
            BinaryPrimitives.WriteInt32LittleEndian(span.Slice(24), clip.Frequency);
            BinaryPrimitives.WriteInt32LittleEndian(span.Slice(28), clip.Frequency * clip.Channels * k_SizeofInt16);
            BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(32), (ushort)(clip.Channels * k_SizeofInt16));
            BinaryPrimitives.WriteUInt16LittleEndian(span.Slice(34), 16);
            "data"u8.CopyTo(span.Slice(36));
            BinaryPrimitives.WriteInt32LittleEndian(span.Slice(40), dataBytes);
            ConvertAudioClipDataToInt16ByteArray(samples, span.Slice(44));

            filepath = null;
            if (saveAsFile)
            {
                // The folder is one name under the persistent data folder, never a path out of it.
                filepath = VelmoraPaths.FileIn(Application.PersistentDataPath, string.IsNullOrEmpty(dirname) ? "recordings" : dirname,
                    DateTime.UtcNow.ToString("yyMMdd-HHmmss-fff", CultureInfo.InvariantCulture), ".wav");
                File.WriteAllBytes(filepath, file);
            }
            return file;
        }

        private static bool IsInside(string fullPath, string folder)
        {
            if (string.IsNullOrEmpty(folder)) return false;
            var root = Path.GetFullPath(folder);
            if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
            return fullPath.StartsWith(root, StringComparison.Ordinal);
        }
    }
}
