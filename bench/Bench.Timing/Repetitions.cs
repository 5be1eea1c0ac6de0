using System;

namespace Bench.Timing;

/// <summary>Runs a piece of work over and over: first a warm-up (JIT, tiering, caches), then the timed runs.</summary>
public static class Repetitions
{
    /// <summary>
    /// Runs <paramref name="body"/> <paramref name="warmups"/> times untimed, then times it
    /// <paramref name="runs"/> times. <paramref name="setup"/>, when given, runs before every run,
    /// warm-up or timed, outside what is timed and counted.
    /// </summary>
    public static Measurement Measure(Action body, int warmups, int runs, bool allocations = false, Action? setup = null)
    {
        WarmUp(body, warmups, setup);
        return Time(body, runs, allocations, setup);
    }

    public static void WarmUp(Action body, int warmups, Action? setup = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmups);
        for (int i = 0; i < warmups; i++)
        {
            setup?.Invoke();
            body();
        }
    }

    /// <summary>Times <paramref name="runs"/> runs of work already warmed up.</summary>
    public static Measurement Time(Action body, int runs, bool allocations = false, Action? setup = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runs);
        var recorder = new Recorder(allocations, runs);
        for (int i = 0; i < runs; i++)
        {
            setup?.Invoke();
            recorder.Start();
            body();
            recorder.Stop();
        }
        return recorder.Result();
    }
}
