using System;
using System.Linq;
using System.Numerics;
using System.Collections.Generic;
using Footsteps;
using Game.Gameplay;
using Game.Scenes;
using Game.Shell;
using InteractionSystem;
using Platform;
using Platform.Audio;
using Platform.Collision;
using Xunit;

namespace Game.Tests;

public sealed class LevelTests : IDisposable
{
    private readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Level1Parts Load()
    {
        GameScenes.Register(_w.World);
        _w.World.Scenes.Load(SceneNames.Level1);
        _w.World.Step(0f);
        return Level1Scene.Last!;
    }

    private string Problems() => string.Join("\n", _w.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Level + ": " + l.Text));

    [Fact]
    public void TheLevelBuildsAndPlaysForAFewSecondsWithoutAProblem()
    {
        var level = Load();
        var player = level.Player.Player.Transform;
        var enemy = level.Enemy.Enemy.Transform;
        var start = player.Position;
        var enemyStart = enemy.Position;

        _w.Keys.SetKey(KeyCode.W, true);
        _w.Run(2f);
        _w.Keys.SetKey(KeyCode.W, false);
        _w.Keys.AddMouseDelta(new Vector2(120f, 0f));
        _w.Tap(InputManager.instance!.flashlightSwitch);
        _w.Tap(InputManager.instance.mainButton);
        _w.Keys.SetKey(KeyCode.D, true);
        _w.Run(1f);
        _w.Keys.SetKey(KeyCode.D, false);
        _w.Run(2f);

        Assert.True(Problems().Length == 0, "the level should run without warnings or errors:\n" + Problems());
        Assert.True(Vector3.Distance(start, player.Position) > 1f, "the player walks");
        Assert.True(Vector3.Distance(enemyStart, enemy.Position) > 2f, "the enemy patrols");
        Assert.True(level.StartPanel.ActiveSelf, "the start shows how to play");
        Assert.Contains(_w.World.GetFeature<AudioSystem>().Sources, s => s.Clip?.Name == "ambience" && s.IsPlaying);
    }

    /// <summary>The floor-plan rectangle (min x, min z, max x, max z) that <paramref name="box"/> covers, grown by <paramref name="grow"/> on every side.</summary>
    private static (float X0, float Z0, float X1, float Z1) FloorPlan(BoxCollider box, float grow)
    {
        var m = box.Transform.LocalToWorldMatrix;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.Size;
            var p = Vector3.Transform(corner, m);
            (x0, z0, x1, z1) = (MathF.Min(x0, p.X), MathF.Min(z0, p.Z), MathF.Max(x1, p.X), MathF.Max(z1, p.Z));
        }
        return (x0 - grow, z0 - grow, x1 + grow, z1 + grow);
    }

    [Fact]
    public void NoPlaceInTheLevelIsInsideTwoUseVolumesAtOnce()
    {
        var level = Load();
        // The body reaches a volume from this far outside it: each volume counts as grown by it.
        float reach = level.Player.Mover.Radius;
        var volumes = _w.World.Objects.Select(o => o.GetComponent<InteractiveTrigger>()).OfType<InteractiveTrigger>()
            .Select(t => (t.Name, Plan: FloorPlan(t.GetComponent<BoxCollider>()!, reach))).ToList();
        Assert.True(volumes.Count >= level.Doors.Count + level.Switches.Count + level.Items.Count, "every door, switch and item has its use volume");
        var clashes = new List<string>();
        for (int i = 0; i < volumes.Count; i++)
        {
            for (int j = i + 1; j < volumes.Count; j++)
            {
                var (a, b) = (volumes[i].Plan, volumes[j].Plan);
                if (a.X0 < b.X1 && b.X0 < a.X1 && a.Z0 < b.Z1 && b.Z0 < a.Z1) clashes.Add($"'{volumes[i].Name}' {a} and '{volumes[j].Name}' {b}");
            }
        }
        Assert.True(clashes.Count == 0, "one press of the use key should never reach two things; these volumes share floor a body can stand on:\n" + string.Join("\n", clashes));
    }

    /// <summary>Walks forward (the key held) for <paramref name="seconds"/> facing <paramref name="yaw"/>, noting each new surface the steps are judged on.</summary>
    private List<string> Walk(Level1Parts level, float yaw, float seconds)
    {
        var steps = level.Player.Player.GetComponent<FootstepsSystem>()!;
        level.Player.CameraObject.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var surfaces = new List<string>();
        bool heard = false;
        _w.Keys.SetKey(KeyCode.W, true);
        _w.Run(seconds, () =>
        {
            heard |= steps.audioSource!.IsPlaying;
            if (!steps.isGrounded) return;
            int i = level.Surfaces.GetSurfaceIndex(steps.currentGroundInfo.Collider, steps.currentGroundInfo.Point);
            string name = i < 0 ? "none" : level.Surfaces.GetAllSurfaceNames()[i];
            if (surfaces.Count == 0 || surfaces[^1] != name) surfaces.Add(name);
        });
        _w.Keys.SetKey(KeyCode.W, false);
        Assert.True(heard, "walking should be heard");
        return surfaces;
    }

    [Fact]
    public void ThePlayerWalksThroughAnOpenDoorwayAndTheStepsFollowTheGround()
    {
        var level = Load();
        level.Enemy.Enemy.SetActive(false);
        level.StartPanel.SetActive(false);
        var body = level.Player.Player.Transform;

        Stand(level, -1f, 9.5f);
        Use();
        _w.Run(1.2f);
        Assert.Equal(new[] { "Wood", "Concrete" }, Walk(level, 90f, 2.5f));
        Assert.True(body.Position.X > 2.5f, $"the player should be through the doorway in the corridor, is at {body.Position}");

        Stand(level, 7f, 30f);
        Assert.Equal(new[] { "Gravel", "Grass" }, Walk(level, -90f, 2f));
        Assert.True(body.Position.X < 5f, $"the player should have walked off the path, is at {body.Position}");
    }

    [Fact]
    public void TheEnemySeesThePlayerAcrossTheHallThroughItsVolumes()
    {
        var level = Load();
        var enemy = level.Enemy;
        enemy.Agent.Enabled = false;   // keep it at its first waypoint, looking down the hall
        _w.Frames(2);
        // The line of sight passes through the use volumes of the exit door and of the kit in the corner.
        Stand(level, 0.3f, 22.6f);
        Assert.Same(level.Player.Player.Transform, enemy.Controller.target);
        Assert.True(enemy.Animator.GetBool("Run"));
    }

    [Fact]
    public void ThePauseButtonShowsTheShellsPauseMenuAndTheReloadKeyStartsTheLevelAgain()
    {
        var level = Load();
        level.Player.Controller.pausee();
        Assert.True(level.Player.Controller.pausepanel!.ActiveSelf);
        Assert.Contains("Resume", level.Player.Controller.pausepanel.GetComponentsInChildren<Platform.UI.Text>().Select(t => t.Text));
        level.Player.Controller.resume();
        Assert.False(level.Player.Controller.pausepanel.ActiveSelf);

        int starts = Preferences.GetInt("Timeslaunched");
        _w.Tap(KeyCode.F5);
        _w.Frames(2);
        Assert.NotSame(level, Level1Scene.Last);
        Assert.Equal(starts + 1, Preferences.GetInt("Timeslaunched"));
        Assert.True(Problems().Length == 0, "reloading should raise no warnings or errors:\n" + Problems());
    }

    [Fact]
    public void WhileTheHallRevealHoldsTheViewTheEnemysRoundNeitherSeesNorReachesThePlayer()
    {
        var level = Load();
        level.StartPanel.SetActive(false);
        var enemy = level.Enemy;
        var reveal = _w.World.Objects.Select(o => o.GetComponent<camerashw>()).OfType<camerashw>().Single();
        var player = level.Player;
        Stand(level, -0.8f, 9.5f);
        Use();   // the bedroom door open, as the player leaves it
        float closest = float.MaxValue, lowest = player.Health.Health;
        bool seen = false;
        // One round of the hall takes under half a minute: start the reveal every 3.5 s over more than one.
        for (int trial = 0; trial < 9; trial++)
        {
            Stand(level, -3f, 9f);
            _w.Run(0.5f);
            reveal.haspassed = false;
            Stand(level, Level1Scene.RevealAt.X, Level1Scene.RevealAt.Z);
            Assert.True(level.HallReveal.IsPlaying, "the reveal plays as the player steps into its volume");
            _w.Run(2.9f, () =>
            {
                seen |= enemy.Controller.target is not null;
                closest = MathF.Min(closest, Vector3.Distance(enemy.Enemy.Transform.Position, player.Player.Transform.Position));
                lowest = MathF.Min(lowest, player.Health.Health);
            });
        }
        Assert.False(seen, "the enemy should not catch sight of the player while the reveal holds the view");
        Assert.True(closest > 3f * NPCController.AttackDistance, $"the enemy's round should keep well out of reach of the reveal, came within {closest:0.0} m");
        Assert.Equal(player.Health.maxHealth, lowest);
    }

    [Fact]
    public void ADoorNeverSwingsThroughThePlayerItWaitsWhileThePlayerStandsInItsWay()
    {
        var level = Load();
        level.Enemy.Enemy.SetActive(false);
        level.StartPanel.SetActive(false);
        KeyInventory.instance!.AddKey(Level1Scene.RedKey);
        KeyInventory.instance.AddKey(Level1Scene.ExitKey);
        var body = level.Player.Player.Transform;
        var eye = level.Player.CameraObject.Transform;
        foreach (var (name, door) in level.Doors)
        {
            var sweep = door.GetComponent<DoorSweep>()!;
            var hinge = sweep.hinge!;
            var leaf = hinge.Find("Leaf")!;
            float swingSide = sweep.openYaw > 0f ? -1f : 1f;   // the leaf's local z side it swings into
            float Turned() => Rotations.Angle(hinge.LocalRotation, Quaternion.Identity);

            // Stands 0.8 m in front of the doorway on one side, uses the door (or not) and watches it for a while.
            float Try(float side, bool use, string what)
            {
                var spot = door.Transform.TransformPoint(new Vector3(0f, 0f, 0.8f * side));
                Stand(level, spot.X, spot.Z);
                var start = body.Position;
                if (use) door.ActivateObject();
                float moved = 0f;
                bool buried = false;
                _w.Run(2.5f, () =>
                {
                    moved = MathF.Max(moved, Vector2.Distance(new Vector2(body.Position.X, body.Position.Z), new Vector2(start.X, start.Z)));
                    var inLeaf = Vector3.Transform(eye.Position, leaf.WorldToLocalMatrix);
                    buried |= MathF.Abs(inLeaf.X) < 0.5f && MathF.Abs(inLeaf.Y) < 0.5f && MathF.Abs(inLeaf.Z) < 0.5f;
                });
                Assert.True(moved < 0.05f, $"the {name} door {what} should not move the player, moved {moved:0.00} m");
                Assert.False(buried, $"the {name} door {what} should never have the camera inside its leaf");
                return Turned();
            }

            Assert.True(Try(swingSide, true, "opened from where its leaf swings") < 5f, $"the {name} door should wait while the player stands in its swing");
            Assert.InRange(Try(-swingSide, false, "left to open from the other side"), 95f, 105f);
            Assert.True(Try(swingSide, true, "closed on the player") > 95f, $"the {name} door should not close on the player");
            Assert.True(Try(-swingSide, false, "left to close from the other side") < 1f, $"the {name} door should close once the way is clear");
            Assert.InRange(Try(-swingSide, true, "opened from the other side"), 95f, 105f);
        }
    }

    [Fact]
    public void DimLightsMarkTheYardPathFromTheExitToTheGate()
    {
        var level = Load();
        var lights = _w.World.Objects.Select(o => o.GetComponent<Platform.Rendering.Light>()).OfType<Platform.Rendering.Light>()
            .Where(l => l.Enabled && l.Transform.Position.Z > 23.2f && l != level.Player.FlashlightSpot).ToList();
        var gate = lights.OrderByDescending(l => l.Intensity).First();
        for (float z = 24f; z <= 40f; z += 0.5f)
        {
            var onPath = new Vector3(7f, 0.5f, z);
            Assert.True(lights.Any(l => Vector3.Distance(l.Transform.Position, onPath) < l.Range * 0.8f), $"some light should reach the path at z {z}");
        }
        Assert.True(lights.Count > 1 && lights.Where(l => l != gate).All(l => l.Intensity <= gate.Intensity * 0.5f), "the yard stays dark: its other lights are far dimmer than the gate lamp");
    }

    /// <summary>Puts the player at <paramref name="x"/>, <paramref name="z"/> on the floor and lets the volumes see it.</summary>
    private void Stand(Level1Parts level, float x, float z, float y = 0f)
    {
        level.Player.Player.Transform.Position = new Vector3(x, y, z);
        _w.Frames(3);
    }

    private void Use()
    {
        _w.Tap(InputManager.instance!.mainButton);
        _w.Frames(2);
    }

    /// <summary>
    /// Walks (or runs) the player to <paramref name="x"/>, <paramref name="z"/> with the movement keys,
    /// turning the view towards it every frame as a player turns the mouse; fails when it gets stuck.
    /// <paramref name="each"/> runs after every frame.
    /// </summary>
    private void GoTo(Level1Parts level, float x, float z, Action each, bool run = false)
    {
        var body = level.Player.Player.Transform;
        var eye = level.Player.CameraObject.Transform;
        var keys = InputManager.instance!;
        var to = new Vector2(x, z);
        float left = 30f;
        _w.Keys.SetKey(KeyCode.W, true);
        _w.Keys.SetKey(keys.running, run);
        while (Vector2.Distance(new Vector2(body.Position.X, body.Position.Z), to) > 0.25f)
        {
            var way = to - new Vector2(body.Position.X, body.Position.Z);
            eye.Rotation = Rotations.Euler(0f, MathF.Atan2(way.X, way.Y) * 180f / MathF.PI, 0f);
            _w.Step();
            each();
            left -= 0.02f;
            Assert.True(left > 0f, $"the player should get to ({x}, {z}) on foot, is stuck at {body.Position} with {level.Player.Health.Health} health");
        }
        _w.Keys.SetKey(KeyCode.W, false);
        _w.Keys.SetKey(keys.running, false);
        _w.Run(0.3f, each);   // come to a stop
    }

    /// <summary>Steps until <paramref name="until"/> holds (at most <paramref name="seconds"/>), standing still.</summary>
    private void Wait(Func<bool> until, float seconds, Action each, string what)
    {
        for (float t = 0f; !until(); t += 0.02f)
        {
            Assert.True(t < seconds, "waited in vain for " + what + $" (the enemy at {Level1Scene.Last!.Enemy.Enemy.Transform.Position} heading for point {Level1Scene.Last.Enemy.Controller.curWayPoint})");
            _w.Step();
            each();
        }
    }

    [Fact]
    public void ThePlayerWalksFromTheBedroomToTheGateWhileTheEnemyWalksItsRound()
    {
        var level = Load();
        level.StartPanel.SetActive(false);   // the player reads the hint and closes it
        var player = level.Player;
        var enemy = level.Enemy;
        var enemyAt = enemy.Enemy.Transform;
        string? seen = null;
        void Watch()
        {
            if (seen is null && enemy.Controller.target is not null) seen = $"at {player.Player.Transform.Position} by the enemy at {enemyAt.Position}";
            Assert.True(seen is null, "the enemy should not catch sight of the player on the way " + seen);
        }
        void UseHere()
        {
            _w.Tap(InputManager.instance!.mainButton);
            _w.Run(0.1f, Watch);
        }

        GoTo(level, -4.8f, 10.5f, Watch);
        UseHere();
        Assert.True(player.Flashlight.hasFlashlight, "the flashlight lies on the table");
        _w.Tap(InputManager.instance!.flashlightSwitch);
        GoTo(level, -2.5f, 9.5f, Watch);
        GoTo(level, -0.8f, 9.5f, Watch);
        UseHere();
        _w.Run(1.2f, Watch);
        GoTo(level, Level1Scene.RevealAt.X, Level1Scene.RevealAt.Z, Watch);
        Assert.True(level.HallReveal.IsPlaying, "stepping out of the bedroom shows the hall");
        Wait(() => !level.HallReveal.IsPlaying, 4f, Watch, "the reveal's end");

        GoTo(level, 3f, 9f, Watch);
        UseHere();
        _w.Run(1.2f, Watch);
        GoTo(level, 3f, 7.2f, Watch);
        GoTo(level, 2.2f, 4.3f, Watch);
        UseHere();
        Assert.Contains(Level1Scene.RedKey, KeyInventory.instance!.allKeyPass);
        // The corridor's east end shows through the wide opening: cross it while the enemy walks up the
        // hall's east side, its back to the corridor, as a careful player would.
        void WhileItsBackIsTurned() => Wait(() => enemy.Controller.curWayPoint == 0 && enemyAt.Position.Z < 16.5f, 40f, Watch, "the enemy to turn its back");
        GoTo(level, 3f, 7.2f, Watch);
        GoTo(level, 3f, 9.3f, Watch);
        WhileItsBackIsTurned();
        GoTo(level, 9.5f, 9.3f, Watch, run: true);
        GoTo(level, 10.5f, 9f, Watch);
        UseHere();
        _w.Run(1.2f, Watch);
        Assert.True(level.Doors["Storage"].isOpen, "the red key opens the storage room");
        GoTo(level, 10.5f, 7.2f, Watch);
        GoTo(level, 9.2f, 4f, Watch);
        UseHere();
        Assert.Contains(Level1Scene.ExitKey, KeyInventory.instance.allKeyPass);
        WhileItsBackIsTurned();
        GoTo(level, 10.5f, 7.2f, Watch, run: true);
        GoTo(level, 10.5f, 9.3f, Watch, run: true);

        // Out of sight behind the corridor's wall until the enemy, on the hall's far side, has turned its back.
        GoTo(level, 4f, 10f, Watch, run: true);
        Wait(() => enemy.Controller.curWayPoint == 1 && enemyAt.Position.X < 6.5f && enemyAt.Position.Z > 20f, 40f, Watch, "the enemy to walk away along the far wall");
        GoTo(level, 7f, 11.8f, Watch, run: true);
        GoTo(level, 7f, 21.9f, Watch, run: true);
        UseHere();
        Wait(() => level.Doors["Exit"].isOpen && Rotations.Angle(level.Doors["Exit"].GetComponent<DoorSweep>()!.hinge!.LocalRotation, Quaternion.Identity) > 95f, 3f, Watch, "the exit door to open");
        GoTo(level, 7f, 25f, Watch);
        GoTo(level, 7f, 39.5f, Watch);

        Assert.True(level.EndPanel.ActiveSelf, "the gate ends the level");
        Assert.True(seen is null, "the enemy should not have caught sight of the player " + seen);
        Assert.Equal(player.Health.maxHealth, player.Health.Health);
        Assert.True(Problems().Length == 0, "the walk should raise no warnings or errors:\n" + Problems());
    }

    [Fact]
    public void TheLevelCanBePlayedFromTheBedroomToTheGate()
    {
        var level = Load();
        level.Enemy.Enemy.SetActive(false);   // the enemy's own behaviour is tested on its own
        var player = level.Player;

        Stand(level, -4.8f, 10.5f);
        Use();
        Assert.True(player.Flashlight.hasFlashlight, "the flashlight lies on the bedroom table");
        Assert.True(player.Hud.FlashlightUI.ActiveSelf);

        Stand(level, -3.6f, 6.4f);
        Use();
        var note = (Note)level.Items["Note Bedroom"];
        Assert.True(note.noteImage!.GameObject.ActiveInHierarchy, "the note's page shows");
        Assert.False(player.Controller.Enabled || player.Animator.Enabled || player.CameraSupplyer.Enabled, "reading the note freezes the player");
        Use();
        Assert.False(note.noteImage.GameObject.ActiveInHierarchy);
        Assert.True(player.Controller.Enabled && player.Animator.Enabled && player.CameraSupplyer.Enabled);

        Stand(level, -0.8f, 9.5f);
        Use();
        _w.Run(1.2f);
        Assert.True(level.Doors["Bedroom"].isOpen);
        Stand(level, Level1Scene.RevealAt.X, Level1Scene.RevealAt.Z);
        Assert.True(level.HallReveal.IsPlaying, "the first step out of the bedroom plays the hall reveal");

        Stand(level, 3f, 9f);
        Use();
        Stand(level, 2f, 4.1f);
        Use();
        Assert.Equal(new[] { Level1Scene.RedKey }, KeyInventory.instance!.allKeyPass);
        int kits = player.Health.kitCount;
        Stand(level, 5.3f, 6.7f);
        Use();
        Assert.Equal(kits + 1, player.Health.kitCount);

        Stand(level, 10.5f, 9f);
        Use();
        _w.Run(1.2f);
        Assert.True(level.Doors["Storage"].isOpen, "the red key opens the storage room");
        Stand(level, 12.6f, 5.2f);
        Use();
        Assert.True(player.Combat.hasMachete, "the machete lies on the shelf");
        Stand(level, 9f, 3.9f);
        Use();
        Assert.Contains(Level1Scene.ExitKey, KeyInventory.instance.allKeyPass);
        int batteries = player.Flashlight.batteryCount;
        Stand(level, 10.4f, 4.5f);
        Use();
        Assert.Equal(batteries + 1, player.Flashlight.batteryCount);

        Stand(level, 7f, 22f);
        Use();
        _w.Run(2f);
        Assert.True(level.Doors["Exit"].isOpen, "the blue key opens the exit");

        Stand(level, 7f, 39.8f);
        Assert.True(level.EndPanel.ActiveSelf, "the gate ends the level");
        Assert.True(Problems().Length == 0, "the walk through should raise no warnings or errors:\n" + Problems());
    }
}
