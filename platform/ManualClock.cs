using System;

namespace Platform;

/// <summary>A clock that moves only when told, for tests: real time and the date advance together.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;

    public ManualClock(DateTime? utcStart = null) => _utc = utcStart ?? new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public double RealtimeSeconds { get; private set; }

    public DateTime UtcNow => _utc;

    /// <summary>Local time is the UTC time in this clock, so tests do not depend on the machine's zone.</summary>
    public DateTime Now => DateTime.SpecifyKind(_utc, DateTimeKind.Local);

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        RealtimeSeconds += seconds;
        _utc = _utc.AddSeconds(seconds);
    }
}
