namespace Platform.Audio;

/// <summary>An output bus that sources can be routed to: one volume and mute for all of them.</summary>
public sealed class AudioMixerGroup
{
    private float _volume = 1f;

    public AudioMixerGroup(string name = "Master") => Name = name;

    public string Name { get; set; }

    /// <summary>Linear gain in [0, 1].</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    public bool Mute { get; set; }
}
