using System;
using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using InteractionSystem;
using Platform;
using Platform.Collision;

namespace Game.Tests;

/// <summary>
/// A floor with the level's sound manager (its named sounds and their clips), the key map and the
/// key inventory, and a stand-in for the player: a capsule tagged "Player" that tests walk around
/// by placing it.
/// </summary>
public sealed class PropsLevel
{
    public PropsLevel(GameWorld w, Action<LevelMaterials>? build = null)
    {
        World = w;
        var materials = new LevelMaterials();
        w.Scene(() =>
        {
            LevelProps.Box(null, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), materials.Concrete);
            var managers = new GameObject("Level Managers");
            managers.AddComponent<AudioManager>().sounds = LevelSounds.Create().ToArray();
            managers.AddComponent<InputManager>();
            Inventory = managers.AddComponent<KeyInventory>();
            var player = new GameObject("Player") { Tag = "Player", Layer = 8 };
            player.Transform.Position = new Vector3(0f, 0f, -20f);
            var mover = player.AddComponent<CharacterMover>();
            mover.Radius = 0.3f;
            mover.Height = 1.8f;
            mover.Center = new Vector3(0f, 0.9f, 0f);
            Player = player.Transform;
            build?.Invoke(materials);
        });
    }

    public GameWorld World { get; }

    public Transform Player { get; private set; } = null!;

    public KeyInventory Inventory { get; private set; } = null!;

    /// <summary>Puts the player at <paramref name="feet"/> and lets two physics steps pass, so volumes see it stay.</summary>
    public void StandAt(Vector3 feet)
    {
        Player.Position = feet;
        World.Frames(3);
    }

    public void Away() => StandAt(new Vector3(0f, 0f, -20f));

    /// <summary>Presses the main button (use) for one frame, then lets a frame pass.</summary>
    public void Use()
    {
        World.Tap(InputManager.instance!.mainButton);
        World.Frames(1);
    }

    /// <summary>Whether the sound manager's sound of that name is playing.</summary>
    public static bool Playing(string sound) => AudioManager.instance!.sounds.First(s => s.name == sound).source!.IsPlaying;
}
