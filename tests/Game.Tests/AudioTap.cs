using System;
using System.Collections.Generic;
using Platform;
using Platform.Audio;

namespace Game.Tests;

/// <summary>
/// Records what the world's mixer plays and reads it back as a sequence of sounds. Test clips are
/// short constant levels (<see cref="Level"/>), so each sound shows as a run of one value: the run's
/// peak names the clip (divided by the volume it was played at).
/// </summary>
public sealed class AudioTap
{
    private readonly RecordingAudioBackend _backend = new(sampleRate: 8000, maxSeconds: 60f);

    public AudioTap(World world)
    {
        world.GetFeature<AudioSystem>().Backend = _backend;
        new GameObject("Listener").AddComponent<AudioListener>();
    }

    /// <summary>A mono clip of 30 ms at a constant <paramref name="value"/>.</summary>
    public static AudioClip Level(string name, float value)
    {
        var samples = new float[240];
        Array.Fill(samples, value);
        return AudioClip.FromSamples(name, samples, 1, 8000);
    }

    /// <summary>The peak of each run of sound in the left channel, in the order heard.</summary>
    public List<float> Sounds()
    {
        var peaks = new List<float>();
        var samples = _backend.Samples;
        float peak = 0f;
        for (int i = 0; i < samples.Count; i += 2)
        {
            float v = Math.Abs(samples[i]);
            if (v > 1e-4f) peak = Math.Max(peak, v);
            else if (peak > 0f)
            {
                peaks.Add(peak);
                peak = 0f;
            }
        }
        if (peak > 0f) peaks.Add(peak);
        return peaks;
    }

    /// <summary>Seconds from the start of the recording to the start of each run of sound.</summary>
    public List<float> Onsets()
    {
        var onsets = new List<float>();
        var samples = _backend.Samples;
        bool inRun = false;
        for (int i = 0; i < samples.Count; i += 2)
        {
            bool loud = Math.Abs(samples[i]) > 1e-4f;
            if (loud && !inRun) onsets.Add(i / 2 / (float)_backend.SampleRate);
            inRun = loud;
        }
        return onsets;
    }
}
