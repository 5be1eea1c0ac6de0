using System;
using System.Collections.Generic;
using System.IO;
using System.Text.RegularExpressions;
using Platform.Audio;
using Platform.Desktop.Audio;
using Platform.Desktop.Video;
using Platform.Services;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Puts a world into the native window: the window's keyboard, mouse, clipboard and font metrics
/// become the world's input source, clipboard and text measurer; window events (resize, focus, close)
/// reach the world at each frame's input phase; the world's drawing phase draws the 3D view, the UI,
/// and the service stand-ins' dialogs. <see cref="Run"/> steps the world until the window closes or
/// the game quits; tests call <see cref="RunFrame"/> and <see cref="Capture"/> instead. Nothing here
/// changes how the world runs: it is the same loop headless tests step. The host holds the window
/// for its lifetime: disposing the host closes the window when this host opened it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Longest frame delta passed to the world: a stall does not replay every missed fixed step.</summary>
    public const float MaxDeltaTime = 0.1f;

    // The window library's own F12 capture, a name it numbers from 000 (see RemoveWindowCapture).
    private static readonly Regex s_windowCaptureName = new("^screenshot[0-9]{3,}\\.png$");

    // When the last frame end began: window-wide, as hosts come and go on the one window.
    private static DateTime s_presentStartedUtc = DateTime.MinValue;

    private readonly World _world;
    private readonly DesktopWindow _window;
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures = new();
    private readonly SceneRenderer _renderer;
    private readonly UIPainter _painter;
    private readonly ServicePainter _services;
    private readonly WindowInput _windowInput;
    private readonly Hook _inputHook;
    private readonly Hook _drawHook;
    private readonly DueNotifications _notifications = new(DesktopNotificationShower.FromPath());
    private readonly List<IDisposable> _devices = new();
    private Platform.Rendering.Texture2D? _capture;
    private bool _captureNext;
    private bool _screenshotNext;
    private bool _disposed;

    public DesktopHost(World world, DesktopOptions? options = null)
    {
        _world = world;
        Options = options ?? new DesktopOptions();
        _window = DesktopWindow.Open(Options);
        try
        {
            _fonts = new FontLibrary(Options.FontPath ?? Path.Combine(world.ContentPath, "fonts", "DejaVuSans.ttf"));
            _renderer = new SceneRenderer(_textures);
            _painter = new UIPainter(_fonts, _textures);
            _services = new ServicePainter(_fonts);

            _windowInput = new WindowInput(world);
            world.Input.Source = _windowInput;
            world.TextMeasurer = _fonts;
            world.Clipboard = new WindowClipboard();
            SyncScreen();
            if (Options.Audio) OpenAudio();
            if (Options.Microphone) OpenMicrophone();
            InstallVideo();
            InstallUrlOpener();
            _inputHook = new Hook(WindowEvents);
            _drawHook = new Hook(Draw);
            world.AddHook(FramePhase.Input, _inputHook, order: -1000);
            // The service stand-ins' modal dialogs answer the pointer before the game's UI sees it.
            world.AddHook(FramePhase.Input, _services, order: -500);
            world.AddHook(FramePhase.Drawing, _drawHook);
            world.AddHook(FramePhase.Input, _notifications);
        }
        catch
        {
            // A host that fails to start still closes the window it opened.
            _window.Dispose();
            throw;
        }
    }

    public DesktopOptions Options { get; }

    public World World => _world;

    /// <summary>Draw calls of the last frame's 3D view.</summary>
    public int DrawCalls => _renderer.DrawCalls;

    /// <summary>The sound device feeding the world's mixer, or null when running silent.</summary>
    public WindowAudioOutput? AudioOutput { get; private set; }

    private void OpenAudio()
    {
#pragma warning disable CA2000 // The host's undo list owns the device from here and disposes it at shutdown.
        var output = WindowAudioOutput.TryOpen();
#pragma warning restore CA2000
        if (output is null) return;
        AudioOutput = output;
        var mixer = _world.GetFeature<AudioSystem>();
        mixer.Backend = output;
        Own(new Undo(() =>
        {
            if (ReferenceEquals(mixer.Backend, output)) mixer.Backend = null!;
            output.Dispose();
        }));
    }

    private void OpenMicrophone()
    {
#pragma warning disable CA2000 // The host's undo list owns the device from here and disposes it at shutdown.
        var microphone = SdlMicrophone.TryOpen();
#pragma warning restore CA2000
        if (microphone is null) return;
        var system = _world.GetFeature<MicrophoneSystem>();
        system.Backend = microphone;
        Own(new Undo(() =>
        {
            if (ReferenceEquals(system.Backend, microphone)) system.Backend = null;
            microphone.Dispose();
        }));
    }

    private void InstallVideo()
    {
        var video = new FfmpegVideoBackend();
        if (!video.IsAvailable) Log.Warning("ffmpeg is not installed: videos end at once without being shown.");
        var services = _world.GetFeature<ServiceRegistry>();
        var previous = services.Video;
        services.Video = video;
        Own(new Undo(() =>
        {
            if (ReferenceEquals(services.Video, video)) services.Video = previous;
        }));
    }

    private void InstallUrlOpener()
    {
        var previous = Application.UrlOpener;
        Action<string> open = DesktopUrlOpener.FromPath().Open;
        Application.UrlOpener = open;
        Own(new Undo(() =>
        {
            if (ReferenceEquals(Application.UrlOpener, open)) Application.UrlOpener = previous;
        }));
    }

    private sealed class Undo : IDisposable
    {
        private readonly Action _action;

        public Undo(Action action) => _action = action;

        public void Dispose() => _action();
    }

    /// <summary>Adds a device that lives as long as this host (audio output, capture, decoders).</summary>
    public void Own(IDisposable device) => _devices.Add(device);

    /// <summary>Runs frames until the window is closed or the game quits; returns the exit code.</summary>
    public int Run()
    {
        while (!_world.QuitRequested) RunFrame();
        return 0;
    }

    /// <summary>One frame: the world steps with the window's frame time (bounded), which draws and presents it.</summary>
    public void RunFrame()
    {
        float dt = Math.Min(Raylib.GetFrameTime(), MaxDeltaTime);
        _world.Step(dt);
    }

    /// <summary>Runs one frame and returns what it drew (RGBA8, row 0 at the top).</summary>
    public Platform.Rendering.Texture2D Capture()
    {
        _captureNext = true;
        RunFrame();
        return _capture ?? throw new InvalidOperationException("The frame was not drawn.");
    }

    /// <summary>Where F12 puts its picture: "screenshots" in the user data folder, named by the time.</summary>
    private string ScreenshotPath()
    {
        string folder = Path.Combine(_world.UserDataPath, "screenshots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Runs one frame and writes it as a PNG file.</summary>
    public void SaveScreenshot(string path) => WriteScreenshot(Capture(), path);

    private static void WriteScreenshot(Platform.Rendering.Texture2D shot, string path)
    {
        unsafe
        {
            fixed (byte* p = shot.Rgba)
            {
                var image = new Image { Data = p, Width = shot.Width, Height = shot.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(image, path)) throw new IOException("The screenshot could not be written to " + path);
            }
        }
        Log.Info("Screenshot saved: " + path);
    }

    private void SyncScreen()
    {
        _world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        _world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void WindowEvents(World world, float dt)
    {
        SyncScreen();
        world.SetApplicationFocus(Raylib.IsWindowFocused());
        world.SetApplicationPause(Raylib.IsWindowMinimized());
        if (Raylib.WindowShouldClose()) world.RequestQuit();
        if (world.Input.GetKeyDown(KeyCode.F12))
        {
            _screenshotNext = true;
            RemoveWindowCapture();
        }
    }

    /// <summary>
    /// The window library has an F12 capture of its own compiled in, with no switch to turn it off:
    /// the frame end that brought this F12 in also wrote screenshotNNN.png into the folder the window
    /// was opened in (wherever the game was started from). Only a file of that name written since that
    /// frame end began is removed; the game's own picture goes to the user data folder.
    /// </summary>
    private static void RemoveWindowCapture()
    {
        if (s_presentStartedUtc == DateTime.MinValue) return;
        // File times come from a coarse clock that may lag this one by a tick.
        var since = s_presentStartedUtc - TimeSpan.FromMilliseconds(20);
        try
        {
            foreach (string path in Directory.EnumerateFiles(DesktopWindow.OpenedIn, "screenshot*.png"))
            {
                if (s_windowCaptureName.IsMatch(Path.GetFileName(path)) && File.GetLastWriteTimeUtc(path) >= since) File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The window library's own screenshot could not be removed from " + DesktopWindow.OpenedIn + ": " + e.Message);
        }
    }

    private void Draw(World world, float dt)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        try
        {
            _painter.PaintWorldCanvases(world);
            _renderer.Panels = _painter.Panels;
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _renderer.Render(world, width, height);
            _services.PaintUnderUI(world, width, height);
            _painter.Paint(world, width, height);
            _services.Paint(world, width, height);
            if (_captureNext || _screenshotNext)
            {
                _captureNext = false;
                _capture = ReadScreen();
            }
            if (_screenshotNext)
            {
                _screenshotNext = false;
                WriteScreenshot(_capture!, ScreenshotPath());
            }
        }
        finally
        {
            // A fault in one painter still presents the frame and polls the window's events.
            Raylib.EndScissorMode();
            s_presentStartedUtc = DateTime.UtcNow;
            Raylib.EndDrawing();
            _textures.EndFrame();
        }
    }

    private static unsafe Platform.Rendering.Texture2D ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var shot = new Platform.Rendering.Texture2D(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).CopyTo(shot.Rgba);
            return shot;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.RemoveHook(FramePhase.Input, _inputHook);
        _world.RemoveHook(FramePhase.Input, _services);
        _world.RemoveHook(FramePhase.Drawing, _drawHook);
        _world.RemoveHook(FramePhase.Input, _notifications);
        if (ReferenceEquals(_world.TextMeasurer, _fonts)) _world.TextMeasurer = new FixedAdvanceTextMeasurer();
        _world.Input.Source = null;
        _windowInput.Release();
        for (int i = _devices.Count - 1; i >= 0; i--)
        {
            try
            {
                _devices[i].Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _devices.Clear();
        _renderer.Dispose();
        _painter.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _window.Dispose();
    }

    private sealed class Hook : IFrameHook
    {
        private readonly Action<World, float> _run;

        public Hook(Action<World, float> run) => _run = run;

        public void Run(World world, float deltaTime) => _run(world, deltaTime);
    }
}
