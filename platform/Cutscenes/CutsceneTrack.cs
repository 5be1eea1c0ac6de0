namespace Platform.Cutscenes;

/// <summary>One strand of a <see cref="Cutscene"/>: told when playback begins, at each moment played, and when it ends.</summary>
public abstract class CutsceneTrack
{
    /// <summary>Seconds at which the track has nothing more to do.</summary>
    public abstract float End { get; }

    /// <summary>Playback starts at time 0 (remember what <see cref="Finish"/> restores).</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>Playback moved from <paramref name="from"/> (exclusive; -1 before the start) to <paramref name="to"/> seconds.</summary>
    internal abstract void Evaluate(float from, float to);

    /// <summary>Playback ended, at the end or stopped early.</summary>
    internal virtual void Finish()
    {
    }
}
