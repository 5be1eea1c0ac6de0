using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Platform.Desktop;
using Xunit;

namespace Platform.Desktop.Tests;

/// <summary>
/// One real window for the whole test run, on its own thread (the GL context belongs to the thread
/// that opened it). Without a DISPLAY it starts its own Xvfb. Sound goes to ALSA's null device, so
/// the audio path really runs and stays silent. Every test body runs on the window thread with a
/// hard time limit.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string Title = "Desktop Tests";
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> _work = new();
    private readonly Thread _thread;
    private readonly Process? _xvfb;

    public WindowFixture()
    {
        SetNativeEnvironment("ALSA_CONFIG_PATH", Path.Combine(AppContext.BaseDirectory, "fixtures", "alsa-null.conf"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _xvfb = StartXvfb();
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        Run(() => DesktopWindow.Open(new DesktopOptions { Title = Title, Width = 1280, Height = 720 }));
    }

    /// <summary>Runs <paramref name="body"/> on the window thread; fails the test when it takes longer than the limit.</summary>
    public void Run(Action body, TimeSpan? limit = null)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add((body, done));
        var wait = limit ?? s_limit;
        if (!done.Task.Wait(wait)) throw new TimeoutException($"The window test did not finish within {wait.TotalSeconds} s.");
        done.Task.GetAwaiter().GetResult();
    }

    private void Loop()
    {
        foreach (var (body, done) in _work.GetConsumingEnumerable())
        {
            try
            {
                body();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }
    }

    private static Process StartXvfb()
    {
        string? xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("No DISPLAY is set and Xvfb is not installed (apt-get install xvfb).");
        var start = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not report its display.");
        }
        SetNativeEnvironment("DISPLAY", ":" + line.Result.Trim());
        return process;
    }

    // The window library and child processes read the process environment, which
    // Environment.SetEnvironmentVariable leaves alone on Unix.
    private static void SetNativeEnvironment(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null ? unsetenv(name) != 0 : setenv(name, value, 1) != 0) throw new InvalidOperationException("setenv " + name + " failed.");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            Run(DesktopWindow.Close, TimeSpan.FromSeconds(10));
        }
        catch (TimeoutException)
        {
        }
        _work.CompleteAdding();
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
