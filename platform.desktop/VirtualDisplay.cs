using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// An Xvfb server for machines without a display (CI, benchmarks): started only when DISPLAY is
/// unset, and made the process's display. Disposing stops it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(Process? server) => _server = server;

    /// <summary>True when this process started the server (false: a display was already set).</summary>
    public bool Started => _server is not null;

    /// <summary>Uses the current display, or starts Xvfb at <paramref name="width"/> x <paramref name="height"/>; throws when neither is possible.</summary>
    /// <param name="endWithLastClient">
    /// The server ends by itself when its last client goes, so a process that dies without disposing
    /// leaves no server behind; only for a process that stays connected from its first window to its end.
    /// </param>
    public static VirtualDisplay Ensure(int width = 1280, int height = 720, bool endWithLastClient = false)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualDisplay(null);
        string xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("No DISPLAY is set and Xvfb is not installed (apt-get install xvfb).");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        if (endWithLastClient) start.ArgumentList.Add("-terminate");
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number.");
        }
        SetEnvironment("DISPLAY", ":" + line.Result.Trim());
        return new VirtualDisplay(server);
    }

    /// <summary>
    /// Sets a variable in the process environment that native libraries (GLFW, ALSA) and child
    /// processes read; Environment.SetEnvironmentVariable alone does not reach them on Unix.
    /// </summary>
    public static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException("The environment variable " + name + " could not be set.");
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }
}
