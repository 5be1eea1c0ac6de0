using System;
using System.IO;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Desktop;

namespace Game;

public static class Program
{
    /// <summary>The game's window, named as the menu and the intro name the game.</summary>
    public static DesktopOptions WindowOptions => new() { Title = GameScenes.GameName };

    /// <summary>Opens the menu, or the scene named by the first argument ("talk", "puzzle", ...).</summary>
    public static int Main(string[] args)
    {
        var scene = args.Length > 0 ? args[0] : SceneNames.Menu;
        using var world = new World();
        GameScenes.Register(world);
        if (args.Length > 1 || !world.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine("usage: Game [scene]   scenes: " + string.Join(", ", GameScenes.Names) + " (default " + SceneNames.Menu + ")");
            return 2;
        }
        Log.OpenFile(Path.Combine(world.UserDataPath, "engine.log"));
        try
        {
            // The host opens the window and closes it again when it is disposed.
            using var host = new DesktopHost(world, WindowOptions);
            world.Scenes.Load(scene);
            return host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
