using System;

namespace Platform.Audio;

/// <summary>
/// One running capture. The device may fill it from its own thread; <see cref="Read"/> is called on
/// the main thread once a frame and must not block. Disposing ends the capture.
/// </summary>
public interface IMicrophoneCapture : IDisposable
{
    /// <summary>Frames per second of what <see cref="Read"/> returns (the rate asked for in Open).</summary>
    int Frequency { get; }

    /// <summary>Values per frame (1 for mono).</summary>
    int Channels { get; }

    /// <summary>False once the device has gone away or failed.</summary>
    bool IsRunning { get; }

    /// <summary>Moves the oldest captured, not yet read values (interleaved) into <paramref name="destination"/>; returns how many.</summary>
    int Read(Span<float> destination);

    /// <summary>
    /// Throws away everything captured and not yet read, without blocking; true when there was
    /// something. A device that keeps nothing queued has nothing to drop.
    /// </summary>
    bool DropPending() => false;
}
