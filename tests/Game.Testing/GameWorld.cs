using System;
using System.Collections.Generic;
using System.Linq;
using Footsteps;
using Game.Gameplay;
using InteractionSystem;
using Platform;
using Platform.Services;

namespace Game.Testing;

/// <summary>
/// A fresh world for one gameplay test (a manual clock, a temporary user-data folder, a log recorder)
/// with scripted random numbers, the scripted service stand-ins (advertising, notifications, review,
/// video) and the gameplay singletons cleared (they are static and outlive a world).
/// </summary>
public sealed class GameWorld : TestWorld
{
    private int _scenes;

    public GameWorld()
        : base("game-tests")
    {
        ResetSingletons();
        World.Random = Random;
        var services = World.GetFeature<ServiceRegistry>();
        Ads = new ScriptedAdvertising(World);
        services.Advertising = Ads;
        services.Notifications = Notifications;
        Review = new ScriptedReview(World);
        services.Review = Review;
        services.Video = Video;
    }

    public ScriptedRandomSource Random { get; } = new();

    public InputDevice Keys => World.Input.Device;

    /// <summary>The texts of the error lines logged so far.</summary>
    public List<string> Errors
    {
        get
        {
            lock (Lines) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        }
    }

    public ScriptedAdvertising Ads { get; }

    public ScriptedNotifications Notifications { get; } = new();

    public ScriptedReview Review { get; }

    public ScriptedVideoBackend Video { get; } = new();

    /// <summary>
    /// Builds a scene the way the game does (every object's fields set before any Awake), activates it
    /// and runs one frame of zero length, so Awake and Start have run and no time has passed.
    /// </summary>
    public void Scene(Action build)
    {
        string name = "test scene " + (++_scenes);
        World.Scenes.Register(name, _ => build());
        World.Scenes.Load(name);
        World.Step(0f);
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = 0.02f) => Step(dt, (int)MathF.Round(seconds / dt));

    /// <summary>Like <see cref="Run(float, float)"/>, calling <paramref name="each"/> after every frame (a test's own per-frame driving).</summary>
    public void Run(float seconds, Action each, float dt = 0.02f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
            each();
        }
    }

    /// <summary>Presses a key for exactly one frame (down in this step, up in the next).</summary>
    public void Tap(KeyCode key, float dt = 0.02f)
    {
        Keys.SetKey(key, true);
        Step(dt);
        Keys.SetKey(key, false);
    }

    /// <summary>Steps <paramref name="count"/> frames of 0.02 s.</summary>
    public void Frames(int count) => Step(0.02f, count);

    public bool Logged(LogLevel level, string text)
    {
        lock (Lines) return Lines.Contains((level, text));
    }

    /// <summary>The texts logged so far, in order.</summary>
    public List<string> Logged()
    {
        lock (Lines) return Lines.Select(l => l.Text).ToList();
    }

    /// <summary>Forgets the log lines and the advertising calls recorded so far.</summary>
    public void ClearRecords()
    {
        lock (Lines) Lines.Clear();
        Ads.Calls.Clear();
    }

    public static void ResetSingletons()
    {
        AudioManager.instance = null;
        InputManager.instance = null;
        SurfaceManager.singleton = null;
        HealthSystem.kitinstance = null;
        FlashlightSystem.instance = null;
        CombatSystem.instance = null;
        DisableManager.instance = null;
        KeyInventory.instance = null;
    }

    protected override void Ended() => ResetSingletons();
}
