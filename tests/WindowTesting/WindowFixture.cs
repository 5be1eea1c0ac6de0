using System;
using System.Collections.Concurrent;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Platform.Desktop;

namespace WindowTesting;

/// <summary>
/// One real window for the whole test run, on its own thread (the GL context belongs to the thread
/// that opened it). Without a DISPLAY it starts its own Xvfb. Sound and microphone go to ALSA's null
/// device (a configuration written into a temporary folder of the run), so the output and capture
/// paths really run and stay silent; the null device records faster than real time, as some virtual
/// devices do. Every test body runs on the window thread with a
/// hard time limit. Each test assembly shares it through a collection of its own (xunit finds a
/// collection's definition only in the assembly whose tests use it).
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string Title = "Desktop Tests";
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> _work = new();
    private readonly Thread _thread;
    private readonly VirtualDisplay _display;
    private readonly string _alsaFolder = Path.Combine(Path.GetTempPath(), "window-tests-alsa-" + Guid.NewGuid().ToString("N"));
    private DesktopWindow? _window;

    public WindowFixture()
    {
        Directory.CreateDirectory(_alsaFolder);
        string alsa = Path.Combine(_alsaFolder, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        VirtualDisplay.SetEnvironment("ALSA_CONFIG_PATH", alsa);
        _display = VirtualDisplay.Ensure(endWithLastClient: true);
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        Run(() => _window = DesktopWindow.Open(new DesktopOptions { Title = Title, Width = 1280, Height = 720 }));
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

    public static string? FindOnPath(string name) => VirtualDisplay.FindOnPath(name);

    public void Dispose()
    {
        try
        {
            Run(() => _window?.Dispose(), TimeSpan.FromSeconds(10));
        }
        catch (TimeoutException)
        {
        }
        _work.CompleteAdding();
        // A body still running past its limit keeps the queue; the window thread then ends with the process.
        if (_thread.Join(TimeSpan.FromSeconds(10))) _work.Dispose();
        _display.Dispose();
        try
        {
            Directory.Delete(_alsaFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
