using System;
using System.Collections.Generic;
using System.Numerics;
using Game.Scenes;
using Game.Shell;
using Platform;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Steady frames of the menu and the level leave no garbage on the main thread, so no collection
/// ever pauses a walk. Counted in bytes by the runtime, after warm-up frames (first calls, lists
/// that grow once).
/// </summary>
public sealed class FrameGarbageTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameWorld _w = new();

    // The game's own random numbers: the scripted source records every request as text.
    public FrameGarbageTests() => _w.World.Random = new SystemRandomSource(7);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("menu")]
    [InlineData("level1 standing")]
    [InlineData("level1 walking with the flashlight")]
    public void ASteadyFrameAllocatesNothing(string scene)
    {
        GameScenes.Register(_w.World);
        Func<int, KeyCode?> keys = _ => null;
        if (scene == "menu")
        {
            _w.World.Scenes.Load(SceneNames.Menu);
            _w.Step(Frame, 120);
        }
        else
        {
            Preferences.SetInt("Timeslaunched", 1);
            _w.World.Scenes.Load(SceneNames.Level1);
            _w.Step(Frame, 4);
            var level = Level1Scene.Last!;
            level.StartPanel.SetActive(false);
            if (scene == "level1 standing")
            {
                _w.Step(Frame, 120);
            }
            else
            {
                // Up the corridor, short of its scare, the light raised and the enemy away.
                level.Enemy.Enemy.SetActive(false);
                var facing = Rotations.Euler(0f, 90f, 0f);
                level.Player.Player.Transform.SetPositionAndRotation(new Vector3(1.5f, 0f, 9.8f), facing);
                level.Player.CameraObject.Transform.Rotation = facing;
                level.Player.Flashlight.EnableInventory();
                _w.Tap(KeyCode.F, Frame);
                _w.Step(Frame, 90);
                Assert.True(level.Player.FlashlightSpot.Enabled, "the flashlight should be raised and lit");
                Hold(KeyCode.W, 60);
                Hold(KeyCode.S, 70);
                keys = _ => KeyCode.W;
            }
        }

        var allocating = new List<(int Frame, long Bytes)>(8);
        // Four seconds of the menu or the level; the walk goes from the bedroom door to mid-corridor.
        for (int i = 0; i < 200; i++)
        {
            if (keys(i) is { } key) _w.Keys.SetKey(key, true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            _w.Clock.Advance(Frame);
            _w.World.Step(Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0 && allocating.Count < allocating.Capacity) allocating.Add((i, bytes));
        }
        Assert.True(allocating.Count == 0, $"{scene}: steady frames should allocate nothing; these allocated (frame, bytes): {string.Join(", ", allocating)}");
    }

    private void Hold(KeyCode key, int frames)
    {
        _w.Keys.SetKey(key, true);
        _w.Step(Frame, frames);
        _w.Keys.SetKey(key, false);
    }
}
