/*
 * Builds one synthetic speech-like WAVE file in memory and hands the same bytes to both decoders,
 * so neither touches the disk. Main first checks that their outputs have equal length, then
 * measures the baseline and the kit in turn with the same warm-up and run counts, and divides the
 * medians; below 1.0 the kit is faster.
 */
using System;
using System.IO;
using Bench.Timing;
using NAudio.Wave;
using Platform;
using Platform.Audio;
using Velmora.Audio;

namespace WaveDecode.Bench
{
    /// <summary>
    /// Decoding a 10 s mono 16 kHz 16-bit WAVE file (as the service sends speech) into float samples:
    /// the kit's WavUtility against NAudio's WaveFileReader with its sample converter as the baseline.
    /// The goal is a ratio of the medians of at most 1.0.
    /// </summary>
    public static class Program
    {
        public static int Main(string[] args)
        {
            // A missing or non-numeric first argument falls back to 500 runs.
            int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 500;
            Log.ConsoleEnabled = false;
            var file = Speech();
            if (Kit(file).Length != NAudio(file).Length) throw new InvalidOperationException("The two decoders disagree on the sample count.");

            var baseline = Repetitions.Measure(() => NAudio(file), warmups: 50, runs: runs, allocations: true);
            Report.Line("NAudio WaveFileReader, 10 s of 16 kHz mono (baseline)", baseline, "decode");
            var kit = Repetitions.Measure(() => Kit(file), warmups: 50, runs: runs, allocations: true);
            Report.Line("WavUtility.ToSamples, 10 s of 16 kHz mono", kit, "decode");
            Report.Line(FormattableString.Invariant($"ratio of the medians, kit / baseline: {kit.Median / baseline.Median:0.00} (goal: at most 1.0)"));
            return 0;
        }

        private static byte[] Speech()
        {
            const int rate = 16000;
            var samples = new float[rate * 10];
            var random = new Random(3);
            for (int i = 0; i < samples.Length; i++)
            {
                // Peaks stay within 0.6 + 0.2 * 0.5 = 0.7, inside the -1 to 1 sample range; the
                // fixed seed repeats the same noise on each run.
                samples[i] = 0.6f * MathF.Sin(i * 2 * MathF.PI * 220 / rate) + 0.2f * (random.NextSingle() - 0.5f);
            }
            return WavUtility.FromAudioClip(AudioClip.FromSamples("speech", samples, 1, rate));
        }

        private static float[] NAudio(byte[] file)
        {
            using var reader = new WaveFileReader(new MemoryStream(file, writable: false));
            var provider = reader.ToSampleProvider();
            // SampleCount counts frames, so it is multiplied by the channels: 160000 * 1 for this
            // file.
            var samples = new float[reader.SampleCount * reader.WaveFormat.Channels];
            int read = 0;
            while (read < samples.Length)
            {
                // A read may return fewer samples than asked for, so the loop continues from where
                // the last one ended; zero means the end of the data.
                int n = provider.Read(samples.AsSpan(read));
                if (n == 0) break;
                read += n;
            }
            return samples;
        }

        /// <summary>
        /// A null result becomes an exception, so a failed decode cannot be timed as a fast one.
        /// </summary>
        private static float[] Kit(byte[] file) => WavUtility.ToSamples(file, out _) ?? throw new InvalidOperationException("The kit did not decode the file.");
    }
}
