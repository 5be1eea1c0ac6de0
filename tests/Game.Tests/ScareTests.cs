/*
 * Checks what happens when the player walks into a scare's trigger volume: a figure, a flaring
 * screen, a failing lamp, chase music, a cutscene and a hint. Each test hands PropsLevel a
 * callback that places the scare while the scene is being built, then moves the player with
 * StandAt and Away and lets time pass through the world. Most of the checks sit just before and
 * just after a time limit, or compare a first entry with a second one.
 */
using System;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Collision;
using Platform.Cutscenes;
using Platform.Rendering;
using Xunit;

namespace Game.Tests;

/// <summary>
/// xUnit creates a new instance for each test, so the world in _w is not shared between them, and
/// Dispose ends it.
/// </summary>
public sealed class ScareTests : IDisposable
{
    /// <summary>
    /// A feet position in the volume that Scare places around the origin. The player starts at z =
    /// -20, where Away also puts it, so the first StandAt(Inside) is a real entry.
    /// </summary>
    private static readonly Vector3 Inside = new(0f, 0f, 0f);
    private readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Adds a trigger of the wanted type to a new volume. Only a ScreamerTrigger takes the scare
    /// object; for other types the argument is ignored, so callers pass null and wire up the
    /// returned trigger themselves.
    /// </summary>
    private static T Scare<T>(GameObject scare, LevelMaterials m) where T : Behaviour, new()
    {
        var volume = LevelProps.Volume("Scare Volume", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), m);
        var trigger = volume.AddComponent<T>();
        if (trigger is ScreamerTrigger s) s.screamerObject = scare;
        return trigger;
    }

    private static AudioSource Loop(GameObject on) => LevelProps.LoopSource(on.Transform, "tv_static", 1f, 0f);

    [Fact]
    public void AFigureAppearsWithAScreamOnTheFirstEntryOnlyAndForItsTime()
    {
        GameObject figure = null!, crate = null!;
        var level = new PropsLevel(_w, m =>
        {
            figure = EnemyPrefab.Apparition(new Vector3(0f, 0f, 5f), 180f);
            var ghost = figure.AddComponent<EnemyScreamer>();
            ghost.timerScream = 2f;
            ghost.screamerSound = LevelSounds.Screamer;
            Scare<ScreamerTrigger>(figure, m);
            crate = LevelProps.Box(null, "Crate", new Vector3(0f, 0.5f, 10f), Vector3.One, m.Furniture);
        });
        Assert.False(figure.ActiveSelf, "the figure is hidden until its scare fires");
        // Moves a collider that is not the player into the volume. The three frames match those in
        // StandAt, so the trigger gets the same chance to react as it does for the player.
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _w.Frames(3);
        Assert.False(figure.ActiveSelf, "only the player sets a scare off");

        level.StandAt(Inside);
        Assert.True(figure.ActiveSelf);
        Assert.True(PropsLevel.Playing(LevelSounds.Screamer));
        // 1.8 s is still inside the figure's 2 s; the 0.3 s that follow bring the total to at
        // least 2.1 s, past the limit.
        _w.Run(1.8f);
        Assert.True(figure.ActiveSelf);
        _w.Run(0.3f);
        Assert.False(figure.ActiveSelf, "after 2 s the figure is gone");

        level.Away();
        level.StandAt(Inside);
        _w.Run(0.5f);
        Assert.False(figure.ActiveSelf, "leaving switched the volume off; coming back does nothing");
    }

    [Fact]
    public void AScreenFlaresForItsTimeAndReturnsToItsOffMaterial()
    {
        ScreenScreamer screen = null!;
        var level = new PropsLevel(_w, m =>
        {
            var tv = LevelProps.Box(null, "TV", new Vector3(0f, 1f, 5f), new Vector3(1f, 0.6f, 0.4f), m.Trim);
            screen = tv.AddComponent<ScreenScreamer>();
            screen.Display = tv.GetComponent<MeshRenderer>();
            screen.timerScream = 3f;
            screen.pointlightSpot = new GameObject("Screen Light").AddComponent<Light>();
            screen.audioScreen = Loop(tv);
            // Two separate material instances, so Assert.Same can tell which of them the renderer
            // is showing.
            screen.OffMaterial = new Material("Off");
            screen.RenderMaterial = new Material("Static");
            Scare<ScreamerTrigger>(tv, m);
        });
        // The test never assigns a material to the renderer after building the box, so the screen
        // itself must have put the off material on.
        Assert.Same(screen.OffMaterial, screen.Display!.SharedMaterial);
        Assert.False(screen.pointlightSpot!.Enabled || screen.audioScreen!.IsPlaying);

        level.StandAt(Inside);
        Assert.Same(screen.RenderMaterial, screen.Display.SharedMaterial);
        Assert.True(screen.pointlightSpot.Enabled && screen.audioScreen!.IsPlaying);
        // 2.8 s lies within the 3 s flare and 3.1 s beyond it, which brackets the moment when the
        // material, light and sound all go back.
        _w.Run(2.8f);
        Assert.Same(screen.RenderMaterial, screen.Display.SharedMaterial);
        _w.Run(0.3f);
        Assert.Same(screen.OffMaterial, screen.Display.SharedMaterial);
        Assert.False(screen.pointlightSpot.Enabled || screen.audioScreen.IsPlaying);
    }

    [Fact]
    public void ALampThatFailsStaysDarkSparkingAndHumming()
    {
        LampScreamer lamp = null!;
        Material glow = null!;
        var level = new PropsLevel(_w, m =>
        {
            var shade = LevelProps.Shape(PrimitiveType.Sphere, null, "Shade", new Vector3(0f, 2.8f, 0f), Vector3.One * 0.3f, LevelMaterials.Lamp(Color.White));
            lamp = shade.AddComponent<LampScreamer>();
            lamp.pointlightSpot = new GameObject("Lamp Light").AddComponent<Light>();
            lamp.electricalVFX = new GameObject("Sparks");
            lamp.audioLamp = Loop(shade);
            Scare<ScreamerTrigger>(shade, m);
        });
        // The test does not set mat; the lamp has filled it in by the time the level is built, so
        // it can only be read here.
        glow = lamp.mat!;
        Assert.True(lamp.pointlightSpot!.Enabled && glow.EmissionEnabled);
        Assert.False(lamp.electricalVFX!.ActiveSelf || lamp.audioLamp!.IsPlaying);

        level.StandAt(Inside);
        level.Away();
        // Ten seconds with the player gone show that, unlike the screen, the lamp has no timer
        // that restores it, and that leaving does not undo the failure.
        _w.Run(10f);
        Assert.False(lamp.pointlightSpot.Enabled || glow.EmissionEnabled);
        Assert.True(lamp.electricalVFX.ActiveSelf && lamp.audioLamp!.IsPlaying);
    }

    [Fact]
    public void ChaseMusicPlaysExactlyWhileThePlayerIsInside()
    {
        ChaseArea chase = null!;
        var level = new PropsLevel(_w, m =>
        {
            chase = Scare<ChaseArea>(null!, m);
            chase.chaseSound = Loop(chase.GameObject);
            chase.chaseSound.PlayOnAwake = true;   // even a source set to start on its own is held until the player comes
        });
        Assert.False(chase.chaseSound!.IsPlaying);
        level.StandAt(Inside);
        Assert.True(chase.chaseSound.IsPlaying);
        // The music must neither run out nor stop on a timer while the player stays; only leaving
        // ends it.
        _w.Run(2f);
        Assert.True(chase.chaseSound.IsPlaying);
        level.Away();
        Assert.False(chase.chaseSound.IsPlaying);
    }

    [Fact]
    public void TheCutsceneAndTheHintRunOnTheFirstEntryOnly()
    {
        GameObject shown = null!, hint = null!;
        CutscenePlayer director = null!;
        var level = new PropsLevel(_w, m =>
        {
            shown = new GameObject("Cutscene Camera");
            shown.SetActive(false);
            var panel = new GameObject("Control Panel");
            director = panel.AddComponent<CutscenePlayer>();
            var cutscene = new Cutscene();
            // The track keeps the object active from 0 to 1 s, so the runs of 1.2 s below reach
            // past the end of the cutscene.
            cutscene.Add(new ActivationTrack(shown).Active(0f, 1f));
            director.Cutscene = cutscene;
            Scare<camerashw>(null!, m).controlpanel = panel;
            hint = new GameObject("Hint");
            hint.SetActive(false);
            // Both triggers use volumes of the same place and size, so one entry sets off the
            // cutscene and the hint together.
            Scare<tutoriel>(null!, m).object_to_activate = hint;
        });
        int plays = 0;
        // Counts finished runs and is attached before the first entry. A replay on the second
        // visit would raise the count to 2 by the end.
        director.Stopped += _ => plays++;
        level.StandAt(Inside);
        Assert.True(shown.ActiveSelf && hint.ActiveSelf);
        _w.Run(1.2f);
        // The cutscene hides its own object when it ends, but the hint would stay on. Hiding it by
        // hand makes a second activation visible.
        hint.SetActive(false);
        level.Away();
        level.StandAt(Inside);
        _w.Run(1.2f);
        Assert.Equal(1, plays);
        Assert.False(shown.ActiveSelf || hint.ActiveSelf, "neither runs again on a second entry");
    }
}
