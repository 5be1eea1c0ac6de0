using Platform;

namespace Game.Scenes;

/// <summary>The game's scenes by name; the program opens <see cref="Menu"/>.</summary>
public static class GameScenes
{
    public const string Menu = "menu";
    public const string Level1 = "level1";
    public const string Talk = "talk";

    public static void Register(World world)
    {
        world.Scenes.Register(Menu, _ => MenuScene.Build());
        world.Scenes.Register(Level1, _ => PlaceholderScene.Build("The level opens here soon."));
        world.Scenes.Register(Talk, _ => PlaceholderScene.Build("The conversation opens here soon."));
    }
}
