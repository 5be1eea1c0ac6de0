using System;
using Platform;
using Platform.Audio;

namespace InteractionSystem;

/// <summary>
/// The level's one sound player: every named sound has its own source on this object, so different
/// sounds overlap while the same sound played again restarts. Volume and pitch wander a little on each
/// play so repeated clicks and swings never sound identical.
/// </summary>
public class AudioManager : Behaviour
{
    public static AudioManager? instance;

    public AudioMixerGroup? mixerGroup;
    public Sound[] sounds = Array.Empty<Sound>();

    protected override void Awake()
    {
        if (instance) Destroy(GameObject);
        else instance = this;

        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            // Sources are made here, not placed in the scene: none of them may start on its own.
            source.PlayOnAwake = false;
            source.Clip = s.clip;
            source.Loop = s.loop;
            source.OutputGroup = mixerGroup;
            s.source = source;
        }
    }

    /// <summary>Plays the first sound named <paramref name="sound"/> from its start, with a fresh random volume and pitch.</summary>
    public void Play(string sound)
    {
        var s = Find(sound);
        if (s?.source is not { } source) return;
        source.Volume = s.volume * (1f + Rng.Range(-s.volumeVariance / 2f, s.volumeVariance / 2f));
        source.Pitch = s.pitch * (1f + Rng.Range(-s.pitchVariance / 2f, s.pitchVariance / 2f));
        source.Play();
    }

    public void StopPlaying(string sound)
    {
        var s = Find(sound);
        s?.source?.Stop();
    }

    private Sound? Find(string sound)
    {
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, sound, StringComparison.Ordinal)) return s;
        }
        Log.Warning("Sound: " + sound + " not found!");
        return null;
    }
}
