using System;

namespace Platform.Audio;

/// <summary>
/// Where the mixed sound goes. Once a frame, on the main thread, <see cref="AudioSystem"/> asks
/// <see cref="FramesToRender"/>, mixes that many stereo frames at <see cref="SampleRate"/> and hands them
/// to <see cref="Submit"/> (in parts of at most 10 ms). Playback positions advance by what is
/// rendered, so the backend's answer is the audio clock: a device backend answers with the room in its
/// queue, <see cref="NullAudioBackend"/> with the frame's duration.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Stereo frames wanted now; <paramref name="deltaTime"/> is the frame's unscaled duration.</summary>
    int FramesToRender(float deltaTime);

    /// <summary>Takes interleaved stereo frames (left, right, left, ...); the span is reused after the call.</summary>
    void Submit(ReadOnlySpan<float> stereo);

    /// <summary>True when the samples are thrown away: the sources are then advanced without mixing.</summary>
    bool DiscardsOutput => false;
}
