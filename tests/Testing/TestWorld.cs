using System;
using System.Collections.Generic;
using System.IO;
using Platform;

namespace Testing;

/// <summary>
/// A fresh world for one test: a manual clock, a temporary folder of its own for user data, and a
/// recorder of the log lines; disposed after the test, folder and all. The kit's and the game's test
/// worlds extend it.
/// </summary>
public class TestWorld : IDisposable
{
    private readonly Action<LogLevel, string> _onLog;
    private readonly bool _restoreConsole;
    private readonly bool _consoleWas;

    public TestWorld()
        : this("platform-tests")
    {
    }

    /// <param name="area">The folder under the temporary folder that holds the worlds of one kind of test.</param>
    /// <param name="userData">
    /// The user data folder inside this world's folder, made at once; none: the world's folder itself,
    /// made when something is first stored.
    /// </param>
    /// <param name="restoreConsole">Puts the log's console output back as it was on Dispose (it stays off otherwise).</param>
    /// <param name="clockStart">The manual clock's first date; none: the clock's own fixed date.</param>
    protected TestWorld(string area, string? userData = null, bool restoreConsole = false, DateTime? clockStart = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), area, Guid.NewGuid().ToString("N"));
        UserData = userData == null ? Folder : Path.Combine(Folder, userData);
        if (userData != null) Directory.CreateDirectory(UserData);
        _restoreConsole = restoreConsole;
        _consoleWas = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        _onLog = (level, text) =>
        {
            lock (Lines) Lines.Add((level, text));
        };
        Log.Logged += _onLog;
        Clock = new ManualClock(clockStart);
        World = new World(Clock) { UserDataPath = UserData };
    }

    public World World { get; }

    public ManualClock Clock { get; }

    /// <summary>This world's temporary folder, deleted on Dispose.</summary>
    public string Folder { get; }

    public string UserData { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds, advancing the clock alike.</summary>
    public void Step(float dt = 0.02f, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            World.Step(dt);
        }
    }

    public void Dispose()
    {
        Ending();
        Log.Logged -= _onLog;
        if (_restoreConsole) Log.ConsoleEnabled = _consoleWas;
        World.Dispose();
        Ended();
        try
        {
            if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs first on Dispose, while the world still steps and the log is still recorded.</summary>
    protected virtual void Ending()
    {
    }

    /// <summary>Runs on Dispose once the world is gone, before its folder is deleted.</summary>
    protected virtual void Ended()
    {
    }
}
