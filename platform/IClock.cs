using System;

namespace Platform;

/// <summary>Wall-clock source of a world: real time for real-time waits and the current date. Tests use <see cref="ManualClock"/>.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since some fixed start (monotonic).</summary>
    double RealtimeSeconds { get; }

    DateTime UtcNow { get; }

    /// <summary>The device's local time now.</summary>
    DateTime Now { get; }
}
