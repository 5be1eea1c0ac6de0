using System;
using System.Diagnostics;
using System.Numerics;
using Platform;
using Platform.Desktop;

namespace WindowTesting;

/// <summary>Base of the tests that run in the real window: a fresh world per test, attached to the window.</summary>
public abstract class WindowTest
{
    protected WindowTest(WindowFixture window) => Window = window;

    protected WindowFixture Window { get; }

    /// <summary>A host with the real sound output and microphone (ALSA's null device in tests), as the game opens them.</summary>
    protected static readonly DesktopOptions WithDevices = new() { Audio = true, Microphone = true, TargetFps = 0 };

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

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. X events reach the window some frames
    /// after xdotool sent them, more of them on a busy machine: tests wait for what they sent to arrive.
    /// </summary>
    protected static void FramesUntil(DesktopHost host, Func<bool> condition, string what, double seconds = 20, Func<string>? state = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Expected " + what + " within " + seconds + " s" + (state is null ? "." : " (" + state() + ")."));
            host.RunFrame();
        }
    }

    /// <summary>Moves the real pointer onto a window point and runs frames until the window has seen it there.</summary>
    protected static void MoveMouse(World world, DesktopHost host, Vector2 screenPoint)
    {
        var (x, y) = OnDesktop(world, screenPoint);
        var origin = DesktopWindow.Position;
        var expected = new Vector2(x - origin.X, world.ScreenHeight - (y - origin.Y));
        bool There() => MathF.Abs(world.Input.MousePosition.X - expected.X) < 1.5f && MathF.Abs(world.Input.MousePosition.Y - expected.Y) < 1.5f;
        // A move onto the point the display's pointer is already at (the window centre after a
        // release, say) reaches the window as no motion: come at it from one pixel aside.
        XdoTool($"mousemove {x + 1} {y}");
        XdoTool($"mousemove {x} {y}");
        FramesUntil(host, There, "the pointer at " + expected, state: () => "it is at " + world.Input.MousePosition + ", lock " + world.Input.CursorLockState);
    }

    /// <summary>Presses or releases the real left mouse button and runs frames until the window has seen it.</summary>
    protected static void MouseButton(World world, DesktopHost host, bool down)
    {
        XdoTool(down ? "mousedown 1" : "mouseup 1");
        // The window's own state: a modal dialog may keep the button from the game.
        FramesUntil(host, () => world.Input.Device.IsHeld(KeyCode.Mouse0) == down, down ? "the mouse button down" : "the mouse button up");
    }

    /// <summary>A real click of the left mouse button at a window point, with frames between the events.</summary>
    protected static void Click(World world, DesktopHost host, Vector2 screenPoint)
    {
        MoveMouse(world, host, screenPoint);
        Frames(host, 3);
        MouseButton(world, host, down: true);
        Frames(host, 3);
        MouseButton(world, host, down: false);
        Frames(host, 3);
    }

    /// <summary>
    /// An instant click at a window point, as xdotool and touchpads make it: press and release reach
    /// the window together, inside one frame. Runs a few frames afterwards.
    /// </summary>
    protected static void Tap(World world, DesktopHost host, Vector2 screenPoint)
    {
        MoveMouse(world, host, screenPoint);
        Frames(host, 3);
        XdoTool("click 1");
        Frames(host, 6);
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
