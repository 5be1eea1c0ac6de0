/*
 * Plays the first level in a window and checks the flashlight's cone, pointer capture, the pause
 * menu with its adverts, and the first-start intro. Each test points the world at its own
 * temporary data folder, registers the scenes, loads the level, runs a few frames and takes the
 * level's parts from Level1Scene.Last. Two tests act through real pointer and key events and pass
 * WithDevices for that; the flashlight test sets its key on the input device instead. Results are
 * read from captured pixels, view directions and object state.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Desktop;
using Platform.Services;
using Platform.UI;
using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The collection supplies the WindowFixture that the constructor hands to the base class, so the
/// window setup belongs to the collection and not to a single test.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LevelWindowTests : WindowTest
{
    public LevelWindowTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>Saves the frame as LEVEL_SHOT-<paramref name="name"/>.png when that variable names a path prefix.</summary>
    private static void Keep(DesktopHost host, string name)
    {
        // An unset and an empty variable both fail the length pattern, so an ordinary run writes
        // nothing. With the prefix out/run, the name dark gives out/run-dark.png.
        if (Environment.GetEnvironmentVariable("LEVEL_SHOT") is { Length: > 0 } prefix) host.SaveScreenshot(prefix + "-" + name + ".png");
    }

    [Fact]
    public void TheLevelIsDarkUntilTheFlashlightCutsAConeDownTheCorridor()
    {
        InWindow((world, host) =>
        {
            // A new GUID for each run keeps saved preferences, such as the launch count set below,
            // from carrying over between runs.
            string data = Path.Combine(Path.GetTempPath(), "level-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            Preferences.SetInt("Timeslaunched", 1);   // not the first start: no intro over the view
            try
            {
                GameScenes.Register(world);
                world.Scenes.Load(SceneNames.Level1);
                Frames(host, 4);
                var level = Level1Scene.Last!;
                Keep(host, "start");
                level.StartPanel.SetActive(false);
                // With the enemy inactive, nothing but the flashlight should change the brightness
                // between the two captures.
                level.Enemy.Enemy.SetActive(false);

                // Down the unlit corridor (past its scare), looking at its far end three and a half metres ahead.
                var facing = Rotations.Euler(0f, 90f, 0f);
                level.Player.Player.Transform.SetPositionAndRotation(new Vector3(10.4f, 0f, 9.8f), facing);
                level.Player.CameraObject.Transform.Rotation = facing;
                Frames(host, 4);
                var shot = host.Capture();
                Keep(host, "dark");
                // The same centre point is measured again after the light comes on, so the dark
                // and lit values describe one spot on the end wall.
                int cx = shot.Width / 2, cy = shot.Height / 2;
                float dark = Pixels.MeanLuma(shot, cx, cy, 8);
                Assert.True(dark < 0.05f, $"the corridor should be dark without the flashlight, its centre was {dark:0.000}");

                level.Player.Flashlight.EnableInventory();
                // The key is held for two frames so that the input is seen as pressed, then
                // released; the light itself comes on later, once the flashlight has been raised.
                world.Input.Device.SetKey(KeyCode.F, true);
                Frames(host, 2);
                world.Input.Device.SetKey(KeyCode.F, false);
                // Waits at most 90 frames and leaves early when the spot light is on. Running out
                // is not an error here; the assertion after it reports the failure.
                for (int i = 0; i < 90 && !level.Player.FlashlightSpot.Enabled; i++) host.RunFrame();
                Frames(host, 10);
                Assert.True(level.Player.FlashlightSpot.Enabled, "raising the flashlight should switch its light on");
                shot = host.Capture();
                Keep(host, "lit");

                float lit = Pixels.MeanLuma(shot, cx, cy, 8);
                // Well outside the cone: the ceiling and floor close to the player, above and below the far wall.
                float above = Pixels.MeanLuma(shot, cx, shot.Height - 40, 8);
                // Rows count from the bottom of the picture, so 40 is near the floor and Height -
                // 40 near the ceiling. This sample is also moved a quarter of the width to the
                // right of the centre.
                float below = Pixels.MeanLuma(shot, cx + shot.Width / 4, 40, 8);
                Assert.True(lit > 0.2f, $"the cone should light the corridor's end wall, its centre was {lit:0.000}");
                Assert.True(above < 0.06f && below < 0.06f, $"outside the cone the corridor should stay dark, was {above:0.000} above and {below:0.000} below");
                // Adds a relative test to the fixed limits: with 0.05 outside, the centre must
                // exceed 0.25, so the floor of 0.2 alone would not do. Below 0.04 outside, the
                // fixed floor is the stricter of the two.
                Assert.True(lit > 5f * Math.Max(above, below), $"the cone should stand out of the dark: centre {lit:0.000}, outside {above:0.000} / {below:0.000}");
            }
            finally
            {
                // A missing folder also raises an IOException subclass, so neither that nor a file
                // still in use replaces the test's own result.
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException)
                {
                }
            }
        });
    }

    /// <summary>
    /// Angle between two directions, whatever their lengths: perpendicular vectors have a dot
    /// product of 0 and give 90. The clamp matters for nearly equal directions, where rounding can
    /// push the dot product just past 1; Acos would then return NaN, and every "less than" check on
    /// it would fail.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    // The start panel leaves the pointer free; its OK brings the controls up and captures the pointer.
    private static void CloseStartPanel(World world, DesktopHost host, Level1Parts level)
    {
        // Single throws unless exactly one button reads OK, so a changed panel fails here and not
        // at a tap in the wrong place.
        var ok = level.StartPanel.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == "OK");
        Tap(world, host, ok.RectTransform.ScreenRect.Center);
        FramesUntil(host, () => world.Input.CursorLockState == CursorLockMode.Locked, "the pointer to be captured once the start panel closes");
        // Lets 30 more frames pass after the capture, so a view jump caused by it would have shown
        // before the caller compares directions.
        Frames(host, 30);
    }

    [Fact]
    public void TheLevelOpensFacingItsAuthoredWayAndOnlyACapturedPointerTurnsTheView()
    {
        string data = Path.Combine(Path.GetTempPath(), "level-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            InWindow((world, host) =>
            {
                world.UserDataPath = data;
                Preferences.SetInt("Timeslaunched", 1);   // not the first start: no intro over the view
                GameScenes.Register(world);
                world.Scenes.Load(SceneNames.Level1);
                Frames(host, 4);
                var level = Level1Scene.Last!;
                var camera = level.Player.CameraObject.Transform;
                // Taken before the start panel is closed, so it is the direction the level opened
                // with. Each later angle in this test is measured against it, including the one
                // after the reload.
                var authored = camera.Forward;

                CloseStartPanel(world, host, level);
                Assert.True(Degrees(authored, camera.Forward) < 1f, $"the capture should not turn the view; it turned {Degrees(authored, camera.Forward):0.0} degrees");
                Assert.False(world.Input.Touch.Visible, "keyboard and mouse play shows no touch controls");

                // Tab frees the pointer: the touch controls show, and moving it across the window turns nothing.
                XdoTool("key Tab");
                FramesUntil(host, () => world.Input.CursorLockState == CursorLockMode.None, "Tab to free the pointer");
                Frames(host, 2);
                Assert.True(world.Input.Touch.Visible, "a free pointer may use the touch controls");
                // Two opposite corners and a point near the bottom middle make long moves in both
                // axes, which would turn the view well past one degree if the free pointer still
                // steered it.
                foreach (var point in new[] { new Vector2(40f, 40f), new Vector2(world.ScreenWidth - 40f, world.ScreenHeight - 40f), new Vector2(world.ScreenWidth * 0.5f, 60f) })
                {
                    MoveMouse(world, host, point);
                }
                Frames(host, 10);
                Assert.True(Degrees(authored, camera.Forward) < 1f, $"a free pointer should not turn the view; it turned {Degrees(authored, camera.Forward):0.0} degrees");
                // The shown touch controls work with the mouse: "Run" holds the running key.
                var run = EngineObject.FindObjectsOfType<TouchButton>().Single(b => b.GameObject.Name == "Touch Run");
                MoveMouse(world, host, ((RectTransform)run.Transform).ScreenRect.Center);
                // Pressed without releasing, because the control has to hold its key for as long
                // as the button is down; the release follows after the check.
                MouseButton(world, host, down: true);
                Frames(host, 2);
                Assert.True(world.Input.GetKey(InteractionSystem.InputManager.instance!.running), "the touch control should hold its key");
                MouseButton(world, host, down: false);
                Frames(host, 2);
                Assert.True(Degrees(authored, camera.Forward) < 1f, "using the touch controls with a free pointer should not turn the view");

                // Captured again, the pointer looks around.
                XdoTool("key Tab");
                FramesUntil(host, () => world.Input.CursorLockState == CursorLockMode.Locked, "Tab to capture the pointer again");
                Frames(host, 10);
                Assert.True(Degrees(authored, camera.Forward) < 1f, $"capturing again should not turn the view; it turned {Degrees(authored, camera.Forward):0.0} degrees");
                // A relative move, 150 across and 0 vertically, since a captured pointer has no
                // meaningful position to move to. Waiting for more than 5 degrees also leaves the
                // view clearly off its opening direction, so the check after the reload cannot
                // pass merely because the old view was kept.
                XdoTool("mousemove_relative -- 150 0");
                FramesUntil(host, () => Degrees(authored, camera.Forward) > 5f, "a captured pointer's move to turn the view");

                // A reload opens the level facing the same way as the fresh start did.
                XdoTool("key F5");
                // Loading puts a new object in Level1Scene.Last. The level and camera variables
                // still refer to the old one, so everything after this goes through the newly read
                // parts.
                FramesUntil(host, () => !ReferenceEquals(Level1Scene.Last, level), "F5 to reload the level");
                Frames(host, 4);
                var reloaded = Level1Scene.Last!;
                CloseStartPanel(world, host, reloaded);
                var after = reloaded.Player.CameraObject.Transform.Forward;
                Assert.True(Degrees(authored, after) < 1f, $"the reloaded level should face as the fresh one did; they differ by {Degrees(authored, after):0.0} degrees");
            }, WithDevices);
        }
        finally
        {
            // Runs after InWindow has returned, so the folder is deleted only when the test body
            // is done with it.
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Finds a button by its exact caption. A button without text compares as null and is passed
    /// over; no match, or two, makes Single throw.
    /// </summary>
    private static Button Labelled(GameObject panel, string label) =>
        panel.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == label);

    // Escape pauses; the pause's interstitial is closed by its own button, which presses nothing beneath.
    private static INativeAdView Pause(World world, DesktopHost host, GameObject pausePanel, SimulatedAdvertising ads)
    {
        XdoTool("key Escape");
        FramesUntil(host, () => pausePanel.ActiveSelf, "Escape to pause");
        // The advert is awaited separately from the panel because it may come some frames later.
        // On a timeout, the state callback adds the calls the advertising service received.
        FramesUntil(host, () => ads.Showing is not null, "the pause's interstitial", state: () => string.Join(", ", ads.Calls));
        Frames(host, 10);
        var close = ServicePainter.CloseButton(world.ScreenWidth);
        // The painter's rectangle measures y from the top while taps measure it from the bottom,
        // hence the flip. In a window 720 high, a button at y 20 with height 40 has its centre 40
        // below the top, so the tap goes to 680.
        Tap(world, host, new Vector2(close.X + close.Width * 0.5f, world.ScreenHeight - (close.Y + close.Height * 0.5f)));
        FramesUntil(host, () => ads.Showing is null, "Close to end the interstitial");
        Assert.True(pausePanel.ActiveSelf, "closing the advert should leave the pause menu up");
        FramesUntil(host, () => ads.NativeViews.Any(v => v.IsVisible), "the native advert of the pause");
        Frames(host, 2);
        // Single also checks that no second native advert is visible; callers use the returned
        // view to follow its placement and hiding.
        return ads.NativeViews.Single(v => v.IsVisible);
    }

    [Fact]
    public void ThePauseMenuAndItsLoadingBarStayVisibleAndUsableOverTheNativeAdvert()
    {
        string data = Path.Combine(Path.GetTempPath(), "level-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            InWindow((world, host) =>
            {
                world.UserDataPath = data;
                Preferences.SetInt("Timeslaunched", 1);
                GameScenes.Register(world);
                // The advertising manager comes with the menu and stays for the level.
                world.Scenes.Load(SceneNames.Menu);
                // The cast is needed for the simulated service's own members, such as Showing and
                // Calls, and throws if another service is registered.
                var ads = (SimulatedAdvertising)world.GetFeature<ServiceRegistry>().Advertising;
                FramesUntil(host, () => ads.IsPrivacyDialogVisible, "the privacy dialog");
                // The dialog is dismissed before the level loads, so it is not left open during
                // the later taps.
                ads.DismissPrivacyDialog();
                world.Scenes.Load(SceneNames.Level1);
                Frames(host, 4);
                var level = Level1Scene.Last!;
                var pausePanel = level.Player.Controller.pausepanel!;
                CloseStartPanel(world, host, level);

                var native = Pause(world, host, pausePanel, ads);
                // Placed at the top centre, sized with the window: half its height.
                var rect = ServicePainter.NativeRect(native, world.ScreenWidth, world.ScreenHeight);
                Assert.Equal(0f, rect.Y);
                // The last argument is a tolerance of one pixel, which allows for rounding when
                // the window size is odd.
                Assert.Equal(world.ScreenWidth * 0.5f, rect.X + rect.Width * 0.5f, 1f);
                Assert.Equal(world.ScreenHeight * 0.5f, rect.Height, 1f);

                // "Resume" lies where the advert is, and is drawn over it in its own colour.
                var resume = Labelled(pausePanel, "Resume");
                var centre = resume.RectTransform.ScreenRect.Center;
                // Turns the button's centre into the advert's top-down y and requires it to lie
                // within the advert's height; otherwise the colour check below would say nothing
                // about drawing order.
                Assert.InRange(world.ScreenHeight - centre.Y, rect.Y, rect.Y + rect.Height);
                var shot = host.Capture();
                var fill = resume.GetComponent<Image>()!.Color;
                var seen = Pixels.At(shot, (int)resume.RectTransform.ScreenRect.X + 6, (int)centre.Y);
                // Compares red and green with a margin of 0.08: a fill of 0.50 accepts values
                // between 0.42 and 0.58.
                Assert.True(Math.Abs(seen.R - fill.R) < 0.08f && Math.Abs(seen.G - fill.G) < 0.08f, $"Resume should show in its colour over the advert, found {seen}");
                // The tap lands where the advert also lies, so the panel closing shows that the
                // button, and not the advert, received it.
                Tap(world, host, centre);
                FramesUntil(host, () => !pausePanel.ActiveSelf, "Resume to close the pause menu");
                Assert.False(native.IsVisible, "resuming hides the native advert");

                // Paused again, "Menu" starts the timed load; its bar is drawn while the advert shows.
                native = Pause(world, host, pausePanel, ads);
                Tap(world, host, Labelled(pausePanel, "Menu").RectTransform.ScreenRect.Center);
                var menu = pausePanel.GetComponent<Game.Shell.pausemenu>()!;
                FramesUntil(host, () => menu.loadingpanel!.ActiveSelf, "Menu to start the load");
                Assert.True(native.IsVisible, "the native advert stays while the pause menu loads");
                var bar = menu.loadingslider!.RectTransform.ScreenRect;
                shot = host.Capture();
                // Read four pixels inside the right end as soon as the loading panel is up, before
                // the bar's fill should have got that far. The lower limit on red rules out plain
                // black.
                var track = Pixels.At(shot, (int)bar.XMax - 4, (int)bar.Center.Y);
                Assert.True(track.R > 0.1f && track.R < 0.3f && track.G < 0.1f, $"the loading bar's dark red track should show at its right end, found {track}");
            }, WithDevices);
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void OnTheFirstStartTheIntroTitleShowsOverTheFirstHintUntilTheClipEnds()
    {
        InWindow((world, host) =>
        {
            // The launch count is deliberately not set here: with an empty data folder the level
            // treats this as the first start and plays the intro.
            string data = Path.Combine(Path.GetTempPath(), "level-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            // Set before the level loads, because loading builds the intro and its player.
            world.GetFeature<ServiceRegistry>().Video = new PacedVideoBackend();
            try
            {
                GameScenes.Register(world);
                world.Scenes.Load(SceneNames.Level1);
                Frames(host, 4);
                var level = Level1Scene.Last!;
                var intro = level.Player.Hud.Intro;
                Assert.True(intro.intro.ActiveSelf, "the first start plays the intro");
                // The clip's title burns in from 0.8 s; the hint panel has opened by then.
                for (int i = 0; i < 600 && intro.Player.Time < 1.6; i++) world.Step(1f / 30f);
                Assert.True(level.StartPanel.ActiveInHierarchy, "the first hint is up beneath the intro");
                // The loop above steps the world directly at a fixed 1/30 second, so the clip's
                // time does not depend on the window's speed. A host frame is then needed to bring
                // the window's picture up to date before the capture.
                host.RunFrame();
                var shot = host.Capture();
                Keep(host, "intro");
                Assert.True(HasRedTitle(shot), "the intro's red title should show in the middle of the window, over every panel");

                // Allows up to 600 steps, 20 seconds of world time, so a clip that never ends
                // fails the next assertion and does not hang the test.
                for (int i = 0; i < 600 && intro.intro.ActiveSelf; i++) world.Step(1f / 30f);
                Assert.False(intro.intro.ActiveSelf, "the intro ends with its clip");
                host.RunFrame();
                Keep(host, "after-intro");
                // The hint that waited beneath is what shows now: its red heading.
                var heading = System.Linq.Enumerable.First(level.StartPanel.GetComponentsInChildren<Platform.UI.Text>(), t => t.Text == "Wake up");
                // A null extent means that no pixel inside the heading's rectangle matched the red
                // test.
                Assert.True(Pixels.Extent(host.Capture(), heading.RectTransform.ScreenRect, c => c.R > 0.5f && c.G < 0.25f) is not null, "once the intro is over the first hint shows");
            }
            finally
            {
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException)
                {
                }
            }
        });
    }

    /// <summary>
    /// Counts red samples on every second row and column and needs more than 20, so a few stray red
    /// pixels do not pass for the title. At 1280 by 720 it reads rows 288 to 430 and columns 320 to
    /// 958, which is 72 by 320 samples, or 23040.
    /// </summary>
    private static bool HasRedTitle(Platform.Rendering.Texture2D shot)
    {
        int red = 0;
        // The title's own band across the middle: clear of the hint's red heading and buttons.
        for (int y = shot.Height * 2 / 5; y < shot.Height * 3 / 5; y += 2)
        {
            for (int x = shot.Width / 4; x < shot.Width * 3 / 4; x += 2)
            {
                var c = Pixels.At(shot, x, y);
                if (c.R > 0.45f && c.G < 0.2f && c.B < 0.2f) red++;
            }
        }
        return red > 20;
    }
}
