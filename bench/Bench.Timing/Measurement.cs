using System;
using System.Globalization;
using System.Linq;

namespace Bench.Timing;

/// <summary>
/// The times of a number of runs, in milliseconds, and, when they were counted, the bytes each run
/// allocated. Percentiles are nearest-rank: the p95 of 20 runs is the 19th fastest.
/// </summary>
public sealed class Measurement
{
    private readonly double[] _sorted;
    private readonly long[]? _bytes;

    public Measurement(double[] milliseconds, long[]? bytes = null)
    {
        ArgumentNullException.ThrowIfNull(milliseconds);
        if (milliseconds.Length == 0) throw new ArgumentException("A measurement needs at least one run.", nameof(milliseconds));
        if (bytes is not null && bytes.Length != milliseconds.Length) throw new ArgumentException("One byte count a run.", nameof(bytes));
        _sorted = (double[])milliseconds.Clone();
        Array.Sort(_sorted);
        _bytes = bytes is null ? null : (long[])bytes.Clone();
    }

    public int Count => _sorted.Length;

    public double Median => Percentile(0.5);

    public double P95 => Percentile(0.95);

    public double Worst => _sorted[^1];

    public double Best => _sorted[0];

    public double Percentile(double p)
    {
        if (!(p >= 0 && p <= 1)) throw new ArgumentOutOfRangeException(nameof(p), p, "A percentile is between 0 and 1.");
        return _sorted[Math.Clamp((int)Math.Ceiling(p * _sorted.Length) - 1, 0, _sorted.Length - 1)];
    }

    public bool CountsAllocations => _bytes is not null;

    public long AllocatedBytes => Bytes.Sum();

    public double BytesPerRun => (double)AllocatedBytes / Count;

    public long MedianBytes
    {
        get
        {
            var sorted = (long[])Bytes.Clone();
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(0.5 * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    public long WorstBytes => Bytes.Max();

    /// <summary>How many runs allocated anything.</summary>
    public int AllocatingRuns => Bytes.Count(b => b > 0);

    private long[] Bytes => _bytes ?? throw new InvalidOperationException("This measurement did not count allocations.");

    /// <summary>"median 0.0123 ms, p95 0.0150 ms, worst 0.0410 ms".</summary>
    public string Times => $"median {Milliseconds(Median)}, p95 {Milliseconds(P95)}, worst {Milliseconds(Worst)}";

    /// <summary>
    /// The times, the number of runs and, when counted, the bytes a run allocated, naming a run by
    /// <paramref name="run"/> ("frame": "over 600 frames, 0 B allocated a frame").
    /// </summary>
    public string Describe(string run = "run")
    {
        string text = $"{Times} over {Count} {(Count == 1 ? run : Plural(run))}";
        return _bytes is null ? text : $"{text}, {Size(BytesPerRun)} allocated a {run}";
    }

    public override string ToString() => Describe();

    private static string Plural(string run) =>
        run.EndsWith('s') || run.EndsWith('x') || run.EndsWith("ch", StringComparison.Ordinal) || run.EndsWith("sh", StringComparison.Ordinal) ? run + "es" : run + "s";

    /// <summary>A time with the digits that matter at its size: 0.0123 ms, 4.56 ms, 45.6 ms, 456 ms.</summary>
    public static string Milliseconds(double ms) => ms.ToString(ms >= 100 ? "0" : ms >= 10 ? "0.0" : ms >= 1 ? "0.00" : "0.0000", CultureInfo.InvariantCulture) + " ms";

    /// <summary>A byte count: 0 B, 12.5 B, 48 KiB, 12.0 MiB.</summary>
    public static string Size(double bytes) =>
        bytes >= 10 * 1024 * 1024 ? (bytes / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MiB"
        : bytes >= 10 * 1024 ? (bytes / 1024).ToString("0", CultureInfo.InvariantCulture) + " KiB"
        : bytes.ToString("0.#", CultureInfo.InvariantCulture) + " B";
}
