using System;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Services;

/// <summary>
/// Plays a <see cref="VideoClip"/> through the world's video backend, in real (unscaled) time; frames
/// go to <see cref="Texture"/> and, when set, to <see cref="TargetImage"/>. <see cref="LoopPointReached"/>
/// is raised once when the clip ends (each time round when looping). A clip that cannot be opened is
/// logged as a warning and ends at once (in the next frame), so nothing waits on it for ever. A backend
/// may open a clip off the main thread: until it is open the time stays at the start, and a clip that
/// turns out unplayable ends the same way.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoPlayback? _playback;
    private Texture2D? _texture;
    private bool _endPending;
    private bool _opening;
    private bool _ended;

    public VideoClip? Clip { get; set; }

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsLooping { get; set; }

    /// <summary>Shows the frames, if set.</summary>
    public RawImage? TargetImage { get; set; }

    public Texture2D? Texture => _texture;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; private set; }

    public double Length => _playback is { IsOpening: false } playback ? playback.Length : Clip?.Length ?? 0;

    /// <summary>Raised when playback reaches the end of the clip.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public void Play()
    {
        if (IsPaused && _playback is not null)
        {
            IsPaused = false;
            IsPlaying = true;
            return;
        }
        Stop();
        _ended = false;
        if (Clip is null)
        {
            Log.Warning($"Video player '{Name}' has no clip; ending at once.");
            _endPending = true;
            return;
        }
        _playback = Services.Video.Open(Clip, out var error);
        if (_playback is null)
        {
            CannotPlay(error);
            return;
        }
        IsPlaying = true;
        _opening = true;
        FinishOpening();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
        _endPending = false;
        _opening = false;
        _playback?.Dispose();
        _playback = null;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // A clone starts stopped, with its own decoder and frame texture.
        _playback = null;
        _texture = null;
        _endPending = false;
        _opening = false;
        _ended = false;
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Pause();

    protected internal override void OnDestroy() => Stop();

    protected internal override void Update()
    {
        if (_endPending)
        {
            _endPending = false;
            RaiseEnd();
            return;
        }
        if (!IsPlaying || _playback is null) return;
        if (_opening)
        {
            // The clip's time starts in the frame it opened in, as if it had opened in Play.
            FinishOpening();
            return;
        }
        Time += Platform.Time.UnscaledDeltaTime;
        if (Time >= _playback.Length)
        {
            if (IsLooping)
            {
                Time = _playback.Length > 0 ? Time % _playback.Length : 0;
                ShowFrame();
                RaiseLoop();
                return;
            }
            Time = _playback.Length;
            ShowFrame();
            IsPlaying = false;
            RaiseEnd();
            return;
        }
        ShowFrame();
    }

    /// <summary>Once the backend has opened the clip: shows its first frame, or logs why it cannot be played and ends it.</summary>
    private void FinishOpening()
    {
        if (_playback is null || _playback.IsOpening) return;
        _opening = false;
        if (_playback.OpenError is { } error)
        {
            _playback.Dispose();
            _playback = null;
            IsPlaying = false;
            CannotPlay(error);
            return;
        }
        ShowFrame();
    }

    private void CannotPlay(string? error)
    {
        Log.Warning($"Video '{Clip?.Path}' cannot be played ({error}); ending at once.");
        _endPending = true;
    }

    private void ShowFrame()
    {
        if (_playback is null) return;
        try
        {
            if (_playback.ReadFrame(Time, ref _texture) && TargetImage is not null) TargetImage.Texture = _texture;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    private void RaiseEnd()
    {
        if (_ended) return;
        _ended = true;
        RaiseLoop();
    }

    private void RaiseLoop()
    {
        var handlers = LoopPointReached;
        if (handlers is null) return;
        foreach (Action<VideoPlayer> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
