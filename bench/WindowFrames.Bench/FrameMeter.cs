using System;
using System.Diagnostics;
using System.Globalization;
using System.Threading;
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
    private long _drawingStarted;
    private long _drawingAllocated;
    private long _next;

    public FrameMeter(World world)
    {
        _world = world;
        // Before every other drawing hook: the moment the frame's logic has ended.
        world.AddHook(FramePhase.Drawing, this, order: int.MinValue);
    }

    void IFrameHook.Run(World world, float deltaTime)
    {
        _drawingAllocated = GC.GetAllocatedBytesForCurrentThread();
        _drawingStarted = Stopwatch.GetTimestamp();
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
        var total = new double[frames];
        var logic = new double[frames];
        var bytes = new long[frames];
        var logicBytes = new long[frames];
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        for (int i = 0; i < frames; i++)
        {
            drive?.Invoke(i);
            WaitForTick();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            _drawingStarted = 0;
            _world.Step(FrameDelta);
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            bytes[i] = after - allocated;
            logicBytes[i] = (_drawingStarted == 0 ? after : _drawingAllocated) - allocated;
            total[i] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            logic[i] = Stopwatch.GetElapsedTime(start, _drawingStarted == 0 ? end : _drawingStarted).TotalMilliseconds;
        }
        return new FrameFigures(total, logic, bytes, logicBytes,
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

/// <summary>What measured frames cost: times in milliseconds, main-thread bytes, and the collections that ran meanwhile.</summary>
internal sealed record FrameFigures(double[] Total, double[] Logic, long[] Bytes, long[] LogicBytes, int Gen0, int Gen1, int Gen2, double PausedMs)
{
    public string Describe()
    {
        var total = Sorted(Total);
        var logic = Sorted(Logic);
        long sum = 0, worst = 0, logicSum = 0;
        int allocating = 0;
        foreach (long b in LogicBytes) logicSum += b;
        foreach (long b in Bytes)
        {
            sum += b;
            worst = Math.Max(worst, b);
            if (b > 0) allocating++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"frame median {Percentile(total, 0.5):0.00} ms, p95 {Percentile(total, 0.95):0.00} ms, worst {total[^1]:0.00} ms; " +
            $"logic median {Percentile(logic, 0.5):0.00} ms, p95 {Percentile(logic, 0.95):0.00} ms, worst {logic[^1]:0.00} ms; " +
            $"main thread allocated {(double)sum / Bytes.Length:0} B per frame (logic {(double)logicSum / Bytes.Length:0} B; median frame {Median(Bytes)} B, worst {worst} B, {allocating} of {Bytes.Length} frames allocated); " +
            $"collections gen0 {Gen0}, gen1 {Gen1}, gen2 {Gen2}, {PausedMs:0.0} ms paused");
    }

    private static long Median(long[] values)
    {
        var copy = (long[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static double[] Sorted(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
}
