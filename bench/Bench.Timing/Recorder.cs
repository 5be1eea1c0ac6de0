using System;
using System.Collections.Generic;
using System.Diagnostics;

namespace Bench.Timing;

/// <summary>
/// Collects timed runs: <see cref="Start"/> and <see cref="Stop"/> around each, read with the
/// <see cref="Stopwatch"/>, and when asked the bytes the calling thread allocated in between. The bytes
/// are read outside the timed span, and the lists grow outside it too.
/// </summary>
public sealed class Recorder
{
    private readonly List<double> _milliseconds;
    private readonly List<long>? _bytes;
    private long _started = -1;
    private long _startBytes;

    public Recorder(bool allocations = false, int capacity = 0)
    {
        _milliseconds = new List<double>(capacity);
        _bytes = allocations ? new List<long>(capacity) : null;
    }

    public bool Running => _started >= 0;

    public int Count => _milliseconds.Count;

    public void Start()
    {
        if (_bytes is not null) _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _started = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        long end = Stopwatch.GetTimestamp();
        long bytes = _bytes is null ? 0 : GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (_started < 0) throw new InvalidOperationException("Stop without a Start.");
        _milliseconds.Add(Stopwatch.GetElapsedTime(_started, end).TotalMilliseconds);
        _bytes?.Add(bytes);
        _started = -1;
    }

    /// <summary>A run timed elsewhere (in a child process, say), in milliseconds.</summary>
    public void Add(double milliseconds)
    {
        if (_bytes is not null) throw new InvalidOperationException("This recorder counts allocations: give the bytes too.");
        if (double.IsNaN(milliseconds) || milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A time is a number of milliseconds, zero or more.");
        _milliseconds.Add(milliseconds);
    }

    public Measurement Result()
    {
        if (Running) throw new InvalidOperationException("A run is still being timed.");
        if (Count == 0) throw new InvalidOperationException("Nothing was timed.");
        return new Measurement(_milliseconds.ToArray(), _bytes?.ToArray());
    }
}
