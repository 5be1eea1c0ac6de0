using System;
using Platform.Audio;

namespace InteractionSystem;

/// <summary>One named sound of the <see cref="AudioManager"/>: its clip, base volume and pitch and how far each may wander.</summary>
[Serializable]
public class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 0.75f;
    /// <summary>Total width of the random volume factor (0.1 = ±5 %).</summary>
    public float volumeVariance = 0.1f;
    public float pitch = 1f;
    /// <summary>Total width of the random pitch factor.</summary>
    public float pitchVariance = 0.1f;
    public bool loop;
    /// <summary>Kept for the scene's sake; every source plays through the manager's own group.</summary>
    public AudioMixerGroup? mixerGroup;
    /// <summary>Made by the manager when it is created.</summary>
    public AudioSource? source;
}
