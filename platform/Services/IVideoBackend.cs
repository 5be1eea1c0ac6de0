namespace Platform.Services;

/// <summary>Opens clips for <see cref="VideoPlayer"/> (the desktop backend decodes real frames; headless worlds time the clip only).</summary>
public interface IVideoBackend
{
    /// <summary>The opened clip, or null with the reason it cannot be played.</summary>
    IVideoPlayback? Open(VideoClip clip, out string? error);
}
