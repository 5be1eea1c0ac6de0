/*
 * Checks the built talk scene by running it inside a GameWorld. Each test registers
 * TalkScene.Build under SceneNames.Talk, loads it and takes one step before it looks up any
 * component, because the lookups need the scene's objects to exist. The tests then press keys or
 * call a panel directly, step again and read the result from transforms, images or textures.
 */
using System;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Util;
using Velmora.Sample;
using Xunit;

namespace Game.Tests;

public sealed class TalkSceneTests
{
    [Fact]
    public void TheFreeCameraTakesSecondsToCrossTheTalkRoomNotAFractionOfOne()
    {
        using var g = new GameWorld();
        g.World.Scenes.Register(SceneNames.Talk, _ => TalkScene.Build());
        g.World.Scenes.Load(SceneNames.Talk);
        // A step of zero seconds brings the loaded scene up without letting game time pass, so
        // movement measured later starts from the scene's own layout.
        g.Step(0f);
        var player = EngineObject.FindObjectOfType<VelmoraPlayer>(true)!;
        // As after a choice: the conversation shows; the back-quote hides the chat and frees the camera.
        player.GameObject.SetActive(true);
        g.Step();
        g.Tap(KeyCode.BackQuote);
        g.Step();
        Assert.True(player.m_CameraController!.Enabled, "the camera should fly once the chat is hidden");

        var start = player.Transform.Position;
        g.Keys.SetKey(KeyCode.W, true);
        g.Run(1f);
        g.Keys.SetKey(KeyCode.W, false);
        // The half second after the key is released lets any remaining glide finish, so it counts
        // towards the distance.
        g.Run(0.5f);

        float walked = player.Transform.Position.Z - start.Z;
        Assert.InRange(walked, 1f, 2f);
        // The back wall stands at z = 3: a second's walk from where the player starts stays well inside.
        Assert.True(player.Transform.Position.Z < 2.5f, $"a second of W should leave the camera inside the room, it is at {player.Transform.Position}");
    }

    [Fact]
    public void TheBrowsersErrorBoxHidesTheWholeLoginPanelBehindIt()
    {
        using var g = new GameWorld();
        g.World.Scenes.Register(SceneNames.Talk, _ => TalkScene.Build());
        g.World.Scenes.Load(SceneNames.Talk);
        g.Step(0f);
        var canvas = EngineObject.FindObjectOfType<RuntimeCanvas>()!;
        canvas.Error("Init Failed", "The studio cannot be reached.");
        g.Step();

        var login = canvas.m_LoginPanel!.GetComponent<Image>()!;
        var box = canvas.m_LoadingPanel!.GetComponent<Image>()!;
        Assert.True(login.GameObject.ActiveInHierarchy && box.GameObject.ActiveInHierarchy, "the error box shows over the login");
        Assert.Equal(1f, box.Color.A);
        var behind = login.RectTransform.ScreenRect;
        var over = box.RectTransform.ScreenRect;
        // Each edge of the box must reach the login panel's edge or lie beyond it; equal edges
        // pass.
        Assert.True(over.X <= behind.X && over.Y <= behind.Y && over.XMax >= behind.XMax && over.YMax >= behind.YMax,
            $"the error box {over} should cover the login panel {behind}");
    }

    [Fact]
    public void ACharacterWithoutAPortraitShowsTheSmallPackagedDefaultOnItsCard()
    {
        using var g = new GameWorld();
        var file = System.IO.Path.Combine(AppContext.BaseDirectory, "content", VelmoraSettings.k_DefaultThumbnailPath + ".png");
        // The range is in bytes, 100 to 8192 inclusive, so an empty file fails as well as a large
        // one.
        Assert.InRange(new System.IO.FileInfo(file).Length, 100, 8 * 1024);
        g.World.Scenes.Register(SceneNames.Talk, _ => TalkScene.Build());
        g.World.Scenes.Load(SceneNames.Talk);
        g.Step(0f);
        var portrait = VelmoraAI.Settings!.DefaultThumbnail;
        Assert.NotNull(portrait);
        Assert.Equal((96, 96), (portrait!.Width, portrait.Height));

        var chooser = EngineObject.FindObjectOfType<CharacterChooserPanel>(true)!;
        chooser.GameObject.SetActive(true);
        chooser.Spawn(new VelmoraCharacterData { characterName = "Ann", brain = "workspaces/a/characters/ann" });
        g.Step();
        var card = EngineObject.FindObjectOfType<CharacterChooser>()!;
        // Same compares references: the card must hold the very texture the settings gave, not an
        // equal picture loaded again.
        Assert.Same(portrait, card.m_Image!.Texture);
    }
}
