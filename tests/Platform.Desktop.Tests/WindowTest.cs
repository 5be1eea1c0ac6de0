using System;
using System.Diagnostics;
using Platform.Desktop;

namespace Platform.Desktop.Tests;

/// <summary>Base of the tests that run in the real window: a fresh world per test, attached to the window.</summary>
public abstract class WindowTest
{
    protected WindowTest(WindowFixture window) => Window = window;

    protected WindowFixture Window { get; }

    /// <summary>Runs <paramref name="body"/> on the window thread with a fresh world and host.</summary>
    protected void InWindow(Action<World, DesktopHost> body, DesktopOptions? options = null)
    {
        Window.Run(() =>
        {
            using var world = new World();
            using var host = new DesktopHost(world, options ?? new DesktopOptions { Audio = false, Microphone = false, TargetFps = 0 });
            body(world, host);
        });
    }

    protected static void Frames(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame();
    }

    /// <summary>Sends real X input events to the display the window is on.</summary>
    protected static void XdoTool(string arguments)
    {
        var tool = WindowFixture.FindOnPath("xdotool") ?? throw new InvalidOperationException("xdotool is not installed (apt-get install xdotool).");
        using var p = Process.Start(new ProcessStartInfo(tool, arguments) { UseShellExecute = false, RedirectStandardError = true })!;
        if (!p.WaitForExit(10000)) throw new TimeoutException("xdotool " + arguments + " did not finish.");
        if (p.ExitCode != 0) throw new InvalidOperationException("xdotool " + arguments + " failed: " + p.StandardError.ReadToEnd());
    }
}
