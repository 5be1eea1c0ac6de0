using System;
using System.Numerics;
using Bench.Timing;
using Platform;
using Platform.Audio;

namespace SoundMixer.Bench;

/// <summary>
/// Times the mixer: 32 playing sources (clips at 48, 44.1, 22.05 and 16 kHz, pitches around 1, half of
/// them positional) rendered into one 10 ms stereo buffer at 48 kHz; reports the times of a render and
/// what one allocates.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        Log.ConsoleEnabled = false;
        using var world = new World(new ManualClock());
        new GameObject("ears").AddComponent<AudioListener>();
        int[] rates = { 48000, 44100, 22050, 16000 };
        var random = new Random(7);
        for (int i = 0; i < 32; i++)
        {
            int rate = rates[i % rates.Length];
            var data = new float[rate * (i % 2 + 1) * 2];   // 2 or 4 s of stereo or mono
            int channels = i % 3 == 0 ? 2 : 1;
            for (int k = 0; k < data.Length; k++) data[k] = MathF.Sin(k * 0.01f * (i + 1)) * 0.1f;
            var clip = AudioClip.FromSamples($"clip{i}", data.AsSpan(0, data.Length - data.Length % channels), channels, rate);
            var go = new GameObject($"source{i}");
            go.Transform.Position = new Vector3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
            var source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Pitch = 0.95f + random.NextSingle() * 0.1f;
            source.SpatialBlend = i % 2;
            source.Play();
        }

        var audio = world.GetFeature<AudioSystem>();
        var buffer = new float[480 * 2];
        var renders = Repetitions.Measure(() => audio.Render(buffer, 48000), warmups: 2000, runs: iterations, allocations: true);
        Report.Line("Mix 32 playing sources into one 10 ms buffer (480 stereo frames at 48 kHz)", renders, "render", "goal: median under 0.1 ms");
        return 0;
    }
}
