using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using NAudio.Wave;
using Platform;
using Platform.Audio;
using Velmora.Audio;

namespace WaveDecode.Bench
{
    /// <summary>
    /// Decoding a 10 s mono 16 kHz 16-bit WAVE file (as the service sends speech) into float samples:
    /// the kit's WavUtility against NAudio's WaveFileReader with its sample converter as the baseline.
    /// The goal is a ratio of at most 1.0.
    /// </summary>
    [MemoryDiagnoser]
    public class WavDecode
    {
        private byte[] _file = Array.Empty<byte>();

        [GlobalSetup]
        public void Setup()
        {
            const int rate = 16000;
            var samples = new float[rate * 10];
            var random = new Random(3);
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = 0.6f * MathF.Sin(i * 2 * MathF.PI * 220 / rate) + 0.2f * (random.NextSingle() - 0.5f);
            }
            _file = WavUtility.FromAudioClip(AudioClip.FromSamples("speech", samples, 1, rate));
            if (Kit().Length != NAudio().Length) throw new InvalidOperationException("The two decoders disagree on the sample count.");
        }

        [Benchmark(Baseline = true)]
        public float[] NAudio()
        {
            using var reader = new WaveFileReader(new MemoryStream(_file, writable: false));
            var provider = reader.ToSampleProvider();
            var samples = new float[reader.SampleCount * reader.WaveFormat.Channels];
            int read = 0;
            while (read < samples.Length)
            {
                int n = provider.Read(samples.AsSpan(read));
                if (n == 0) break;
                read += n;
            }
            return samples;
        }

        [Benchmark]
        public float[] Kit() => WavUtility.ToSamples(_file, out _) ?? throw new InvalidOperationException("The kit did not decode the file.");
    }

    public static class Program
    {
        public static void Main(string[] args)
        {
            Log.ConsoleEnabled = false;
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length > 0 ? args : new[] { "--filter", "*" });
        }
    }
}
