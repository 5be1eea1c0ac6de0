using System;

namespace Platform.Audio;

/// <summary>No output device: keeps time from the frame durations so that playback ends on schedule.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private FrameClock _clock;

    public NullAudioBackend(int sampleRate = 48000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public bool DiscardsOutput => true;

    public int FramesToRender(float deltaTime) => _clock.Take(deltaTime, SampleRate);

    public void Submit(ReadOnlySpan<float> stereo)
    {
    }

    public void Dispose()
    {
    }
}
