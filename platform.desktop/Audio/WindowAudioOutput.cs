using System;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;

namespace Platform.Desktop.Audio;

/// <summary>
/// The sound device behind the world's mixer: mixed stereo floats go through a queue to a window
/// audio stream whose callback runs on the device's thread. The mixer is asked for what keeps the
/// queue about <see cref="LatencySeconds"/> ahead of the wall clock, never more than the queue holds:
/// a device that stalls holds playback back, and one that swallows samples faster than real time (a
/// null sink) cannot make clips end early. A device that takes nothing for <see cref="StallSeconds"/>
/// while the queue is full is treated as gone: playback goes on by the clock, silently, so nothing
/// waits for ever on a clip's end. <see cref="TryOpen"/> returns null, after one log line, when the
/// machine has no sound device; the game then keeps the silent backend.
/// </summary>
public sealed unsafe class WindowAudioOutput : IAudioBackend
{
    public const int Rate = 48000;
    public const float LatencySeconds = 0.06f;
    public const float StallSeconds = 0.5f;
    private const int QueueFrames = Rate / 4;

    private static WindowAudioOutput? s_current;
    private static bool s_reportedMissing;

    private readonly SampleRing _ring = new(QueueFrames * 2);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly int _latencyFrames = (int)(Rate * LatencySeconds);
    private AudioStream _stream;
    private long _produced;
    private long _lastRead;
    private double _lastReadAt;
    private bool _stalled;
    private bool _disposed;

    private WindowAudioOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        s_current = this;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Opens the default sound device, or returns null (logged once per process) when there is none.</summary>
    public static WindowAudioOutput? TryOpen()
    {
        if (s_current is not null) throw new InvalidOperationException("The sound device is already open.");
        AlsaQuiet.Apply();
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            if (!s_reportedMissing) Log.Warning("No sound device could be opened: the game runs silent.");
            s_reportedMissing = true;
            return null;
        }
        return new WindowAudioOutput();
    }

    public int SampleRate => Rate;

    /// <summary>Stereo frames the device has taken from the queue so far.</summary>
    public long FramesPlayed => _ring.TotalRead / 2;

    public int FramesToRender(float deltaTime)
    {
        if (_disposed) return 0;
        long now = (long)(_clock.Elapsed.TotalSeconds * Rate);
        // After a long stall the lag is forgiven rather than made up for at once.
        if (_produced < now - QueueFrames) _produced = now - QueueFrames;
        long due = now + _latencyFrames - _produced;
        int room = (_ring.Capacity - _ring.Count) / 2;
        WatchDevice(room);
        if (_stalled) return (int)Math.Clamp(due, 0, QueueFrames);
        return (int)Math.Clamp(Math.Min(due, room), 0, room);
    }

    private void WatchDevice(int room)
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        long read = _ring.TotalRead;
        if (read != _lastRead)
        {
            _lastRead = read;
            _lastReadAt = seconds;
            if (_stalled) Log.Info("The sound device is taking samples again.");
            _stalled = false;
        }
        else if (!_stalled && room == 0 && seconds - _lastReadAt > StallSeconds)
        {
            _stalled = true;
            Log.Warning("The sound device stopped taking samples: playing on silently.");
        }
    }

    /// <summary>True while the device takes nothing and playback follows the clock instead.</summary>
    public bool Stalled => _stalled;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (_disposed) return;
        int written = _ring.Write(stereo) / 2;
        // A stalled device's samples are dropped, but they still count as played.
        _produced += _stalled ? stereo.Length / 2 : written;
    }

    /// <summary>Stops or restarts the device taking samples (tests stand in for a device that hangs).</summary>
    internal void HoldDevice(bool hold)
    {
        if (hold) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames * 2);
        if (s_current is { } output) output._ring.Read(into);
        else into.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_current = null;
        Raylib.CloseAudioDevice();
    }
}
