using System;
using System.Collections.Generic;

namespace Platform.Audio;

/// <summary>
/// A capture device for tests: it delivers the given samples (mono) in real time as told by a clock,
/// frequency × elapsed seconds of them since Open, then silence (or the samples again with
/// <see cref="LoopSamples"/>). It can refuse to open and can be unplugged.
/// </summary>
public sealed class ScriptedMicrophone : IMicrophoneBackend
{
    private readonly IClock _clock;
    private readonly List<string> _devices;
    private float[] _samples = Array.Empty<float>();

    private static readonly string[] s_defaultDevices = { "Scripted Microphone" };

    public ScriptedMicrophone(IClock clock, params string[] devices)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _devices = new List<string>(devices.Length > 0 ? devices : s_defaultDevices);
    }

    public IReadOnlyList<string> Devices => _devices;

    /// <summary>The values delivered in order.</summary>
    public float[] Samples
    {
        get => _samples;
        set => _samples = value ?? Array.Empty<float>();
    }

    /// <summary>Start the samples over when they run out, instead of silence.</summary>
    public bool LoopSamples { get; set; }

    /// <summary>
    /// Delivers without end, as much as each read asks for, like a capture device that runs faster
    /// than real time (a null or loopback device).
    /// </summary>
    public bool Flood { get; set; }

    /// <summary>Values thrown away unread (see <see cref="IMicrophoneCapture.DropPending"/>).</summary>
    public long Dropped { get; private set; }

    /// <summary>Values handed out by reads, over all captures.</summary>
    public long Delivered { get; private set; }

    /// <summary>Makes Open throw, like a device that is busy or refused.</summary>
    public bool FailOpen { get; set; }

    /// <summary>How many times a capture was opened.</summary>
    public int OpenCount { get; private set; }

    /// <summary>The last capture opened, or none.</summary>
    public IMicrophoneCapture? Current { get; private set; }

    public IMicrophoneCapture Open(string device, int frequency)
    {
        if (FailOpen) throw new InvalidOperationException($"the scripted device '{device}' refuses to open");
        if (!_devices.Contains(device)) throw new ArgumentException($"no scripted device '{device}'", nameof(device));
        OpenCount++;
        var capture = new Capture(this, frequency, _clock.RealtimeSeconds);
        Current = capture;
        return capture;
    }

    /// <summary>Unplugs the device: the current capture stops running.</summary>
    public void Disconnect()
    {
        if (Current is Capture c) c.Unplugged = true;
    }

    private sealed class Capture : IMicrophoneCapture
    {
        private readonly ScriptedMicrophone _owner;
        private readonly double _start;
        private long _delivered;

        public Capture(ScriptedMicrophone owner, int frequency, double start)
        {
            _owner = owner;
            Frequency = frequency;
            _start = start;
        }

        public int Frequency { get; }

        public int Channels => 1;

        public bool Unplugged;
        private bool _disposed;

        public bool IsRunning => !Unplugged && !_disposed;

        public int Read(Span<float> destination)
        {
            if (!IsRunning) return 0;
            int n = (int)Math.Min(Due() - _delivered, destination.Length);
            if (n <= 0) return 0;
            var samples = _owner._samples;
            for (int i = 0; i < n; i++)
            {
                long k = _delivered + i;
                destination[i] = k < samples.Length ? samples[k] : _owner.LoopSamples && samples.Length > 0 ? samples[k % samples.Length] : 0f;
            }
            _delivered += n;
            _owner.Delivered += n;
            return n;
        }

        private long Due() => _owner.Flood ? long.MaxValue / 2 : (long)Math.Floor((_owner._clock.RealtimeSeconds - _start) * Frequency + 1e-6);

        public bool DropPending()
        {
            if (!IsRunning) return false;
            if (_owner.Flood)
            {
                _owner.Dropped++;
                return true;
            }
            long pending = Due() - _delivered;
            if (pending <= 0) return false;
            _delivered += pending;
            _owner.Dropped += pending;
            return true;
        }

        public void Dispose() => _disposed = true;
    }
}
