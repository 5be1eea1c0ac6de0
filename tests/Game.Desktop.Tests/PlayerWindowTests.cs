using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Game.Scenes;
using Platform;
using Platform.Collision;
using Platform.Desktop;
using Platform.Rendering;
using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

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
            string data = Path.Combine(Path.GetTempPath(), "player-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            // Not the first start: no intro over the view.
            Preferences.SetInt("Timeslaunched", 1);
            var room = LoadRoom(world, "dark room", new Color(0.02f, 0.02f, 0.02f), solidWall: false);
            try
            {
                Frames(host, 3);
                var rig = room();
                var shot = host.Capture();
                if (Environment.GetEnvironmentVariable("PLAYER_SHOT") is { Length: > 0 } first) host.SaveScreenshot(first + ".dark.png");
                int cx = shot.Width / 2, cy = shot.Height / 2 + 30;
                float unlit = Pixels.MeanLuma(shot, cx, cy);
                Assert.True(unlit < 0.06f, $"without the flashlight the wall should be dark, was {unlit:0.000}");

                rig.Flashlight.EnableInventory();
                world.Input.Device.SetKey(KeyCode.F, true);
                Frames(host, 2);
                world.Input.Device.SetKey(KeyCode.F, false);
                // The raise clip runs on game time; unthrottled frames can be far shorter than 1/60 s.
                double until = Time.SinceStartAsDouble + 3.0;
                while (!rig.FlashlightSpot.Enabled && Time.SinceStartAsDouble < until) host.RunFrame();
                Frames(host, 10);
                Assert.True(rig.FlashlightSpot.Enabled, "the raise clip should switch the light on");
                shot = host.Capture();
                if (Environment.GetEnvironmentVariable("PLAYER_SHOT") is { Length: > 0 } path) host.SaveScreenshot(path);

                float lit = Pixels.MeanLuma(shot, cx, cy, 6);
                float edge = Pixels.MeanLuma(shot, cx + (int)(shot.Height * 0.55f), cy, 6);
                Assert.True(lit > 0.3f, $"the cone should light the wall ahead, was {lit:0.000}");
                Assert.True(lit > 4f * edge, $"the cone should stand out of the dark: centre {lit:0.000}, side {edge:0.000}");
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

    [Fact]
    public void WithTheEyeAgainstAWallTheRigStaysInViewAndItsLightReachesTheWall()
    {
        InWindow((world, host) =>
        {
            string data = Path.Combine(Path.GetTempPath(), "player-window-" + Guid.NewGuid().ToString("N"));
            world.UserDataPath = data;
            Preferences.SetInt("Timeslaunched", 1);   // not the first start: no intro over the view
            // A wall that shows without the light, so the rig stands out against it near and far alike.
            var room = LoadRoom(world, "wall", new Color(0.45f, 0.45f, 0.45f), solidWall: true);
            try
            {
                Frames(host, 3);
                var rig = room();
                rig.Flashlight.EnableInventory();
                world.Input.Device.SetKey(KeyCode.F, true);
                Frames(host, 2);
                world.Input.Device.SetKey(KeyCode.F, false);
                FramesUntil(host, () => rig.FlashlightSpot.Enabled, "the raise clip to switch the light on", seconds: 10);
                // Once the raise clip is over, the arms are held still (no sway), so both pictures show one pose.
                double raised = world.Time.UnscaledSinceStart + PlayerAnimation.RaiseLength + 0.3;
                FramesUntil(host, () => world.Time.UnscaledSinceStart >= raised, "the raise clip to end");
                rig.Animator.Speed = 0f;

                // The rig's picture: the pixels its meshes change, with the light left as it is.
                var arms = rig.Player.Transform.Find(PlayerPrefab.ViewArmsName)!;
                List<(int X, int Y)> Rig(string name)
                {
                    host.RunFrame();
                    var shown = host.Capture();
                    if (Environment.GetEnvironmentVariable("PLAYER_SHOT") is { Length: > 0 } path) host.SaveScreenshot(path + "." + name + ".png");
                    foreach (var r in arms.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
                    host.RunFrame();
                    var hidden = host.Capture();
                    foreach (var r in arms.GetComponentsInChildren<MeshRenderer>()) r.Enabled = true;
                    var changed = new List<(int X, int Y)>();
                    for (int y = 0; y < shown.Height; y += 4)
                    {
                        for (int x = 0; x < shown.Width; x += 4)
                        {
                            var (a, b) = (Pixels.At(shown, x, y), Pixels.At(hidden, x, y));
                            if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.06f) changed.Add((x, y));
                        }
                    }
                    return changed;
                }
                var open = Rig("open");
                Assert.True(open.Count > 100, $"the raised flashlight and its hand should show in the open, {open.Count} points did");

                // The body against the wall: the eye is a quarter metre from its face, the flashlight would reach into it.
                rig.Player.Transform.Position = new Vector3(0f, 0f, 4.9f - rig.Mover.Radius - 0.01f);
                Frames(host, 5);
                var close = Rig("wall");
                int kept = open.Intersect(close).Count();
                Assert.True(kept > open.Count * 0.8f, $"against the wall the rig should show as in the open: {kept} of its {open.Count} points did");

                // Where the beam meets the wall a pool of light shows: the light starts in front of the wall, not inside it.
                var beam = rig.FlashlightSpot.Transform;
                Assert.True(Physics.Raycast(beam.Position, beam.Forward, out var spotOnWall, 2f), "the beam should meet the wall");
                var pool = rig.Camera.WorldToScreenPoint(spotOnWall.Point);
                var shot = host.Capture();
                float wallLit = Pixels.MeanLuma(shot, (int)pool.X, (int)pool.Y, 4);
                Assert.True(wallLit > 0.3f, $"the flashlight should light the wall right in front, was {wallLit:0.000} at ({pool.X:0}, {pool.Y:0})");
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
    /// Loads a scene of a floor and a light wall 5 m ahead (solid, so the body can walk up to it, or
    /// not) with the player at the origin; the rig exists once the scene has activated.
    /// </summary>
    private static Func<PlayerRig> LoadRoom(World world, string name, Color ambient, bool solidWall)
    {
        PlayerRig? rig = null;
        world.Scenes.Register(name, _ =>
        {
            world.GetFeature<RenderSettings>().AmbientColor = ambient;
            var floor = Primitives.Create(PrimitiveType.Cube, "Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(20f, 1f, 20f);
            floor.AddComponent<BoxCollider>();
            var wall = Primitives.Create(PrimitiveType.Cube, "Wall");
            wall.Transform.Position = new Vector3(0f, 2f, 5f);
            wall.Transform.LocalScale = new Vector3(20f, 6f, 0.2f);
            wall.GetComponent<MeshRenderer>()!.SharedMaterial!.Color = new Color(0.75f, 0.72f, 0.68f);
            if (solidWall) wall.AddComponent<BoxCollider>();
            PlayerPrefab.AddManagers();
            rig = PlayerPrefab.Build(Vector3.Zero);
        });
        world.Scenes.Load(name);
        return () => rig ?? throw new InvalidOperationException("The room's scene has not activated.");
    }
}
