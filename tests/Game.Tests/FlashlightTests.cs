/*
 * Runs the player's flashlight in a simulated GameWorld and checks draining, recharging, battery
 * changes and pickups. A test creates its own world, loads a PlayerRig, sends keys through Tap or
 * Keys, advances time with Step or Run, then reads the light, counters, animator flags and icons.
 * Lit prepares a raised, burning light; the tests that begin with the light off call
 * PlayerLevel.Load themselves.
 */
using Game.Gameplay;
using Game.Scenes;
using Platform;
using Xunit;

namespace Game.Tests;

public sealed class FlashlightTests
{
    /// <summary>A player who has the flashlight, raised and lit (the raise clip has clicked it on).</summary>
    private static PlayerRig Lit(GameWorld w)
    {
        // EnableInventory must precede the tap because a freshly loaded player has no flashlight.
        // The extra 0.1 s takes the run past the end of the clip, and the asserts stop a test
        // whose starting state was not reached.
        var rig = PlayerLevel.Load(w);
        rig.Flashlight.EnableInventory();
        w.Tap(PlayerLevel.Key(k => k.flashlightSwitch));
        w.Run(PlayerAnimation.RaiseLength + 0.1f);
        Assert.True(rig.FlashlightSpot.Enabled, "the raise clip should have switched the light on");
        Assert.True(rig.Flashlight.handFlashlight!.ActiveSelf && !rig.Flashlight.inventoryFlashlight!.ActiveSelf, "the flashlight should be in the hand");
        return rig;
    }

    [Fact]
    public void ARaisedLightDrainsInAbout143SecondsThenTheEmptyFlashlightIsLoweredAndSwitchedOff()
    {
        using var w = new GameWorld();
        var rig = Lit(w);
        Assert.True(rig.Flashlight.isFlashlightOn);

        // Intensity falls by about 0.007 a second, and 1 / 0.007 is about 143 s. The 150 s limit
        // ends the loop if the light never empties, and the range check then fails.
        float lit = 0f;
        while (rig.FlashlightSpot.Intensity > 0f && lit < 150f)
        {
            w.Step(0.05f);
            lit += 0.05f;
        }
        Assert.InRange(lit, 142.5f, 143.3f);
        Assert.False(rig.Flashlight.isFlashlightOn || rig.Controller.isFlashlight || rig.Controller.flashlightOn);
        Assert.False(rig.Animator.GetBool("Flashlight"), "an empty battery should lower the flashlight");

        w.Run(PlayerAnimation.LowerLength + 0.1f);
        Assert.False(rig.FlashlightSpot.Enabled, "the lower clip should have switched the light off");
        Assert.True(rig.FlashlightSpot.Intensity > 0f, "a light switched off recharges");
        Assert.True(rig.Flashlight.inventoryFlashlight!.ActiveSelf && !rig.Flashlight.handFlashlight!.ActiveSelf, "the flashlight should be back on the belt");
    }

    [Fact]
    public void ALightSwitchedOffRechargesFromEmptyInTwentySeconds()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        rig.Flashlight.EnableInventory();
        // Light and battery bar are emptied together because both should climb by 0.05 a second:
        // 10 s give 0.5. Another 10.5 s would reach 1.025, so the exact 1 shows the cap.
        rig.FlashlightSpot.Intensity = 0f;
        rig.Flashlight.batteryLevel!.FillAmount = 0f;

        w.Run(10f);
        Assert.Equal(0.5f, rig.FlashlightSpot.Intensity, 3);
        Assert.Equal(0.5f, rig.Flashlight.batteryLevel.FillAmount, 3);
        w.Run(10.5f);
        Assert.Equal(1f, rig.FlashlightSpot.Intensity);
    }

    [Fact]
    public void HoldingTheBatteryKeyPutsInABatteryAndAnInterruptedChangeResumesFromThePartlyRefilledTimer()
    {
        using var w = new GameWorld();
        var rig = Lit(w);
        var f = rig.Flashlight;
        var key = PlayerLevel.Key(k => k.reloadBattery);
        rig.FlashlightSpot.Intensity = 0.4f;

        // Holding the key counts the timer down from 1 by one a second, so 0.5 s leave 0.5. After
        // the release it climbs at the same rate, but the first 0.02 s frame adds nothing: 0.22 s
        // give 0.2, hence 0.7. The second hold of 0.7 s then brings it to about 0.
        w.Keys.SetKey(key, true);
        w.Run(0.5f);
        Assert.Equal(0.5f, f.replaceBatteryTimer, 3);
        Assert.True(f.radialIndicator!.GameObject.ActiveSelf);
        Assert.False(rig.Controller.isFlashlight, "the flashlight is lowered while the battery is changed");
        Assert.True(rig.Animator.GetBool("Reload"));

        // The refill starts in the frame after the release.
        w.Keys.SetKey(key, false);
        w.Run(0.22f);
        Assert.Equal(0.7f, f.replaceBatteryTimer, 3);
        Assert.True(rig.Controller.isFlashlight, "releasing the key should raise the flashlight again");

        w.Keys.SetKey(key, true);
        w.Run(0.7f);
        while (f.batteryCount > 0 && f.replaceBatteryTimer < f.maxReplaceBatteryTimer) w.Step();
        Assert.Equal(0, f.batteryCount);
        // The new battery adds 1 to the 0.4 that was left, and the next frame cuts the sum back to
        // 1, so the single Step between the two checks matters.
        Assert.Equal(1.4f, rig.FlashlightSpot.Intensity, 1);
        w.Step();
        Assert.Equal(1f, rig.FlashlightSpot.Intensity);
        Assert.Equal(f.maxReplaceBatteryTimer, f.replaceBatteryTimer);
        Assert.False(f.radialIndicator.GameObject.ActiveSelf || f.batteryUI!.GameObject.ActiveSelf, "the change indicator and the empty battery icon should hide");
        Assert.Equal("0", f.batteryCountUI!.Text);
    }

    [Fact]
    public void TheBatteryKeyDoesNothingWithAFullLight()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        rig.Flashlight.EnableInventory();
        w.Keys.SetKey(PlayerLevel.Key(k => k.reloadBattery), true);

        w.Run(2f);

        Assert.Equal(1f, rig.FlashlightSpot.Intensity);
        Assert.Equal(1, rig.Flashlight.batteryCount);
        Assert.Equal(rig.Flashlight.maxReplaceBatteryTimer, rig.Flashlight.replaceBatteryTimer);
        Assert.False(rig.Animator.GetBool("Reload"));
    }

    [Fact]
    public void TheBatteryKeyDoesNothingWithoutABattery()
    {
        using var w = new GameWorld();
        var rig = Lit(w);
        rig.Flashlight.batteryCount = 0;
        rig.FlashlightSpot.Intensity = 0.5f;
        w.Keys.SetKey(PlayerLevel.Key(k => k.reloadBattery), true);

        // The lit light keeps draining, from 0.5 to about 0.486 in 2 s; the range allows that but
        // not a refill.
        w.Run(2f);

        Assert.InRange(rig.FlashlightSpot.Intensity, 0.48f, 0.5f);
        Assert.Equal(rig.Flashlight.maxReplaceBatteryTimer, rig.Flashlight.replaceBatteryTimer);
        Assert.False(rig.Animator.GetBool("Reload"));
        Assert.True(rig.Controller.isFlashlight);
    }

    [Fact]
    public void WithShowOnceAKeyPressNoLongerMarksTheLightOnSoALitLightDoesNotDrain()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        rig.Flashlight.EnableInventory();
        rig.Flashlight.showOnce = true;
        w.Tap(PlayerLevel.Key(k => k.flashlightSwitch));
        // A draining light would have lost about 0.03 by now, so the exact 1 below rules draining
        // out.
        w.Run(5f);

        Assert.True(rig.FlashlightSpot.Enabled, "the light itself is lit by the raise clip");
        Assert.False(rig.Flashlight.isFlashlightOn);
        Assert.Equal(1f, rig.FlashlightSpot.Intensity);
    }

    [Fact]
    public void PickingUpBatteriesCountsThemEvenBeforeTheFlashlightIsFound()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        rig.Flashlight.batteryCount = 0;
        // The icon is hidden first so that only CollectBattery can have shown it. No frame runs,
        // so the call itself must update count, text and icon.
        rig.Flashlight.batteryUI!.GameObject.SetActive(false);

        rig.Flashlight.CollectBattery(2);

        Assert.Equal(2, rig.Flashlight.batteryCount);
        Assert.Equal("2", rig.Flashlight.batteryCountUI!.Text);
        Assert.True(rig.Flashlight.batteryUI.GameObject.ActiveSelf);
        Assert.False(rig.Flashlight.hasFlashlight);
    }
}
