using System;
using System.Collections.Generic;
using System.IO;
using Platform;

namespace Platform.Tests;

/// <summary>A fresh world with a manual clock, a temp user-data folder and a log recorder; disposed after the test.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly Action<LogLevel, string> _onLog;

    public TestWorld()
    {
        Clock = new ManualClock();
        World = new World(Clock);
        UserData = Path.Combine(Path.GetTempPath(), "platform-tests", Guid.NewGuid().ToString("N"));
        World.UserDataPath = UserData;
        _onLog = (level, text) =>
        {
            lock (Lines) Lines.Add((level, text));
        };
        Log.ConsoleEnabled = false;
        Log.Logged += _onLog;
    }

    public World World { get; }

    public ManualClock Clock { get; }

    public string UserData { get; }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/>, advancing the real clock alike.</summary>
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
        Log.Logged -= _onLog;
        World.Dispose();
        try
        {
            if (Directory.Exists(UserData)) Directory.Delete(UserData, true);
        }
        catch (IOException)
        {
        }
    }
}
