/*
 * Builds a nearly dark room with the real player prefab, presses the flashlight key and measures
 * the brightness of the captured picture before and after. The scene is registered as a callback
 * and built by loading it, which also fills in the rig the test then works with. Player data goes
 * to a temp folder that is removed at the end, whether the test passes or not.
 */
using System;
using System.IO;
using System.Numerics;
using Game.Scenes;
using Platform.Collision;
using Platform.Rendering;
using Xunit;

namespace Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PlayerWindowTests : WindowTest
{
    public PlayerWindowTests(WindowFixture window) : base(window)
    {
    }

    [Fact]
    public void TheRaisedFlashlightCutsAConeOutOfTheDarkInFrontOfThePlayer()
    {
        InWindow((world, host) =>
        {
            // The GUID gives each run its own folder, so saved preferences from another run cannot
            // leak in.
            string data = Path.Combine(Path.GetTempPath(), "player-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            // Not the first start: no intro over the view.
            Preferences.SetInt("Timeslaunched", 1);
            // Assigned by the scene callback, so it may be used only once the scene has been
            // loaded.
            PlayerRig rig = null!;
            world.Scenes.Register("dark room", _ =>
            {
                world.GetFeature<RenderSettings>().AmbientColor = new Color(0.02f, 0.02f, 0.02f);
                var floor = Primitives.Create(PrimitiveType.Cube, "Floor");
                // The one-unit-high cube is centred at -0.5, which puts its top at height 0, where
                // the player is placed.
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.Transform.LocalScale = new Vector3(20f, 1f, 20f);
                floor.AddComponent<BoxCollider>();
                var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
                wall.Transform.Position = new Vector3(0f, 2f, 5f);
                wall.Transform.LocalScale = new Vector3(20f, 6f, 0.2f);
                wall.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.75f, 0.72f, 0.68f);
                PlayerPrefab.AddManagers();
                rig = PlayerPrefab.Build(Vector3.Zero);
            });
            world.Scenes.Load("dark room");
            try
            {
                Frames(host, 3);
                var shot = host.Capture();
                // Setting PLAYER_SHOT to a path saves both pictures for viewing, the dark one with
                // ".dark.png" appended. Unset or empty, nothing is written.
                if (Environment.GetEnvironmentVariable("PLAYER_SHOT") is { Length: > 0 } first) host.SaveScreenshot(first + ".dark.png");
                // The dark and the lit picture are sampled at the same point, so the two values
                // can be compared.
                int cx = shot.Width / 2, cy = shot.Height / 2 + 30;
                float unlit = Pixels.MeanLuma(shot, cx, cy);
                Assert.True(unlit < 0.06f, $"without the flashlight the wall should be dark, was {unlit:0.000}");

                rig.Flashlight.EnableInventory();
                // The key stays down across two frames, so the game's input sees it held before it
                // is released.
                world.Input.Device.SetKey(KeyCode.F, true);
                Frames(host, 2);
                world.Input.Device.SetKey(KeyCode.F, false);
                // The raise clip runs on game time; unthrottled frames can be far shorter than 1/60 s.
                double until = Time.SinceStartAsDouble + 3.0;
                while (!rig.FlashlightSpot.Enabled && Time.SinceStartAsDouble < until) host.RunFrame();
                Frames(host, 10);
                // The loop above ends on the light or after 3 s of game time; this tells the two
                // apart before brightness is judged.
                Assert.True(rig.FlashlightSpot.Enabled, "the raise clip should switch the light on");
                shot = host.Capture();
                if (Environment.GetEnvironmentVariable("PLAYER_SHOT") is { Length: > 0 } path) host.SaveScreenshot(path);

                float lit = Pixels.MeanLuma(shot, cx, cy, 6);
                // In a 720-pixel-high picture this is 396 pixels to the side of the centre, at x =
                // 1036 of 1280.
                float edge = Pixels.MeanLuma(shot, cx + (int)(shot.Height * 0.55f), cy, 6);
                Assert.True(lit > 0.3f, $"the cone should light the wall ahead, was {lit:0.000}");
                // The ratio rules out a light that brightens the whole wall evenly: a centre of
                // 0.4 needs a side below 0.1.
                Assert.True(lit > 4f * edge, $"the cone should stand out of the dark: centre {lit:0.000}, side {edge:0.000}");
            }
            finally
            {
                // A DirectoryNotFoundException is an IOException too, so neither a folder that was
                // never created nor a file still in use hides the test's own result.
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
}
