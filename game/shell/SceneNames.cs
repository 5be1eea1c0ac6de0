namespace Game.Shell;

/// <summary>
/// The names the game's scenes are registered and loaded by: the menus load them, the scenes
/// (<c>Game.Scenes.GameScenes</c>) register their builders under them.
/// </summary>
public static class SceneNames
{
    public const string Menu = "menu";
    public const string Level1 = "level1";
    public const string Talk = "talk";
    public const string Puzzle = "puzzle";
}
