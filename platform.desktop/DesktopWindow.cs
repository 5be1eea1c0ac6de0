using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The process's one native window (resizable, OpenGL), reused by every <see cref="DesktopHost"/>.
/// <see cref="Open"/> returns a handle: the handle of the call that opened the window owns it, and
/// disposing that one closes the window; a handle got while the window was already open (a host on
/// the window a test run opened) leaves it open. A host disposes its own handle, so the program that
/// opened its window with its host closes it with that host.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    private bool _owner;

    private DesktopWindow(bool owner) => _owner = owner;

    public static bool IsOpen { get; private set; }

    /// <summary>The working directory when the window was opened: where the window library saves its own F12 captures.</summary>
    internal static string OpenedIn { get; private set; } = Environment.CurrentDirectory;

    /// <summary>Opens the window if it is not open yet; throws when no display can be reached.</summary>
    public static DesktopWindow Open(DesktopOptions options)
    {
        if (IsOpen)
        {
            Raylib.SetTargetFPS(options.TargetFps);
            return new DesktopWindow(owner: false);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnWindowLog);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        OpenedIn = Environment.CurrentDirectory;
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available? DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ").");
        }
        // Escape belongs to the game (pause menus); the window closes by its close button or Application.Quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        MouseButtonTaps.Install();
        IsOpen = true;
        return new DesktopWindow(owner: true);
    }

    // The window library's own messages join the engine log (console and file) instead of printing apart.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnWindowLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = "Window: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    public static int Width => Raylib.GetScreenWidth();

    /// <summary>Top left of the window on the desktop, in desktop pixels (Y down).</summary>
    public static System.Numerics.Vector2 Position => Raylib.GetWindowPosition();

    public static int Height => Raylib.GetScreenHeight();

    /// <summary>Closes the window when this handle is the one that opened it.</summary>
    public void Dispose()
    {
        if (!_owner) return;
        _owner = false;
        Close();
    }

    private static void Close()
    {
        if (!IsOpen) return;
        Raylib.CloseWindow();
        MouseButtonTaps.Reset();
        IsOpen = false;
    }
}
