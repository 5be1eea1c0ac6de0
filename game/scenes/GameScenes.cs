using System;
using System.Collections.Generic;
using System.Linq;
using Game.Shell;
using Platform;

namespace Game.Scenes;

/// <summary>The game's scenes by name, registered under <see cref="SceneNames"/>; the program opens <see cref="SceneNames.Menu"/> unless told another.</summary>
public static class GameScenes
{
    /// <summary>The game's name, as its intro clip shows it: the menu's title and the window's.</summary>
    public const string GameName = "IT WAKES";

    private static readonly (string Name, Action Build)[] s_Scenes =
    {
        (SceneNames.Menu, MenuScene.Build),
        (SceneNames.Level1, Level1Scene.Build),
        (SceneNames.Talk, TalkScene.Build),
        (SceneNames.Puzzle, PuzzleScene.Build),
    };

    /// <summary>Every scene the program registers, in menu order.</summary>
    public static IEnumerable<string> Names => s_Scenes.Select(s => s.Name);

    public static void Register(World world)
    {
        foreach (var (name, build) in s_Scenes) world.Scenes.Register(name, _ => build());
    }
}
