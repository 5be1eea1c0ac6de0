using System;

namespace Platform.Cutscenes;

/// <summary>
/// Plays a <see cref="Cutscene"/> in game time, advancing once a frame in LateUpdate: <see cref="Play"/>
/// starts from the beginning (time 0 is played at once), the end or <see cref="Stop"/> finishes every
/// track and raises <see cref="Stopped"/>. Switching the player off stops it.
/// </summary>
public sealed class CutscenePlayer : Behaviour
{
    private float _time;

    public Cutscene? Cutscene { get; set; }

    /// <summary>Start playing when the player is first switched on.</summary>
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the cutscene.</summary>
    public float Time => _time;

    /// <summary>Raised once when a playback ends, at the end or stopped early.</summary>
    public event Action<CutscenePlayer>? Stopped;

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays from the start (a playback under way is finished first).</summary>
    public void Play()
    {
        if (Cutscene is null)
        {
            Log.Warning($"The cutscene player on '{Name}' has no cutscene to play.");
            return;
        }
        if (IsPlaying) Stop();
        IsPlaying = true;
        _time = 0f;
        foreach (var track in Cutscene.Tracks) track.Begin();
        Evaluate(-1f, 0f);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (Cutscene is not null)
        {
            foreach (var track in Cutscene.Tracks) track.Finish();
        }
        Stopped?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        if (!IsPlaying || Cutscene is null) return;
        float from = _time;
        float duration = Cutscene.Duration;
        _time = Math.Min(_time + Platform.Time.DeltaTime, duration);
        Evaluate(from, _time);
        if (IsPlaying && _time >= duration) Stop();
    }

    protected internal override void OnDisable() => Stop();

    private void Evaluate(float from, float to)
    {
        foreach (var track in Cutscene!.Tracks)
        {
            track.Evaluate(from, to);
            if (!IsPlaying) return;
        }
    }
}
