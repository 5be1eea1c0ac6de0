namespace Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: positional sources are heard from its position and
/// orientation. With several enabled the first one counts; with none every source is silent (but keeps time).
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The global volume of the current world's sound, in [0, 1].</summary>
    public static float Volume
    {
        get => World.Current.GetFeature<AudioSystem>().Volume;
        set => World.Current.GetFeature<AudioSystem>().Volume = value;
    }

    protected internal override void OnEnable() => GameObject.World?.GetFeature<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => GameObject.World?.GetFeature<AudioSystem>().RemoveListener(this);
}
