using System;
using System.Collections.Generic;
using System.Linq;
using Platform;

namespace Game.Scenes;

/// <summary>The game's scenes by name; the program opens <see cref="Menu"/> unless told another.</summary>
public static class GameScenes
{
    /// <summary>The game's name, as its intro clip shows it: the menu's title and the window's.</summary>
    public const string GameName = "IT WAKES";

    public const string Menu = "menu";
    public const string Level1 = "level1";
    public const string Talk = "talk";
    public const string Puzzle = "puzzle";

    private static readonly (string Name, Action Build)[] s_Scenes =
    {
        (Menu, MenuScene.Build),
        (Level1, Level1Scene.Build),
        (Talk, TalkScene.Build),
        (Puzzle, PuzzleScene.Build),
    };

    /// <summary>Every scene the program registers, in menu order.</summary>
    public static IEnumerable<string> Names => s_Scenes.Select(s => s.Name);

    public static void Register(World world)
    {
        foreach (var (name, build) in s_Scenes) world.Scenes.Register(name, _ => build());
    }
}
