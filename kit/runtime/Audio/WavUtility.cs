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

        /// <summary>Decodes a complete WAVE file; <paramref name="offsetSamples"/> is accepted and unused (data starts at sample 0).</summary>
        public static AudioClip? ToAudioClip(byte[] fileBytes, int offsetSamples = 0, string name = "wav")
        {
            _ = offsetSamples;
            return ToAudioClip((ReadOnlySpan<byte>)fileBytes, name);
        }

        /// <summary>
        /// Decodes a complete WAVE file held in <paramref name="file"/>; none (and a warning) when it cannot.
        /// A file longer than <paramref name="maxSeconds"/> gives a clip of its first <paramref name="maxSeconds"/>
        /// (and one warning); the rest is never decoded.
        /// </summary>
        public static AudioClip? ToAudioClip(ReadOnlySpan<byte> file, string name = "wav", float maxSeconds = float.PositiveInfinity)
        {
            var samples = ToSamples(file, out var format, name, maxSeconds);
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
            if (!WaveFile.TryReadLayout(file, WavePcmSupport.Wide, out var layout, out problem, s_OnRefusedEncoding))
            {
                format = default;
                return false;
            }
            format = new WavFormat(layout.Channels, layout.SampleRate, layout.BitDepth, layout.DataOffset, layout.DataSize);
            return true;
        }

        private static readonly Action<ushort> s_OnRefusedEncoding = code => VelmoraLog.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "Detected format code '{0}' {1}, but only PCM and WaveFormatExtensable uncompressed formats are currently supported.",
            code, FormatCode(code)));

        /// <summary>Seconds of sound in a WAVE file, read from its header alone; 0 when it cannot be decoded.</summary>
        public static float Seconds(ReadOnlySpan<byte> file) =>
            TryReadFormat(file, out var format, out _) ? (float)format.Frames / format.SampleRate : 0f;

        /// <summary>
        /// The interleaved samples of a WAVE file as floats, or none (and a warning) when it cannot be
        /// decoded; at most <paramref name="maxSeconds"/> of them (a longer file is cut with a warning).
        /// </summary>
        public static float[]? ToSamples(ReadOnlySpan<byte> file, out WavFormat format, string name = "wav", float maxSeconds = float.PositiveInfinity)
        {
            if (!TryReadFormat(file, out format, out var problem))
            {
                VelmoraLog.LogWarning("Skipped WAVE audio '" + name + "': " + problem);
                return null;
            }
            double seconds = (double)format.Frames / format.SampleRate;
            if (seconds > maxSeconds)
            {
                int frames = Math.Max(1, (int)Math.Min(format.Frames, Math.Floor((double)maxSeconds * format.SampleRate)));
                VelmoraLog.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "WAVE audio '{0}' lasts {1:F1} s; only its first {2:F1} s are played.", name, seconds, (double)frames / format.SampleRate));
                format = new WavFormat(format.Channels, format.SampleRate, format.BitDepth, format.DataOffset, frames * format.Channels * (format.BitDepth / 8));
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

        public static void ConvertAudioClipDataToInt16ByteArray(ReadOnlySpan<float> input, Span<byte> output) => WaveWriter.ToPcm16(input, output);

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
            var file = WaveWriter.Pcm16(samples, clip.Channels, clip.Frequency);

            filepath = null;
            if (saveAsFile)
            {
                // The folder is one name under the persistent data folder, never a path out of it.
                filepath = VelmoraPaths.FileIn(Application.PersistentDataPath, string.IsNullOrEmpty(dirname) ? "recordings" : dirname,
                    Time.UtcNow.ToString("yyMMdd-HHmmss-fff", CultureInfo.InvariantCulture), ".wav");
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
