/*
 * Lists the machine's recording devices by name and turns one of them into a running SDL stream
 * that the caller polls for samples. TryOpen starts the audio subsystem and is the way to get an
 * instance; Open finds the device, creates and resumes its stream, and wraps it in an SdlCapture.
 * The backend tracks its open captures in a list, and a capture takes itself off that list when
 * disposed. Disposing the backend closes the remaining captures before it releases the subsystem.
 */
using System;
using System.Collections.Generic;
using Platform.Audio;
using SDL;
using static SDL.SDL3;

namespace Platform.Desktop.Audio;

/// <summary>
/// The machine's capture devices through SDL's audio subsystem (recording only), for the world's
/// microphone model. Captured sound is converted by SDL to mono floats at the rate asked for and
/// read without blocking once a frame. A machine without capture devices is reported once and
/// leaves the list empty; a device that cannot be opened is an error the microphone model logs.
/// </summary>
public sealed unsafe class SdlMicrophone : IMicrophoneBackend, IDisposable
{
    /// <summary>
    /// Static, so one warning covers the whole process: the first reason reported silences later
    /// ones, even from another instance.
    /// </summary>
    private static bool s_reportedMissing;
    private readonly List<SdlCapture> _open = new();
    private bool _disposed;

    private SdlMicrophone()
    {
    }

    /// <summary>Starts SDL's audio subsystem, or returns null (logged once) when it cannot start.</summary>
    public static SdlMicrophone? TryOpen()
    {
        AlsaQuiet.Apply();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            ReportMissing("the audio subsystem could not start: " + SDL_GetError());
            return null;
        }
        var microphone = new SdlMicrophone();
        // An empty list still yields a usable backend: Devices asks SDL again on each read, so a
        // microphone plugged in later shows up.
        if (microphone.Devices.Count == 0) ReportMissing("no capture device was found");
        return microphone;
    }

    private static void ReportMissing(string why)
    {
        if (s_reportedMissing) return;
        s_reportedMissing = true;
        Log.Warning("No microphone: " + why + ". Speech input is unavailable.");
    }

    public IReadOnlyList<string> Devices
    {
        get
        {
            var names = new List<string>();
            if (_disposed) return names;
            using var ids = SDL_GetAudioRecordingDevices();
            if (ids is null) return names;
            for (int i = 0; i < ids.Count; i++) names.Add(SDL_GetAudioDeviceName(ids[i]) ?? "Microphone " + i);
            return names;
        }
    }

    public IMicrophoneCapture Open(string device, int frequency)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (frequency < 1000 || frequency > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A capture rate is between 1 kHz and 384 kHz.");
        // Kept when the name is null or empty, which leaves the choice of device to SDL.
        var id = SDL_AUDIO_DEVICE_DEFAULT_RECORDING;
        if (!string.IsNullOrEmpty(device))
        {
            using var ids = SDL_GetAudioRecordingDevices();
            bool found = false;
            for (int i = 0; ids is not null && i < ids.Count; i++)
            {
                // The match is exact and case-sensitive; of two devices with the same name, the
                // first listed is opened.
                if (SDL_GetAudioDeviceName(ids[i]) != device) continue;
                id = ids[i];
                found = true;
                break;
            }
            if (!found) throw new InvalidOperationException($"There is no capture device named '{device}'.");
        }
        var spec = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 1, freq = frequency };
        // No callback is passed, so sound queues in the stream until Read takes it.
        var stream = SDL_OpenAudioDeviceStream(id, &spec, null, IntPtr.Zero);
        if (stream is null) throw new InvalidOperationException($"The capture device '{device}' could not be opened: {SDL_GetError()}");
        // SDL opens the device paused; without this call no samples would arrive.
        if (!SDL_ResumeAudioStreamDevice(stream))
        {
            // The error text is taken before the stream is destroyed, since a later SDL call may
            // replace it.
            string error = SDL_GetError() ?? "";
            SDL_DestroyAudioStream(stream);
            throw new InvalidOperationException($"The capture device '{device}' could not start: {error}");
        }
        var capture = new SdlCapture(this, stream, frequency);
        _open.Add(capture);
        return capture;
    }

    internal void Closed(SdlCapture capture) => _open.Remove(capture);

    public void Dispose()
    {
        if (_disposed) return;
        // Loops over a copy because each capture's Dispose calls Closed, which removes it from
        // _open.
        foreach (var capture in _open.ToArray()) capture.Dispose();
        _disposed = true;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    internal sealed class SdlCapture : IMicrophoneCapture
    {
        private readonly SdlMicrophone _owner;
        private SDL_AudioStream* _stream;
        /// <summary>
        /// Set when a read fails and not reset, so IsRunning stays false from then on; the stream
        /// is still held until Dispose.
        /// </summary>
        private bool _failed;

        public SdlCapture(SdlMicrophone owner, SDL_AudioStream* stream, int frequency)
        {
            _owner = owner;
            _stream = stream;
            Frequency = frequency;
        }

        public int Frequency { get; }

        public int Channels => 1;

        public bool IsRunning => _stream is not null && !_failed;

        public int Read(Span<float> destination)
        {
            if (!IsRunning || destination.Length == 0) return 0;
            fixed (float* p = destination)
            {
                // SDL counts in bytes: room for 480 floats asks for 1920, and a reply of 960 means
                // 240 samples. Zero means nothing is queued yet, not a failure.
                int bytes = SDL_GetAudioStreamData(_stream, (IntPtr)p, destination.Length * sizeof(float));
                if (bytes < 0)
                {
                    _failed = true;
                    return 0;
                }
                return bytes / sizeof(float);
            }
        }

        /// <summary>
        /// Discards the sound queued so far, so the next Read starts with newer samples; true only
        /// if something was waiting.
        /// </summary>
        public bool DropPending()
        {
            if (!IsRunning) return false;
            int pending = SDL_GetAudioStreamAvailable(_stream);
            if (pending <= 0) return false;
            SDL_ClearAudioStream(_stream);
            return true;
        }

        public void Dispose()
        {
            if (_stream is null) return;
            SDL_DestroyAudioStream(_stream);
            // Clearing the pointer makes a second Dispose do nothing and turns Read and
            // DropPending into no-ops.
            _stream = null;
            _owner.Closed(this);
        }
    }
}
