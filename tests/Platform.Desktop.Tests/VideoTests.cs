using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Platform.Desktop.Video;
using Platform.Services;
using Xunit;

namespace Platform.Desktop.Tests;

public sealed class VideoTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("video").FullName;
    private readonly List<string> _warnings = new();

    public VideoTests() => Log.Logged += OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) _warnings.Add(message);
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        Directory.Delete(_temp, true);
    }

    private string MakeClip(string colour, double seconds)
    {
        string path = Path.Combine(_temp, colour + ".mp4");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c={colour}:s=64x48:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}:r=30", "-c:v", "mpeg4", "-pix_fmt", "yuv420p", path }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(30000) && p.ExitCode == 0, "ffmpeg should make the test clip: " + p.StandardError.ReadToEnd());
        return path;
    }

    private static (VideoPlayer Player, List<double> Ends) NewPlayer(World world, string path)
    {
        var go = new GameObject("Intro");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        var ends = new List<double>();
        player.LoopPointReached += _ => ends.Add(world.Time.UnscaledSinceStart);
        player.Clip = new VideoClip(path);
        go.SetActive(true);
        return (player, ends);
    }

    [Fact]
    public void AClipShowsItsFramesAndEndsOnceAfterItsLength()
    {
        string clip = MakeClip("red", 1.0);
        using var world = new World();
        world.GetFeature<ServiceRegistry>().Video = new PacedVideoBackend();
        var (player, ends) = NewPlayer(world, clip);
        for (int i = 0; i < 60 && ends.Count == 0; i++) world.Step(1f / 30f);
        for (int i = 0; i < 10; i++) world.Step(1f / 30f);

        Assert.Single(ends);
        Assert.InRange(ends[0], 0.99, 1.1);
        var frame = player.Texture;
        Assert.NotNull(frame);
        Assert.Equal((64, 48), (frame!.Width, frame.Height));
        var pixel = frame.GetPixel(32, 24);
        Assert.True(pixel.R > 0.85f && pixel.G < 0.15f && pixel.B < 0.15f, $"the frame should be red, is {pixel}");
    }

    public static TheoryData<string> Unplayable() => new() { "no ffmpeg", "not a video", "no file" };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AClipThatCannotBeDecodedEndsAtOnceWithAWarning(string why)
    {
        string path = Path.Combine(_temp, "clip.mp4");
        if (why == "not a video") File.WriteAllText(path, "these are not frames");
        if (why == "no ffmpeg") path = MakeClip("blue", 1.0);
        using var world = new World();
        world.GetFeature<ServiceRegistry>().Video = why == "no ffmpeg"
            ? new FfmpegVideoBackend(Path.Combine(_temp, "missing", "ffmpeg"), Path.Combine(_temp, "missing", "ffprobe"))
            : new FfmpegVideoBackend();
        var (_, ends) = NewPlayer(world, path);

        world.Step(1f / 30f);
        world.Step(1f / 30f);

        Assert.Single(ends);
        Assert.Contains(_warnings, w => w.Contains("cannot be played", StringComparison.Ordinal));
        if (why == "no ffmpeg") Assert.Contains(_warnings, w => w.Contains("ffmpeg is not installed", StringComparison.Ordinal));
    }
}
