using System;

namespace Bench.Timing;

/// <summary>Prints figures, each line with the machine's load at the time it was taken.</summary>
public static class Report
{
    /// <summary>"what: median ..., p95 ..., worst ... over N runs[, B allocated a run][; note] [load ...]".</summary>
    public static void Line(string what, Measurement measurement, string run = "run", string? note = null) =>
        Line($"{what}: {measurement.Describe(run)}{(string.IsNullOrEmpty(note) ? "" : "; " + note)}");

    /// <summary>A figure of the benchmark's own wording, with the load.</summary>
    public static void Line(string figure) => Console.WriteLine($"{figure} [{MachineLoad.Describe()}]");
}
