using System;
using System.Diagnostics;
using System.Globalization;
using System.Threading;
using Bench.Timing;
using Platform;

namespace WindowFrames.Bench;

/// <summary>
/// Steps a world frame by frame at a steady 60 Hz, as the game runs: each frame is one World.Step of
/// 1/60 s, timed from its start to the end of its drawing, and the wait for the next tick is not
/// counted. Engine logic is the part before the drawing phase; the bytes a frame allocates are those
/// of the main thread (the gRPC tasks allocate on pool threads of their own).
/// </summary>
internal sealed class FrameMeter : IFrameHook
{
    public const float FrameDelta = 1f / 60f;
    private static readonly long s_tick = (long)(Stopwatch.Frequency * (double)FrameDelta);

    private readonly World _world;
    private Recorder? _logic;
    private long _next;

    public FrameMeter(World world)
    {
        _world = world;
        // Before every other drawing hook: the moment the frame's logic has ended.
        world.AddHook(FramePhase.Drawing, this, order: int.MinValue);
    }

    void IFrameHook.Run(World world, float deltaTime)
    {
        if (_logic is { Running: true }) _logic.Stop();
    }

    /// <summary>One paced frame, not measured (setting a scene up, warming up).</summary>
    public void Step()
    {
        WaitForTick();
        _world.Step(FrameDelta);
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="seconds"/> of real time.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Expected " + what + " within " + seconds + " s.");
            Step();
        }
    }

    /// <summary>
    /// Measures <paramref name="frames"/> frames; <paramref name="drive"/> runs before each (outside
    /// what is measured) with the frame's index, as a player's hands would.
    /// </summary>
    public FrameFigures Measure(int frames, Action<int>? drive = null)
    {
        var total = new Recorder(allocations: true, capacity: frames);
        var logic = new Recorder(allocations: true, capacity: frames);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        _logic = logic;
        try
        {
            for (int i = 0; i < frames; i++)
            {
                drive?.Invoke(i);
                WaitForTick();
                total.Start();
                logic.Start();
                _world.Step(FrameDelta);
                // A frame without a drawing phase is all logic.
                if (logic.Running) logic.Stop();
                total.Stop();
            }
        }
        finally
        {
            _logic = null;
        }
        return new FrameFigures(total.Result(), logic.Result(),
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
    }

    // Frames start on a 60 Hz clock; one that ran late starts the next at once instead of catching up.
    private void WaitForTick()
    {
        long now = Stopwatch.GetTimestamp();
        if (_next == 0 || now >= _next)
        {
            _next = now + s_tick;
            return;
        }
        while ((now = Stopwatch.GetTimestamp()) < _next)
        {
            if (_next - now > Stopwatch.Frequency / 500) Thread.Sleep(1);
            else Thread.SpinWait(100);
        }
        _next += s_tick;
    }
}

/// <summary>What measured frames cost: their times and main-thread bytes, and the collections that ran meanwhile.</summary>
internal sealed record FrameFigures(Measurement Total, Measurement Logic, int Gen0, int Gen1, int Gen2, double PausedMs)
{
    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture,
            $"frame {Total.Times}; logic {Logic.Times}; " +
            $"main thread allocated {Total.BytesPerRun:0} B per frame (logic {Logic.BytesPerRun:0} B; median frame {Total.MedianBytes} B, worst {Total.WorstBytes} B, {Total.AllocatingRuns} of {Total.Count} frames allocated); " +
            $"collections gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}, {PausedMs:0.0} ms paused");
}
