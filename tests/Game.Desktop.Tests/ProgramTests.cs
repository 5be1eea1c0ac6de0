/*
 * Checks that `Program.Main` refuses bad scene arguments with exit code 2 and a list of scenes on
 * the error stream, and that the menu's title and the window's title are the same name.
 */
using System;
using System.IO;
using System.Linq;
using Game.Scenes;
using Game.Shell;
using Platform.UI;
using Xunit;

namespace Game.Desktop.Tests;

public class ProgramTests
{
    /// <summary>
    /// The rows cover an unknown name, a known name in the wrong case, and two names that are each
    /// valid alone.
    /// </summary>
    [Theory]
    [InlineData("nowhere")]
    [InlineData("Talk")]
    [InlineData("talk", "menu")]
    public void AnUnknownSceneOrMoreThanOneNameIsRefusedWithTheListOfScenes(params string[] args)
    {
        var error = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            // `Console.Error` belongs to the whole process, so it is put back even when the
            // assertion fails.
            Console.SetError(error);
        }
        Assert.Contains("scenes: menu, level1, talk, puzzle", captured.ToString());
    }

    [Fact]
    public void TheMenuAndTheWindowCarryTheNameTheIntroShows()
    {
        using var g = new GameWorld();
        g.World.Scenes.Register(SceneNames.Menu, _ => MenuScene.Build());
        g.World.Scenes.Load(SceneNames.Menu);
        g.Step();
        var title = g.World.Objects.Single(o => o.Name == "Title").GetComponent<Text>()!.Text;
        Assert.Equal("IT WAKES", title);
        Assert.Equal(title, Program.WindowOptions.Title);
    }
}
