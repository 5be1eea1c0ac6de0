using System;
using System.IO;
using Platform.Services;

namespace Platform.Desktop.Video;

/// <summary>
/// Plays video files by running ffmpeg: ffprobe reads the clip's size and length, ffmpeg decodes it
/// into raw RGBA frames at <see cref="FramesPerSecond"/>, both off the main thread. Without ffmpeg on
/// the machine a clip cannot be opened, and the video player ends it at once with a warning. Paths go
/// to the tools as single arguments (no shell).
/// </summary>
public sealed class FfmpegVideoBackend : IVideoBackend
{
    public const int FramesPerSecond = 30;

    /// <summary>Frames wider than this are scaled down (keeping the aspect) to bound the decoding cost.</summary>
    public const int MaxWidth = 1920;

    private readonly string? _ffmpeg;
    private readonly string? _ffprobe;
    private readonly Func<string> _contentRoot;

    /// <param name="ffmpegPath">The ffmpeg program; null looks it up on PATH.</param>
    /// <param name="ffprobePath">The ffprobe program; null looks it up on PATH.</param>
    /// <param name="contentRoot">Where relative clip paths start (default: the current world's content folder).</param>
    public FfmpegVideoBackend(string? ffmpegPath = null, string? ffprobePath = null, Func<string>? contentRoot = null)
    {
        _ffmpeg = ffmpegPath ?? VirtualDisplay.FindOnPath("ffmpeg");
        _ffprobe = ffprobePath ?? VirtualDisplay.FindOnPath("ffprobe");
        _contentRoot = contentRoot ?? (() => World.Current.ContentPath);
    }

    /// <summary>True when both tools were found.</summary>
    public bool IsAvailable => _ffmpeg is not null && File.Exists(_ffmpeg) && _ffprobe is not null && File.Exists(_ffprobe);

    public IVideoPlayback? Open(VideoClip clip, out string? error)
    {
        if (!IsAvailable)
        {
            error = "ffmpeg is not installed, so video cannot be decoded";
            return null;
        }
        string path = Path.IsPathRooted(clip.Path) ? clip.Path : Path.Combine(_contentRoot(), clip.Path);
        if (!File.Exists(path))
        {
            error = "the file does not exist";
            return null;
        }
        // Size and length are read on the playback's own thread: a slow probe must not hold up the frame loop.
        error = null;
        return new FfmpegPlayback(_ffmpeg!, _ffprobe!, path, clip.Length);
    }
}
