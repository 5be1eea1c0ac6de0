/*
 * Plays one three-second cutscene inside a test world and checks object activity, camera position
 * and signal calls at chosen times. The constructor builds the scene and its player, and xUnit
 * makes a new instance for each test, so the tests share no playback state. Time moves only
 * through `_t.Step`, so a step count times 0.02 s gives the position on the timeline.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Platform.Animation;
using Platform.Cutscenes;
using Xunit;

namespace Platform.Tests;

public sealed class CutsceneTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the world exists when the first
    /// GameObject is made.
    /// </summary>
    private readonly TestWorld _t = new();
    private readonly GameObject _camera;
    private readonly GameObject _panel;
    private readonly Calls _calls;
    private readonly CutscenePlayer _player;

    private sealed class Calls : Behaviour
    {
        public readonly List<string> Made = new();

        public void Flash() => Made.Add("Flash");

        public void Scream() => Made.Add("Scream");
    }

    public CutsceneTests()
    {
        // A camera that sweeps 4 units along x in 2 s while shown, a panel that was already up, and two calls.
        var rig = new GameObject("Rig");
        _camera = new GameObject("Cutscene Camera", rig.Transform);
        _camera.SetActive(false);
        _panel = new GameObject("Panel");
        _calls = new GameObject("Calls").AddComponent<Calls>();
        var sweep = new AnimationClip("Sweep").AddTrack(new TransformTrack("Cutscene Camera", TransformChannel.Position).Key(0f, Vector3.Zero).Key(2f, new Vector3(4, 0, 0)));
        var scene = new Cutscene("Reveal") { Duration = 3f };
        // Ends at 2.5 s, before the 3 s duration, so a test can see the camera go off while the
        // player is still playing.
        scene.Add(new ActivationTrack(_camera).Active(0f, 2.5f));
        scene.Add(new ActivationTrack(_panel).Active(1f, 2f));
        scene.Add(new ClipTrack(rig.Transform, sweep));
        scene.Add(new SignalTrack(_calls.GameObject).Signal(0f, "Flash").Signal(1.5f, "Scream"));
        _player = new GameObject("Director").AddComponent<CutscenePlayer>();
        _player.Cutscene = scene;
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void PlaysItsTracksInTimeAndPutsObjectsBackAtTheEnd()
    {
        int stopped = 0;
        _player.Stopped += _ => stopped++;
        _player.Play();
        Assert.True(_camera.ActiveSelf);
        Assert.False(_panel.ActiveSelf, "a span that has not begun keeps its object off");
        Assert.Equal(new[] { "Flash" }, _calls.Made);

        _t.Step(0.02f, 55);   // 1.1 s
        Assert.True(_panel.ActiveSelf);
        // The sweep covers 4 units in 2 s, so at 1.1 s x is 4 * 1.1 / 2 = 2.2.
        Assert.Equal(2.2f, _camera.Transform.LocalPosition.X, 3);
        _t.Step(0.02f, 50);   // 2.1 s
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(new[] { "Flash", "Scream" }, _calls.Made);
        Assert.Equal(4f, _camera.Transform.LocalPosition.X, 3);
        _t.Step(0.02f, 25);   // 2.6 s
        Assert.False(_camera.ActiveSelf);
        Assert.True(_player.IsPlaying);

        _t.Step(0.02f, 25);   // past 3 s
        Assert.False(_player.IsPlaying);
        Assert.Equal(1, stopped);
        Assert.False(_camera.ActiveSelf, "the camera was off before playback");
        Assert.True(_panel.ActiveSelf, "the panel was on before playback");
        Assert.Equal(4f, _camera.Transform.LocalPosition.X, 3);   // the last pose stays
        Assert.Equal(2, _calls.Made.Count);
    }

    [Fact]
    public void StoppingEarlyRestoresAndPlayingAgainStartsOver()
    {
        _player.Play();
        // 40 steps reach 0.8 s: the panel's span (from 1 s) has not begun, so it is off until Stop
        // restores it, and "Scream" (1.5 s) is still ahead.
        _t.Step(0.02f, 40);
        _player.Stop();
        Assert.False(_camera.ActiveSelf);
        Assert.True(_panel.ActiveSelf);
        _t.Step(0.02f, 100);
        Assert.Equal(new[] { "Flash" }, _calls.Made);   // a stopped cutscene calls nothing more

        _player.Play();
        Assert.Equal(0f, _player.Time);
        // 80 steps reach 1.6 s, just past "Scream" and still inside the camera's span, so the
        // camera being off below comes from the deactivation.
        _t.Step(0.02f, 80);
        Assert.Equal(new[] { "Flash", "Flash", "Scream" }, _calls.Made);
        _player.GameObject.SetActive(false);
        Assert.False(_player.IsPlaying, "switching the player off stops it");
        Assert.False(_camera.ActiveSelf);
    }
}
