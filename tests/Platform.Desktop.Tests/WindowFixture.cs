using System;
using System.Collections.Concurrent;
using System.IO;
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
    private readonly VirtualDisplay _display;

    public WindowFixture()
    {
        VirtualDisplay.SetEnvironment("ALSA_CONFIG_PATH", Path.Combine(AppContext.BaseDirectory, "fixtures", "alsa-null.conf"));
        _display = VirtualDisplay.Ensure(endWithLastClient: true);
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

    internal static string? FindOnPath(string name) => VirtualDisplay.FindOnPath(name);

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
        _display.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
