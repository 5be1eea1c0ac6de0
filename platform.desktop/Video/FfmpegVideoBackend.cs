using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Platform.Services;

namespace Platform.Desktop.Video;

/// <summary>
/// Plays video files by running ffmpeg: ffprobe reads the clip's size and length, ffmpeg decodes it
/// into raw RGBA frames at <see cref="FramesPerSecond"/>. Without ffmpeg on the machine a clip cannot
/// be opened, and the video player ends it at once with a warning. Paths go to the tools as single
/// arguments (no shell).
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
        _ffmpeg = ffmpegPath ?? FindOnPath("ffmpeg");
        _ffprobe = ffprobePath ?? FindOnPath("ffprobe");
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
        if (!Probe(path, out int width, out int height, out double length, out error)) return null;
        if (clip.Length > 0) length = clip.Length;
        if (width > MaxWidth)
        {
            height = Math.Max(2, (int)Math.Round(height * (double)MaxWidth / width / 2) * 2);
            width = MaxWidth;
        }
        try
        {
            return new FfmpegPlayback(_ffmpeg!, path, width, height, length);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            error = "ffmpeg could not start: " + e.Message;
            return null;
        }
    }

    private bool Probe(string path, out int width, out int height, out double length, out string? error)
    {
        width = height = 0;
        length = 0;
        var start = new ProcessStartInfo(_ffprobe!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height:format=duration", "-of", "default=noprint_wrappers=1", path }) start.ArgumentList.Add(a);
        try
        {
            using var probe = Process.Start(start) ?? throw new InvalidOperationException("ffprobe did not start");
            var output = probe.StandardOutput.ReadToEndAsync();
            var errors = probe.StandardError.ReadToEndAsync();
            if (!probe.WaitForExit(10000))
            {
                probe.Kill();
                error = "ffprobe took too long to read the file";
                return false;
            }
            foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = line.Split('=', 2);
                if (parts.Length != 2) continue;
                switch (parts[0])
                {
                    case "width": int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out width); break;
                    case "height": int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height); break;
                    case "duration": double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out length); break;
                }
            }
            if (width <= 0 || height <= 0)
            {
                string why = errors.Result.Trim();
                error = "it has no video stream ffmpeg can read" + (why.Length > 0 ? ": " + why : "");
                return false;
            }
            if (!(length > 0))
            {
                error = "its length is unknown";
                return false;
            }
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            error = "ffprobe could not run: " + e.Message;
            return false;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
