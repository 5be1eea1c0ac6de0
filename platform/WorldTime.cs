using System;

namespace Platform;

/// <summary>The time state of one world, advanced by <see cref="World.Step"/>; read it through <see cref="Time"/>.</summary>
public sealed class WorldTime
{
    private readonly IClock _clock;

    internal WorldTime(IClock clock) => _clock = clock;

    /// <summary>Scaled seconds of the current frame (the fixed delta inside fixed steps).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world started, at the current frame.</summary>
    public double SinceStart { get; internal set; }

    public double UnscaledSinceStart { get; internal set; }

    /// <summary>Game seconds at the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies frame deltas into game time (1 by default).</summary>
    public float TimeScale { get; set; } = 1f;

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    public double RealtimeSinceStartup => _clock.RealtimeSeconds;

    public DateTime UtcNow => _clock.UtcNow;

    public DateTime Now => _clock.Now;

    public IClock Clock => _clock;
}
