using System;

namespace Platform;

/// <summary>Static view of the current world's time (frame delta, fixed delta 0.02 s, time since start, real time, dates).</summary>
public static class Time
{
    private static WorldTime T => World.Current.Time;

    /// <summary>Seconds of this frame (inside FixedUpdate: the fixed delta).</summary>
    public static float DeltaTime => T.DeltaTime;

    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;

    public static float FixedDeltaTime => T.FixedDeltaTime;

    /// <summary>Game seconds since the world started.</summary>
    public static float SinceStart => (float)T.SinceStart;

    public static double SinceStartAsDouble => T.SinceStart;

    public static float UnscaledSinceStart => (float)T.UnscaledSinceStart;

    public static float FixedTime => (float)T.FixedTime;

    public static float RealtimeSinceStartup => (float)T.RealtimeSinceStartup;

    public static int FrameCount => T.FrameCount;

    public static float TimeScale
    {
        get => T.TimeScale;
        set => T.TimeScale = value;
    }

    /// <summary>The current world's clock date in UTC; without a world (a tool, code off the frame loop after shutdown) the machine's.</summary>
    public static DateTime UtcNow => World.CurrentOrNull?.Time.UtcNow ?? DateTime.UtcNow;

    /// <summary>The device's local time, from the same clock as <see cref="UtcNow"/>.</summary>
    public static DateTime Now => World.CurrentOrNull?.Time.Now ?? DateTime.Now;
}
