/*
 * Checks by captured pixels what the player sees in the first level: the corridor stays dark until
 * the flashlight lights it, and on a first start the intro covers the first hint until its clip
 * ends. Both tests point the world at a fresh temporary folder, register and load the scenes, run
 * a few frames and then reach the objects through Level1Scene.Last. They drive input or time,
 * capture the window, compare brightness or colour, and delete the folder in a finally block. Keep
 * can save the same moments as pictures.
 */
using System;
using System.IO;
using System.Numerics;
using Game.Scenes;
using Platform.Services;
using Xunit;

namespace Platform.Desktop.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another and hands them the shared window
/// fixture, so their tests do not draw into the window at the same time.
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
        // The pattern rejects both an unset and an empty variable, so an ordinary run writes
        // nothing. The prefix "shots/a" and the name "dark" give "shots/a-dark.png".
        if (Environment.GetEnvironmentVariable("LEVEL_SHOT") is { Length: > 0 } prefix) host.SaveScreenshot(prefix + "-" + name + ".png");
    }

    [Fact]
    public void TheLevelIsDarkUntilTheFlashlightCutsAConeDownTheCorridor()
    {
        InWindow((world, host) =>
        {
            string data = Path.Combine(Path.GetTempPath(), "level-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            Preferences.SetInt("Timeslaunched", 1);   // not the first start: no intro over the view
            try
            {
                GameScenes.Register(world);
                world.Scenes.Load(GameScenes.Level1);
                Frames(host, 4);
                var level = Level1Scene.Last!;
                Keep(host, "start");
                // The hint panel and the enemy are switched off so that neither can get into the
                // patches measured below.
                level.StartPanel.SetActive(false);
                level.Enemy.Enemy.SetActive(false);

                // Down the unlit corridor (past its scare), looking at its far end three and a half metres ahead.
                var facing = Rotations.Euler(0f, 90f, 0f);
                level.Player.Player.Transform.SetPositionAndRotation(new Vector3(10.4f, 0f, 9.8f), facing);
                level.Player.CameraObject.Transform.Rotation = facing;
                Frames(host, 4);
                var shot = host.Capture();
                Keep(host, "dark");
                int cx = shot.Width / 2, cy = shot.Height / 2;
                float dark = Pixels.MeanLuma(shot, cx, cy, 8);
                Assert.True(dark < 0.05f, $"the corridor should be dark without the flashlight, its centre was {dark:0.000}");

                level.Player.Flashlight.EnableInventory();
                // F stays down over two frames so that the game's update sees it held. The wait
                // after its release is bounded: it ends once the light is on or after 90 frames,
                // and the assertion behind it tells the two apart.
                world.Input.Device.SetKey(KeyCode.F, true);
                Frames(host, 2);
                world.Input.Device.SetKey(KeyCode.F, false);
                for (int i = 0; i < 90 && !level.Player.FlashlightSpot.Enabled; i++) host.RunFrame();
                Frames(host, 10);
                Assert.True(level.Player.FlashlightSpot.Enabled, "raising the flashlight should switch its light on");
                shot = host.Capture();
                Keep(host, "lit");

                float lit = Pixels.MeanLuma(shot, cx, cy, 8);
                // Well outside the cone: the ceiling and floor close to the player, above and below the far wall.
                float above = Pixels.MeanLuma(shot, cx, shot.Height - 40, 8);
                // Rows count from the bottom of the picture, so 40 is near the floor and Height -
                // 40 near the ceiling.
                float below = Pixels.MeanLuma(shot, cx + shot.Width / 4, 40, 8);
                Assert.True(lit > 0.2f, $"the cone should light the corridor's end wall, its centre was {lit:0.000}");
                Assert.True(above < 0.06f && below < 0.06f, $"outside the cone the corridor should stay dark, was {above:0.000} above and {below:0.000} below");
                // With a weak light this is stricter than the limits above: 0.22 in the centre
                // passes 0.2, but with 0.05 outside it would have to exceed 0.25.
                Assert.True(lit > 5f * Math.Max(above, below), $"the cone should stand out of the dark: centre {lit:0.000}, outside {above:0.000} / {below:0.000}");
            }
            finally
            {
                // A missing folder or a file still in use raises an IOException, which is
                // swallowed so that cleaning up cannot replace the test's own result.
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

    [Fact]
    public void OnTheFirstStartTheIntroTitleShowsOverTheFirstHintUntilTheClipEnds()
    {
        InWindow((world, host) =>
        {
            string data = Path.Combine(Path.GetTempPath(), "level-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            // The video backend has to be in place before the scene loads, because the intro
            // starts with it.
            world.GetFeature<ServiceRegistry>().Video = new PacedVideoBackend();
            try
            {
                GameScenes.Register(world);
                world.Scenes.Load(GameScenes.Level1);
                Frames(host, 4);
                var level = Level1Scene.Last!;
                var intro = level.Player.Hud.Intro;
                Assert.True(intro.intro.ActiveSelf, "the first start plays the intro");
                // The clip's title burns in from 0.8 s; the hint panel has opened by then.
                for (int i = 0; i < 600 && intro.Player.Time < 1.6; i++) world.Step(1f / 30f);
                Assert.True(level.StartPanel.ActiveInHierarchy, "the first hint is up beneath the intro");
                // The loop above steps only the world, so one host frame follows before the
                // picture is taken.
                host.RunFrame();
                var shot = host.Capture();
                Keep(host, "intro");
                Assert.True(HasRedTitle(shot), "the intro's red title should show in the middle of the window, over every panel");

                // 600 steps of 1/30 s cap the wait at 20 s of world time; a clip that never ended
                // would fail the assertion instead of hanging the test.
                for (int i = 0; i < 600 && intro.intro.ActiveSelf; i++) world.Step(1f / 30f);
                Assert.False(intro.intro.ActiveSelf, "the intro ends with its clip");
                host.RunFrame();
                Keep(host, "after-intro");
                // The hint that waited beneath is what shows now: its red heading.
                var heading = System.Linq.Enumerable.First(level.StartPanel.GetComponentsInChildren<Platform.UI.Text>(), t => t.Text == "Wake up");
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
    /// Samples every second pixel of every second row, about a quarter of the band, and wants at
    /// least 21 strongly red hits, so a few stray pixels do not count as a title. In a 1280 x 720
    /// picture the band covers columns 320 to 959 and rows 288 to 431.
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
