using System;
using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using InteractionSystem;
using Platform;
using Platform.Rendering;
using Xunit;

namespace Game.Tests;

public sealed class InteractionTests : IDisposable
{
    private readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static float HingeYaw(Door door)
    {
        float yaw = door.Transform.Find("Hinge")!.LocalEulerAngles.Y;
        return yaw > 180f ? yaw - 360f : yaw;
    }

    private static string State(Door door) => door.animator!.GetCurrentStateInfo(0).State?.Name ?? "";

    [Theory]
    [InlineData(null, new string[0], true)]
    [InlineData("Red", new string[0], false)]
    [InlineData("Red", new[] { "Blue" }, false)]
    [InlineData("Red", new[] { "red" }, false)]          // passes are compared exactly
    [InlineData("Red", new[] { "Blue", "Red" }, true)]
    public void ADoorOpensAndClosesOnEachUseAndALockedOneOnlyWithItsKey(string? pass, string[] keys, bool opens)
    {
        Door door = null!;
        var level = new PropsLevel(_w, m => door = LevelProps.Door("Test", new Vector3(0f, 0f, 0f), 0f, m, pass));
        foreach (var key in keys) level.Inventory.AddKey(key);

        level.StandAt(new Vector3(0f, 0f, -0.9f));
        level.Use();
        _w.Run(0.1f);
        Assert.Equal(opens, PropsLevel.Playing(LevelSounds.DoorOpen));
        Assert.Equal(!opens, PropsLevel.Playing(LevelSounds.DoorLocked));
        _w.Run(1.3f);
        if (!opens)
        {
            Assert.False(door.isOpen);
            Assert.Equal("Closed", State(door));   // it rattled and settled back
            Assert.InRange(HingeYaw(door), -0.5f, 0.5f);
            Assert.Equal(keys, level.Inventory.allKeyPass);
            return;
        }
        Assert.True(door.isOpen);
        Assert.Equal("Opened", State(door));
        Assert.Equal(-100f, HingeYaw(door), 1);

        level.Use();
        _w.Run(0.9f);
        Assert.True(PropsLevel.Playing(LevelSounds.DoorClose), "the closing clip thuds as the leaf meets the frame");
        _w.Run(0.3f);
        Assert.False(door.isOpen);
        Assert.Equal("Closed", State(door));
        Assert.InRange(HingeYaw(door), -0.5f, 0.5f);

        level.Use();
        _w.Run(1.4f);
        Assert.True(door.isOpen, "a key is never used up: the door opens again");
        Assert.Equal(keys, level.Inventory.allKeyPass);
    }

    [Fact]
    public void APickUpIsUsedFromItsVolumeOnceAndTheVolumeGoesWithIt()
    {
        Key first = null!, second = null!;
        var level = new PropsLevel(_w, m =>
        {
            first = LevelProps.Key("Red", new Vector3(4f, 0f, 0f), Color.Red, m);
            second = LevelProps.Key("Red", new Vector3(-4f, 0f, 0f), Color.Red, m);
        });
        var volume = _w.World.Objects.Single(o => o.Name == "Use Red Key" && o.GetComponent<InteractiveTrigger>()!.interactiveObject == first.GameObject);
        var prompt = volume.GetComponent<InteractiveTrigger>()!.interact!;

        level.Use();
        Assert.Empty(level.Inventory.allKeyPass);   // the main button away from every volume does nothing
        Assert.False(prompt.ActiveSelf);

        level.StandAt(new Vector3(4f, 0f, 0.4f));
        Assert.True(prompt.ActiveSelf, "standing in the volume shows its prompt");
        _w.Keys.SetKey(InputManager.instance!.mainButton, true);
        _w.Frames(1);
        _w.Keys.SetKey(InputManager.instance!.mainButton, false);
        Assert.True(first.IsDestroyed, "the key disappears in the frame it is taken");
        Assert.False(volume.IsDestroyed);
        Assert.True(PropsLevel.Playing(LevelSounds.KeyPickUp));
        _w.Frames(1);
        Assert.True(volume.IsDestroyed, "its volume removes itself the frame after");
        level.Use();
        Assert.Equal(new[] { "Red" }, level.Inventory.allKeyPass);

        level.StandAt(new Vector3(-4f, 0f, 0f));
        level.Use();
        Assert.Equal(new[] { "Red", "Red" }, level.Inventory.allKeyPass);   // a second key of one pass is stored again
        Assert.Equal("Red", level.Inventory.GetKeyWithPath("Red"));
        Assert.Null(level.Inventory.GetKeyWithPath("Blue"));
    }

    [Fact]
    public void LeavingAVolumeHidesItsPromptAndEndsItsUse()
    {
        Door door = null!;
        var level = new PropsLevel(_w, m => door = LevelProps.Door("Test", Vector3.Zero, 0f, m));
        var use = _w.World.Objects.Select(o => o.GetComponent<InteractiveTrigger>()).Single(t => t is not null)!;
        level.StandAt(new Vector3(0f, 0f, 1f));
        Assert.True(use.allowInteraction && use.interact!.ActiveSelf);
        level.Away();
        Assert.False(use.allowInteraction || use.interact!.ActiveSelf);
        level.Use();
        Assert.False(door.isOpen);
    }

    [Fact]
    public void EachUseOfASwitchFlipsItsLightGlowAndLeverTogether()
    {
        Switcher flip = null!;
        GameObject shade = null!;
        Light light = null!;
        var level = new PropsLevel(_w, m =>
        {
            var lamp = LevelProps.CeilingLamp("Test", new Vector3(0f, 2.8f, 0f), Color.White, 1f, 6f);
            (shade, light) = lamp;
            flip = LevelProps.Switch("Test", new Vector3(0f, 1.3f, 0f), Vector3.UnitZ, lamp, false, m);
        });
        var glow = shade.GetComponent<EmissionLight>()!;
        var lever = flip.Transform.Find("Lever")!;
        level.StandAt(new Vector3(0f, 0f, 0.8f));
        _w.Run(0.3f);
        Assert.False(light.Enabled);
        Assert.False(glow.mat!.EmissionEnabled);

        foreach (bool on in new[] { true, false, true })
        {
            level.Use();
            Assert.True(PropsLevel.Playing(LevelSounds.SwitchClick));
            _w.Run(0.3f);
            Assert.Equal(on, flip.isOn);
            Assert.Equal(on, light.Enabled);
            Assert.Equal(on, glow.emis);
            Assert.Equal(on, glow.mat!.EmissionEnabled);
            var animator = flip.animator!;
            Assert.Equal(on, animator.GetBool("On"));
            Assert.Equal(!on, animator.GetBool("Off"));
            float pitch = lever.LocalEulerAngles.X;
            Assert.Equal(on ? 335f : 25f, pitch, 1);
        }
    }

    [Fact]
    public void TheMeshKeyShowsAndThenHidesTheVolumes()
    {
        new PropsLevel(_w, m =>
        {
            LevelProps.Battery(new Vector3(2f, 0f, 2f), m);
            new GameObject("Mesh Switch").AddComponent<DisableMesh>();
        });
        var renderers = _w.World.Objects.Where(o => o.CompareTag(DisableMesh.TriggerMeshTag)).Select(o => o.GetComponent<MeshRenderer>()!).ToList();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.False(r.Enabled));
        _w.Tap(InputManager.instance!.meshRender);
        Assert.All(renderers, r => Assert.True(r.Enabled));
        _w.Tap(InputManager.instance!.meshRender);
        Assert.All(renderers, r => Assert.False(r.Enabled));
    }
}
