using System;
using System.Collections.Generic;

namespace Platform.Audio;

/// <summary>
/// The world's microphone recordings. <see cref="Start"/> opens a device of the <see cref="Backend"/>
/// into a clip of the given length; once a frame (in <see cref="FramePhase.Audio"/>) the captured
/// samples are written at the recording position, which wraps to 0 in a looping recording and ends a
/// recording that does not loop when the clip is full. A frame takes at most what real time has let
/// the device record since the previous one (plus <see cref="ReadMargin"/>): a device that delivers
/// faster than that has the excess dropped (said once per recording), so a flooding device never holds
/// the frame or fills memory. A null or empty device name means the default device. Failures are
/// logged (once until something changes) and give no clip.
/// </summary>
public sealed class MicrophoneSystem : IWorldFeature, IFrameHook, IDisposable
{
    private readonly Dictionary<string, Recording> _recordings = new(StringComparer.Ordinal);
    private readonly List<Recording> _scratch = new();
    private string? _lastError;
    private World? _world;

    /// <summary>Real time, in seconds, a frame may read beyond what has passed since the previous one.</summary>
    public const double ReadMargin = 0.1;

    /// <summary>The capture devices; null when the machine has none.</summary>
    public IMicrophoneBackend? Backend { get; set; }

    public void Attach(World world)
    {
        _world = world;
        world.AddHook(FramePhase.Audio, this, order: -1);
    }

    private double Now => _world?.Time.RealtimeSinceStartup ?? 0.0;

    public string[] Devices
    {
        get
        {
            var list = Backend?.Devices;
            if (list is null || list.Count == 0) return Array.Empty<string>();
            var copy = new string[list.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = list[i];
            return copy;
        }
    }

    /// <summary>Starts (or restarts) recording into a new clip of <paramref name="lengthSec"/> seconds; null when it cannot.</summary>
    public AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        if (lengthSec is < 1 or > 3600) return Fail($"Microphone: the recording length must be 1 to 3600 seconds (got {lengthSec}).");
        if (frequency is < 1000 or > 192000) return Fail($"Microphone: the frequency must be 1000 to 192000 Hz (got {frequency}).");
        var device = Resolve(deviceName);
        if (device is null) return null;
        End(device);
        IMicrophoneCapture capture;
        try
        {
            capture = Backend!.Open(device, frequency);
        }
        catch (Exception e)
        {
            return Fail($"Microphone '{device}' could not be opened: {e.Message}");
        }
        if (capture.Frequency != frequency || capture.Channels < 1 || capture.Channels > 8)
        {
            capture.Dispose();
            return Fail($"Microphone '{device}' delivers {capture.Channels} channels at {capture.Frequency} Hz, not the {frequency} Hz asked for.");
        }
        var clip = new AudioClip(device, lengthSec * frequency, capture.Channels, frequency);
        _recordings[device] = new Recording(device, clip, capture, loop, Now);
        _lastError = null;
        return clip;
    }

    /// <summary>Stops recording on the device; its clip keeps what was recorded.</summary>
    public void End(string? deviceName)
    {
        var device = Resolve(deviceName, quiet: true);
        if (device is not null && _recordings.Remove(device, out var r)) r.Close();
    }

    public bool IsRecording(string? deviceName)
    {
        var device = Resolve(deviceName, quiet: true);
        return device is not null && _recordings.ContainsKey(device);
    }

    /// <summary>The frame of the clip the next captured sample goes to; 0 when not recording.</summary>
    public int GetPosition(string? deviceName)
    {
        var device = Resolve(deviceName, quiet: true);
        return device is not null && _recordings.TryGetValue(device, out var r) ? r.Position : 0;
    }

    public void Run(World world, float deltaTime)
    {
        if (_recordings.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_recordings.Values);
        double now = Now;
        foreach (var r in _scratch)
        {
            if (!r.Pump(now))
            {
                _recordings.Remove(r.Device);
                r.Close();
            }
        }
    }

    private string? Resolve(string? deviceName, bool quiet = false)
    {
        var devices = Backend?.Devices;
        if (devices is null || devices.Count == 0)
        {
            if (!quiet) Fail("Microphone: no capture device is available.");
            return null;
        }
        if (string.IsNullOrEmpty(deviceName)) return devices[0];
        foreach (var d in devices)
        {
            if (d == deviceName) return d;
        }
        if (!quiet) Fail($"Microphone: there is no device named '{deviceName}'.");
        return null;
    }

    // Callers that retry every frame (a recorder restarting a missing microphone) log once, not every frame.
    private AudioClip? Fail(string message)
    {
        if (message != _lastError) Log.Error(message);
        _lastError = message;
        return null;
    }

    public void Dispose()
    {
        foreach (var r in _recordings.Values) r.Close();
        _recordings.Clear();
    }

    private sealed class Recording
    {
        private readonly IMicrophoneCapture _capture;
        private readonly bool _loop;
        private readonly float[] _buffer;
        private readonly double _start;
        private long _taken;
        private bool _warnedFlood;

        public Recording(string device, AudioClip clip, IMicrophoneCapture capture, bool loop, double now)
        {
            Device = device;
            Clip = clip;
            _capture = capture;
            _loop = loop;
            _start = now;
            _buffer = new float[Math.Max(1024, clip.Frequency / 10) * clip.Channels];
        }

        public string Device { get; }

        public AudioClip Clip { get; }

        public int Position { get; private set; }

        /// <summary>Moves captured samples into the clip, at most what real time allows; false when the recording has ended.</summary>
        public bool Pump(double now)
        {
            // Real time since the start, less what was taken: a device that lagged may catch up, by
            // at most one clip length, and one that runs ahead gets no more than the margin.
            long due = (long)Math.Floor((Math.Max(0.0, now - _start) + ReadMargin) * Clip.Frequency);
            bool stalled = due - _taken > Clip.Samples;
            if (stalled) _taken = due - Clip.Samples;
            long allowed = due - _taken;
            // More than a looping clip is pointless (only its newest length survives); a clip that
            // ends cannot take more than its room.
            allowed = Math.Min(allowed, _loop ? Clip.Samples : Clip.Samples - Position);
            long budget = allowed * Clip.Channels;
            while (true)
            {
                int want = (int)Math.Min(_buffer.Length, budget);
                if (want < Clip.Channels)
                {
                    DropExcess(quiet: stalled);
                    break;
                }
                int n;
                try
                {
                    n = _capture.Read(_buffer.AsSpan(0, want));
                }
                catch (Exception e)
                {
                    Log.Error($"Microphone '{Device}' failed: {e.Message}");
                    return false;
                }
                n = Math.Clamp(n, 0, want);
                budget -= n;
                n -= n % Clip.Channels;
                _taken += n / Clip.Channels;
                if (n > 0 && !Write(_buffer.AsSpan(0, n))) return false;
                if (n < want - Clip.Channels) break;
            }
            if (_capture.IsRunning) return true;
            Log.Warning($"Microphone '{Device}' stopped delivering sound.");
            return false;
        }

        // The frame's share is taken and the device still has more: it runs faster than real time, or
        // this frame came after a stall longer than the clip (quiet: nothing is wrong with the device).
        private void DropExcess(bool quiet)
        {
            try
            {
                if (!_capture.DropPending()) return;
            }
            catch (Exception e)
            {
                Log.Error($"Microphone '{Device}' failed: {e.Message}");
                return;
            }
            if (quiet || _warnedFlood) return;
            _warnedFlood = true;
            Log.Warning($"Microphone '{Device}' delivers sound faster than real time; what comes beyond real time is dropped.");
        }

        private bool Write(ReadOnlySpan<float> values)
        {
            int frames = values.Length / Clip.Channels;
            if (_loop)
            {
                // More than a whole clip since the last frame: only the newest clip-length survives anyway.
                if (frames > Clip.Samples)
                {
                    int skip = frames - Clip.Samples;
                    values = values[(skip * Clip.Channels)..];
                    Position = (int)((Position + (long)skip) % Clip.Samples);
                    frames = Clip.Samples;
                }
                Clip.SetData(values, Position);
                Position = (int)((Position + (long)frames) % Clip.Samples);
                return true;
            }
            int room = Clip.Samples - Position;
            int take = Math.Min(room, frames);
            if (take > 0) Clip.SetData(values[..(take * Clip.Channels)], Position);
            Position += take;
            return Position < Clip.Samples;
        }

        public void Close()
        {
            try
            {
                _capture.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
