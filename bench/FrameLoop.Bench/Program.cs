using System;
using System.Collections;
using Bench.Timing;
using Platform;

namespace FrameLoop.Bench;

/// <summary>
/// Times World.Step for a frame of 1,000 active behaviours (Update and LateUpdate) with 200 running
/// routines, and counts what a steady-state frame allocates. With "wrap [RUNS]": times laying out one
/// chat line made of a single unbroken word of 1,000,000 characters and of 3 MiB.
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
        if (args.Length > 0 && args[0] == "wrap") return Wrap(args.Length > 1 && int.TryParse(args[1], out var r) ? r : 5);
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
        // Warm-up: JIT, list growth.
        var steps = Repetitions.Measure(() => world.Step(dt), warmups: 300, runs: frames, allocations: true);
        Report.Line(FormattableString.Invariant($"World.Step, 1000 behaviours + 200 routines, frames of {dt:F4} s"), steps, "frame",
            FormattableString.Invariant($"{steps.AllocatedBytes} bytes allocated in all, {world.Routines.Count} routines running"));
        return 0;
    }

    private static int Wrap(int runs)
    {
        Log.ConsoleEnabled = false;
        using var world = new World(new ManualClock());
        var canvas = new GameObject("canvas").AddComponent<Platform.UI.Canvas>();
        var rect = Platform.UI.UIElement.Create("line", canvas.Transform);
        rect.SizeDelta = new System.Numerics.Vector2(400, 20);
        var label = rect.GameObject.AddComponent<Platform.UI.Text>();
        label.FontSize = 16;
        // Each run lays the line out afresh: the label keeps the lines of the text it last laid out.
        string text = "";
        void Fresh()
        {
            label.Text = "";
            _ = label.Lines;
            label.Text = text;
        }
        Console.WriteLine("Text layout of one unbroken word in a 400 px line at 16 px (fixed advance, 50 characters a line)");
        foreach (int length in new[] { 1_000_000, 3 * 1024 * 1024 })
        {
            text = new string('w', length);
            int lines = 0;
            var layouts = Repetitions.Measure(() => lines = label.Lines.Count, warmups: 1, runs: runs, allocations: true, setup: Fresh);
            Report.Line(FormattableString.Invariant($"{length,9} characters, {lines} lines"), layouts, "layout");
        }
        return 0;
    }
}
