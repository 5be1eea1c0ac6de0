using System;
using System.Numerics;
using Game.Scenes;
using InteractionSystem;
using Platform;
using Platform.Collision;

namespace Game.Tests;

/// <summary>A flat floor, the level's managers and the player standing at the origin facing +Z.</summary>
public static class PlayerLevel
{
    public static PlayerRig Load(GameWorld w, Action<InputManager>? keys = null, Action? more = null)
    {
        PlayerRig rig = null!;
        w.Scene(() =>
        {
            var floor = new GameObject("Floor");
            var box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(60f, 1f, 60f);
            box.Center = new Vector3(0f, -0.5f, 0f);
            var managers = PlayerPrefab.AddManagers();
            keys?.Invoke(managers.GetComponent<InputManager>()!);
            rig = PlayerPrefab.Build(Vector3.Zero);
            more?.Invoke();
        });
        return rig;
    }

    /// <summary>The key map's key of an action.</summary>
    public static KeyCode Key(Func<InputManager, KeyCode> action) => action(InputManager.instance!);
}
