using System;
using System.Collections.Generic;
using Platform.Audio;

namespace Testing;

/// <summary>
/// A backend for tests: keeps time like <see cref="NullAudioBackend"/> and records what was mixed (the
/// first <see cref="MaxSeconds"/> seconds; the peak and the frame count cover everything).
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<float> _samples = new();
    private FrameClock _clock;

    public RecordingAudioBackend(int sampleRate = 48000, float maxSeconds = 30f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        MaxSeconds = maxSeconds;
    }

    public int SampleRate { get; }

    public float MaxSeconds { get; }

    /// <summary>Recorded interleaved stereo values.</summary>
    public IReadOnlyList<float> Samples => _samples;

    public long FramesSubmitted { get; private set; }

    /// <summary>The largest absolute value submitted so far.</summary>
    public float Peak { get; private set; }

    public int FramesToRender(float deltaTime) => _clock.Take(deltaTime, SampleRate);

    public void Submit(ReadOnlySpan<float> stereo)
    {
        FramesSubmitted += stereo.Length / 2;
        long room = (long)(MaxSeconds * SampleRate) * 2 - _samples.Count;
        for (int i = 0; i < stereo.Length; i++)
        {
            float v = stereo[i];
            if (Math.Abs(v) > Peak) Peak = Math.Abs(v);
            if (i < room) _samples.Add(v);
        }
    }

    public void Clear()
    {
        _samples.Clear();
        Peak = 0f;
    }

    public void Dispose()
    {
    }
}
