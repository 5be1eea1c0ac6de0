/*
 * Runs the game from its menu scene and returns the host's result as the exit code, or 1 after
 * logging an exception.
 */
using System;
using System.IO;
using Game.Scenes;
using Platform;
using Platform.Desktop;

namespace Game;

public static class Program
{
    public static int Main()
    {
        using var world = new World();
        Log.OpenFile(Path.Combine(world.UserDataPath, "engine.log"));
        try
        {
            GameScenes.Register(world);
            // Disposed on leaving the try block, so the log is still open while the host shuts
            // down.
            using var host = new DesktopHost(world, new DesktopOptions { Title = "Game" });
            world.Scenes.Load(GameScenes.Menu);
            return host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
        finally
        {
            DesktopWindow.Close();
            Log.CloseFile();
        }
    }
}
