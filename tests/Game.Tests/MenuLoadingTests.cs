/*
 * Checks the loading countdowns, adverts and panels of the menu, pause, tutorial and conversation
 * screens against a GameWorld that records advert calls and log lines. Tests of the menu itself
 * start with OpenMenu, which loads the real menu scene; the level and conversation tests start
 * with StartFacade, which sets up just the advertising component. Both register the scenes first,
 * so that a later button press has something to load. RunUntilSceneChanges then measures in frames
 * when a load activates and when its interstitial was logged.
 */
using System.Linq;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.UI;
using Xunit;

namespace Game.Tests;

public sealed class MenuLoadingTests
{
    // The menu as the game builds it; the two other scenes are stand-ins with a marker object.
    private static void RegisterScenes(GameWorld g)
    {
        g.World.Scenes.Register(SceneNames.Menu, _ => MenuScene.Build());
        g.World.Scenes.Register(SceneNames.Level1, _ => new GameObject("level marker"));
        g.World.Scenes.Register(SceneNames.Talk, _ => new GameObject("talk marker"));
    }

    /// <summary>
    /// The same dt drives the start-up frames. Records are cleared last, so tests can compare the
    /// advert calls and log lines with exact lists that hold nothing from start-up.
    /// </summary>
    private static menumanager OpenMenu(GameWorld g, float dt = 0.02f)
    {
        RegisterScenes(g);
        g.World.Scenes.Load(SceneNames.Menu);
        g.Step(dt, 3); // built, started, the advertising service is up
        g.ClearRecords();
        return menumanager.instance!;
    }

    private static RectTransform NewCanvas() => new GameObject("Level Canvas").AddComponent<Canvas>().RectTransform;

    /// <summary>
    /// Matches the label exactly, capitals included, and First throws when no button carries it.
    /// Objects without a Button yield null and are skipped.
    /// </summary>
    private static Button FindButton(GameWorld g, string label)
        => g.World.Objects.Select(o => o.GetComponent<Button>()).First(b => b is not null && b.GetComponentInChildren<Text>()!.Text == label)!;

    /// <summary>Steps until the active scene changes; returns the seconds stepped and whether "Inter" was logged before that frame, in it.</summary>
    private static (float Seconds, int InterFrame, int ActivationFrame) RunUntilSceneChanges(GameWorld g, float dt, float limit)
    {
        // Scenes are compared by reference, not by name, because reloading the menu from the menu
        // gives a new scene with the same name.
        var before = g.World.Scenes.ActiveScene;
        int frames = 0, interFrame = -1;
        while (frames * dt < limit)
        {
            g.Step(dt);
            frames++;
            // The log is read before the scene check, so an interstitial logged in the activating
            // frame gets that frame's number. Frames count from 1, and -1 means it was not logged.
            if (interFrame < 0 && g.Logged().Contains("Inter")) interFrame = frames;
            if (!ReferenceEquals(g.World.Scenes.ActiveScene, before)) return (frames * dt, interFrame, frames);
        }
        // Infinite seconds make a caller's upper bound fail when no scene change came within the
        // limit.
        return (float.PositiveInfinity, interFrame, -1);
    }

    [Theory]
    [InlineData("PLay", "level1")]
    [InlineData("Talk", "talk")]
    public void AMenuButtonRequestsAnInterstitialShowsItPastHalfWayAndHoldsItsSceneForTenSeconds(string label, string scene)
    {
        using var g = new GameWorld();
        var menu = OpenMenu(g);
        FindButton(g, label).Press();
        Assert.Equal(new[] { "Load Interstitial" }, g.Ads.Calls);
        Assert.True(menu.loadingpanel!.ActiveSelf, "the loading panel should show as soon as the load starts");

        // The bar fills over ten seconds: 4.9 s is about 0.49, still short of half, and the next
        // 0.2 s brings it to about 0.51, where the interstitial is due.
        g.Run(4.9f);
        Assert.DoesNotContain("Inter", g.Logged());
        g.Run(0.2f);
        Assert.Single(g.Logged(), l => l == "Inter");
        Assert.Contains("Show Interstitial ''", g.Ads.Calls);
        Assert.True(menu.adspassed);

        // About 9.9 s have now passed, so the bar stands near 0.99 and the menu must still be the
        // active scene.
        g.Run(4.8f);
        Assert.Equal(SceneNames.Menu, g.World.Scenes.ActiveScene.Name);
        Assert.InRange(menu.loadingslider!.Value, 0.97f, 1f);
        var (seconds, _, _) = RunUntilSceneChanges(g, 0.02f, 1f);
        Assert.True(seconds <= 0.1f, $"the scene should activate when the 10 s countdown runs out, it took {seconds} s more");
        Assert.Equal(scene, g.World.Scenes.ActiveScene.Name);
        // Counted again after activation, to show that the second half of the bar brought no
        // further interstitial.
        Assert.Single(g.Logged(), l => l == "Inter");
    }

    [Theory]
    [InlineData(0.3125f, false)] // sixteen frames end the bar at exactly 0.5: no interstitial
    [InlineData(0.3f, true)]     // the last frame overshoots the countdown: the interstitial comes with the activation
    public void TheFiveSecondMenuLoadShowsItsInterstitialOnlyWhenTheLastFrameOvershoots(float dt, bool shown)
    {
        // The bar moves by dt / 10 a frame. Sixteen frames of 0.3125 s make exactly 5 s and a bar
        // of 0.5, which is not past half; with 0.3 s, sixteen frames make 4.8 s and the
        // seventeenth 5.1 s, so the bar reaches 0.51 in the frame that activates the scene.
        using var g = new GameWorld();
        var menu = OpenMenu(g, dt);
        menu.Menu();
        var (seconds, interFrame, activationFrame) = RunUntilSceneChanges(g, dt, 8f);
        // The upper bound allows one frame of overshoot, and the 1e-3 absorbs float rounding.
        Assert.InRange(seconds, 5f - 1e-3f, 5f + dt + 1e-3f);
        Assert.Equal(SceneNames.Menu, g.World.Scenes.ActiveScene.Name);
        if (shown) Assert.Equal(activationFrame, interFrame);
        else Assert.Equal(-1, interFrame);
    }

    [Fact]
    public void QuitEndsTheApplication()
    {
        using var g = new GameWorld();
        OpenMenu(g);
        FindButton(g, "Quit").Press();
        Assert.True(g.World.QuitRequested);
    }

    [Fact]
    public void ReturningToTheMenuKeepsTheOneAdvertisingFacadeAndTheOneNotificationTimer()
    {
        using var g = new GameWorld();
        RegisterScenes(g);
        // The menu is built anew on every pass, so its advertising and notification objects would
        // pile up to three if the later copies were kept. Records are not cleared here, because
        // the single Initialize comes from the first pass.
        for (int i = 0; i < 3; i++)
        {
            g.World.Scenes.Load(SceneNames.Menu);
            g.Step(0.02f, 3);
        }

        Assert.Single(g.World.Objects, o => o.GetComponent<adsmanager>() is not null);
        Assert.Single(g.World.Objects, o => o.GetComponent<Notification>() is not null);
        Assert.Single(g.Ads.Calls, c => c == "Initialize");
        Assert.Equal(2, g.Notifications.Pending.Count); // the first start's two; a second timer would have added two more
    }

    // A level-like start: the facade already kept from the menu, its service started.
    private static adsmanager StartFacade(GameWorld g)
    {
        RegisterScenes(g);
        var ads = new GameObject("Ads").AddComponent<adsmanager>();
        g.Step(0.02f, 2);
        g.ClearRecords();
        return ads;
    }

    [Fact]
    public void ThePauseMenuHidesTheNativeAdvertBeforeTheMenuActivatesAfterSixSeconds()
    {
        using var g = new GameWorld();
        var ads = StartFacade(g);
        // Filled in by the builder passed to g.Scene, which has to run before the next line uses
        // it.
        PauseMenuObjects pause = null!;
        g.Scene(() => pause = ShellUI.AddPauseMenu(NewCanvas()));
        pause.pausepanel.SetActive(true);
        ads.nativeAdView!.Load();
        g.Step();
        Assert.True(ads.nativeAdView.IsVisible);
        // Drops the calls made while loading the native advert, so the order checked at the end
        // covers just the menu load.
        g.ClearRecords();

        FindButton(g, "Menu").Press();
        g.Run(5.9f);
        Assert.True(ads.nativeAdView.IsVisible, "the native advert should stay during the countdown");
        // This load lasts 6 s but its bar still moves at a tenth a second: 5.9 s gives about 0.59.
        // It therefore passes half, and shows its interstitial, about a second before the menu
        // activates.
        Assert.InRange(pause.Loading.Bar.Value, 0.58f, 0.6f);
        var (seconds, _, _) = RunUntilSceneChanges(g, 0.02f, 1f);
        Assert.True(seconds <= 0.12f, $"the menu should activate 6 s after the press, {seconds} s late");
        Assert.Equal(SceneNames.Menu, g.World.Scenes.ActiveScene.Name);
        Assert.False(ads.nativeAdView.IsVisible);
        var calls = g.Ads.Calls;
        Assert.True(calls.IndexOf("Show Interstitial ''") < calls.IndexOf("Hide Native"), "the half-way interstitial comes before the native view is hidden: " + string.Join(", ", calls));
    }

    [Fact]
    public void TheFirstTutorialPanelHidesTheControlsAndItsMenuButtonLeavesAtOnceWithoutAdverts()
    {
        using var g = new GameWorld();
        StartFacade(g);
        tutopanel panel = null!;
        g.Scene(() =>
        {
            // Created before the panel, which is given no reference to it; the tag is what links
            // the two.
            new GameObject("Touch Controls") { Tag = tutopanel.ControlsTag };
            panel = ShellUI.AddTutorialPanel(NewCanvas(), "Move", "Walk with the stick.");
        });
        var controls = panel.controlspane!;
        Assert.False(controls.ActiveSelf, "an open tutorial panel should hide the touch controls");
        // The controls follow the panel's active state in both directions: closing it shows them,
        // reopening hides them.
        panel.GameObject.SetActive(false);
        Assert.True(controls.ActiveSelf);
        panel.GameObject.SetActive(true);

        panel.Menu();
        // A single frame is enough, since this button has no countdown, unlike the pause menu's.
        g.Step();
        Assert.Equal(SceneNames.Menu, g.World.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(g.Ads.Calls, c => c.Contains("Interstitial"));
    }

    [Fact]
    public void ClosingTheSecondTutorialPanelShowsTheControlsAndAnInterstitial()
    {
        using var g = new GameWorld();
        StartFacade(g);
        tutopanel1 panel = null!;
        g.Scene(() =>
        {
            new GameObject("Touch Controls") { Tag = tutopanel.ControlsTag };
            panel = ShellUI.AddTimedTutorialPanel(NewCanvas(), "Light", "Hold F to change the battery.");
        });
        Assert.False(panel.controlspane!.ActiveSelf);
        g.ClearRecords();
        FindButton(g, "OK").Press();
        Assert.True(panel.controlspane.ActiveSelf);
        // Compares the exact texts and their order: the interstitial is shown first, then another
        // is requested.
        Assert.Equal(new[] { "show Intertirtal", "Rerquest Intertirtal" }, g.Logged());
    }

    [Theory]
    [InlineData(24.9f, 0)]
    [InlineData(25.1f, 1)]
    [InlineData(59.9f, 1)]
    [InlineData(60.1f, 2)]
    [InlineData(95.1f, 3)]
    public void TheConversationSceneTimerShowsAnInterstitialAfter25SecondsThenEvery35(float after, int expected)
    {
        // Shows are due at 25 s, 25 + 35 = 60 s and 60 + 35 = 95 s. The cases lie 0.1 s to either
        // side of the first two and just after the third.
        using var g = new GameWorld();
        StartFacade(g);
        g.Scene(() => new GameObject("Talk Ads").AddComponent<talkamanager>());
        g.Run(after, 0.1f);
        Assert.Equal(expected, g.Logged().Count(l => l == "show Intertirtal"));
    }

    [Fact]
    public void TheConversationSceneCarriesTheAdvertTimer()
    {
        using var g = new GameWorld();
        StartFacade(g);
        // Replaces the marker scene that StartFacade registered under this name, so it must come
        // after that call and before Load.
        g.World.Scenes.Register(SceneNames.Talk, _ => TalkScene.Build());
        g.World.Scenes.Load(SceneNames.Talk);
        g.Run(25.2f, 0.1f);
        Assert.NotNull(EngineObject.FindObjectOfType<talkamanager>());
        Assert.Equal(1, g.Logged().Count(l => l == "show Intertirtal"));
    }
}
