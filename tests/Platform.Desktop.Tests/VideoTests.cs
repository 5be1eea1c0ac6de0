/*
 * Plays short clips made with ffmpeg through VideoPlayer and checks the frames, the end event and
 * how failures and stops are handled. NewPlayer records the world time of each end event in a list
 * that the tests watch while they step the world. World time advances by fixed steps, while ffmpeg
 * and ffprobe need real time, so waits on them are bounded by a stopwatch. Two tests swap ffprobe
 * for a script that blocks until a gate file appears, which holds the opening phase for as long as
 * needed.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Desktop.Video;
using Platform.Services;
using WindowTesting;
using Xunit;

namespace Platform.Desktop.Tests;

public sealed class VideoTests : IDisposable
{
    /// <summary>
    /// Upper bound in real time for each wait on an outside tool; it is reached only when something
    /// hangs.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);
    private readonly string _temp = Directory.CreateTempSubdirectory("video").FullName;
    private readonly List<string> _warnings = new();

    /// <summary>
    /// The log event is static, so this subscription has to be paired with the removal in Dispose.
    /// </summary>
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

    /// <summary>
    /// The colour serves both as the ffmpeg source colour and as the file name. The length is
    /// formatted with the invariant culture, because a decimal comma would break the filter
    /// expression.
    /// </summary>
    private string MakeClip(string colour, double seconds)
    {
        string path = Path.Combine(_temp, colour + ".mp4");
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", $"color=c={colour}:s=64x48:d={seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}:r=30", "-c:v", "mpeg4", "-pix_fmt", "yuv420p", path }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The wait comes first in the condition because ExitCode throws while the process is still
        // running.
        Assert.True(p.WaitForExit(30000) && p.ExitCode == 0, "ffmpeg should make the test clip: " + p.StandardError.ReadToEnd());
        return path;
    }

    /// <summary>
    /// The object is inactive while the handler and the clip are set, so that activating it starts
    /// playback with both in place; the tests never call Play. The returned list is empty at first
    /// and fills as the clip ends.
    /// </summary>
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
        // Up to 60 steps give 2 s of world time for a 1 s clip. The ten steps after the end would
        // expose a second end event.
        for (int i = 0; i < 60 && ends.Count == 0; i++) world.Step(1f / 30f);
        for (int i = 0; i < 10; i++) world.Step(1f / 30f);

        Assert.Single(ends);
        // At 30 steps a second the end may fall on step 30, at 1.0 s, or up to about three steps
        // later.
        Assert.InRange(ends[0], 0.99, 1.1);
        var frame = player.Texture;
        Assert.NotNull(frame);
        Assert.Equal((64, 48), (frame!.Width, frame.Height));
        var pixel = frame.GetPixel(32, 24);
        // The limits are loose because conversion to YUV and lossy coding do not return pure red
        // exactly.
        Assert.True(pixel.R > 0.85f && pixel.G < 0.15f && pixel.B < 0.15f, $"the frame should be red, is {pixel}");
    }

    // A missing tool or file is known before anything runs; a file that is no video only once the
    // probe, off the main thread, has read it.
    public static TheoryData<string, bool> Unplayable() => new()
    {
        { "no ffmpeg", true },
        { "not a video", false },
        { "no file", true },
    };

    /// <summary>
    /// When the cause is known at once, three steps must be enough without any real waiting.
    /// Otherwise the world is stepped until the probe has reported, and one further step follows to
    /// catch a repeated end event.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unplayable))]
    public void AClipThatCannotBeDecodedEndsAtOnceWithAWarning(string why, bool knownAtOnce)
    {
        string path = Path.Combine(_temp, "clip.mp4");
        if (why == "not a video") File.WriteAllText(path, "these are not frames");
        // A valid clip is used here so that the missing tool is the sole reason for the failure.
        // The "no file" case writes nothing and keeps a path that does not exist.
        if (why == "no ffmpeg") path = MakeClip("blue", 1.0);
        using var world = new World();
        world.GetFeature<ServiceRegistry>().Video = why == "no ffmpeg"
            ? new FfmpegVideoBackend(Path.Combine(_temp, "missing", "ffmpeg"), Path.Combine(_temp, "missing", "ffprobe"))
            : new FfmpegVideoBackend();
        var (_, ends) = NewPlayer(world, path);

        world.Step(1f / 30f);
        world.Step(1f / 30f);
        if (!knownAtOnce) StepWhile(world, () => ends.Count == 0);
        world.Step(1f / 30f);

        Assert.Single(ends);
        Assert.Contains(_warnings, w => w.Contains("cannot be played", StringComparison.Ordinal));
        if (why == "no ffmpeg") Assert.Contains(_warnings, w => w.Contains("ffmpeg is not installed", StringComparison.Ordinal));
    }

    /// <summary>An ffprobe stand-in that writes its process id, waits for the gate file, then runs the real ffprobe.</summary>
    private (string Program, string PidFile, string Gate) GatedProbe()
    {
        string program = Path.Combine(_temp, "ffprobe");
        string pidFile = Path.Combine(_temp, "probe.pid");
        string gate = Path.Combine(_temp, "gate");
        // The shell writes its own process id, and exec later replaces the shell with the real
        // ffprobe under that same id. The id in the file therefore identifies the probe both at
        // the gate and afterwards.
        File.WriteAllText(program, $"#!/bin/sh\necho $$ > '{pidFile}'\nwhile [ ! -e '{gate}' ]; do sleep 0.02; done\nexec ffprobe \"$@\"\n");
        // A newly written file is not executable on Unix, so the script could not be started
        // without this.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (program, pidFile, gate);
    }

    private static FfmpegVideoBackend WithProbe(string probe)
        => new(WindowFixture.FindOnPath("ffmpeg") ?? throw new InvalidOperationException("ffmpeg should be on PATH"), probe);

    // Steps the world at 30 frames a second while the condition holds, giving the tools real time to run.
    private static void StepWhile(World world, Func<bool> condition)
    {
        // The condition is tested before the time, and the loop ends silently on either. Callers
        // have to assert the outcome themselves.
        for (var waited = Stopwatch.StartNew(); condition() && waited.Elapsed < s_limit;)
        {
            Thread.Sleep(5);
            world.Step(1f / 30f);
        }
    }

    private static int WaitForPid(string pidFile)
    {
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < s_limit; Thread.Sleep(5))
        {
            // The shell creates the file before echo has filled it, so an empty file fails to
            // parse and is read again on the next round.
            if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out int pid)) return pid;
        }
        throw new TimeoutException("the ffprobe stand-in should have started");
    }

    /// <summary>
    /// Relies on Linux's /proc. A process that has ended but has not yet been reaped by its parent
    /// still counts as running here.
    /// </summary>
    private static bool IsRunning(int pid) => Directory.Exists($"/proc/{pid}");

    [Fact]
    public void TheFrameLoopGoesOnWhileTheProbeRunsAndTheClipsTimeStartsOnceItIsOpen()
    {
        string clip = MakeClip("red", 1.0);
        var (probe, pidFile, gate) = GatedProbe();
        using var world = new World();
        world.GetFeature<ServiceRegistry>().Video = WithProbe(probe);
        var (player, ends) = NewPlayer(world, clip);
        int pid = WaitForPid(pidFile);

        // 45 steps are 1.5 s of world time, longer than the 1 s clip. If the clip's time ran
        // during the probe, the end would already have come.
        for (int i = 0; i < 45; i++) world.Step(1f / 30f);
        Assert.True(IsRunning(pid), "the probe should still be waiting at its gate while the world steps");
        Assert.Empty(ends);
        Assert.Equal(0, player.Time);
        Assert.True(player.IsPlaying, "the player should be playing while its clip opens");

        File.WriteAllText(gate, "");
        StepWhile(world, () => player.Time == 0 && ends.Count == 0);
        // Subtracting the player's time gives the world time at which the clip began: at 1.60 s
        // with 0.03 s played, it began at 1.57 s. The end is then measured from there, so the time
        // spent at the gate does not count.
        double started = world.Time.UnscaledSinceStart - player.Time;
        StepWhile(world, () => ends.Count == 0);
        for (int i = 0; i < 10; i++) world.Step(1f / 30f);

        Assert.Single(ends);
        Assert.InRange(ends[0] - started, 0.99, 1.1);
    }

    [Fact]
    public void StoppingWhileTheProbeRunsLeavesNoProcessBehind()
    {
        string clip = MakeClip("green", 1.0);
        // The gate is discarded and never opened, so the probe cannot finish its work by itself
        // during the test.
        var (probe, pidFile, _) = GatedProbe();
        using var world = new World();
        world.GetFeature<ServiceRegistry>().Video = WithProbe(probe);
        var (player, ends) = NewPlayer(world, clip);
        int pid = WaitForPid(pidFile);
        world.Step(1f / 30f);
        Assert.True(IsRunning(pid), "the probe should be running when the clip is stopped");

        player.Stop();

        // Well inside the probe's own 10 s limit, which would end it anyway.
        for (var waited = Stopwatch.StartNew(); IsRunning(pid) && waited.Elapsed < TimeSpan.FromSeconds(5);) Thread.Sleep(5);
        Assert.False(IsRunning(pid), "stopping the clip should end its probe");
        // Being stopped must not be reported as reaching the end.
        Assert.Empty(ends);
    }
}
