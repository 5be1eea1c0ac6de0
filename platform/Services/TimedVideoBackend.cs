namespace Platform.Services;

/// <summary>The headless video backend: no frames, only the clip's declared length; a clip of unknown length cannot be played.</summary>
public sealed class TimedVideoBackend : IVideoBackend
{
    public IVideoPlayback? Open(VideoClip clip, out string? error)
    {
        if (clip.Length <= 0)
        {
            error = "its length is unknown without a video decoder";
            return null;
        }
        error = null;
        return new FramelessPlayback(clip.Length);
    }
}
