using System;
using System.Diagnostics;
using System.Numerics;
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

    /// <summary>The desktop point of a window point (the UI model's screen coordinates, Y up).</summary>
    protected static (int X, int Y) OnDesktop(World world, Vector2 screenPoint)
    {
        var origin = DesktopWindow.Position;
        return ((int)(origin.X + screenPoint.X), (int)(origin.Y + world.ScreenHeight - screenPoint.Y));
    }

    /// <summary>A real click of the left mouse button at a window point, with frames between the events.</summary>
    protected static void Click(World world, DesktopHost host, Vector2 screenPoint)
    {
        var (x, y) = OnDesktop(world, screenPoint);
        XdoTool($"mousemove {x} {y}");
        Frames(host, 3);
        XdoTool("mousedown 1");
        Frames(host, 3);
        XdoTool("mouseup 1");
        Frames(host, 3);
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
