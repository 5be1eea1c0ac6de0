using System;
using System.Collections;
using System.Diagnostics;
using Platform;

namespace FrameLoop.Bench;

/// <summary>
/// Times World.Step for a frame of 1,000 active behaviours (Update and LateUpdate) with 200 running
/// routines, and counts what a steady-state frame allocates. With "wrap": times laying out one chat
/// line made of a single unbroken word of 1,000,000 characters and of 3 MiB.
/// </summary>
public static class Program
{
    private sealed class Spinner : Behaviour
    {
        public float Angle;

        protected override void Update() => Angle += Time.DeltaTime;

        protected override void LateUpdate() => Angle *= 0.999f;
    }

    private sealed class Ticker : Behaviour
    {
        private static readonly WaitForSeconds s_wait = new(0.05f);
        public int Ticks;

        public IEnumerator Loop(bool timed)
        {
            while (true)
            {
                Ticks++;
                if (timed) yield return s_wait;
                else yield return null;
            }
        }
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "wrap") return Wrap();
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        Log.ConsoleEnabled = false;
        using var world = new World(new ManualClock());
        for (int i = 0; i < 1000; i++) new GameObject($"spinner{i}").AddComponent<Spinner>();
        for (int i = 0; i < 200; i++)
        {
            var ticker = new GameObject($"ticker{i}").AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Loop(timed: i % 2 == 0));
        }

        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) world.Step(dt);   // warm-up: JIT, list growth

        var samples = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(samples);
        double median = samples[frames / 2];
        double p95 = samples[(int)(frames * 0.95)];
        Console.WriteLine($"World.Step, 1000 behaviours + 200 routines, {frames} frames of {dt:F4} s");
        Console.WriteLine($"median {median:F4} ms, p95 {p95:F4} ms, max {samples[^1]:F4} ms");
        Console.WriteLine($"allocated over {frames} frames: {allocated} bytes ({(double)allocated / frames:F1} per frame)");
        Console.WriteLine($"running routines: {world.Routines.Count}");
        return 0;
    }

    private static int Wrap()
    {
        Log.ConsoleEnabled = false;
        using var world = new World(new ManualClock());
        var canvas = new GameObject("canvas").AddComponent<Platform.UI.Canvas>();
        var rect = Platform.UI.UIElement.Create("line", canvas.Transform);
        rect.SizeDelta = new System.Numerics.Vector2(400, 20);
        var label = rect.GameObject.AddComponent<Platform.UI.Text>();
        label.FontSize = 16;
        label.Text = new string('w', 10_000);
        _ = label.Lines;   // warm-up: JIT
        Console.WriteLine("Text layout of one unbroken word in a 400 px line at 16 px (fixed advance, 50 characters a line)");
        foreach (int length in new[] { 1_000_000, 3 * 1024 * 1024 })
        {
            label.Text = new string('w', length);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            int lines = label.Lines.Count;
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{length,9} characters: {lines} lines in {ms:F1} ms, allocated {allocated / (1024.0 * 1024.0):F1} MiB");
        }
        return 0;
    }
}
