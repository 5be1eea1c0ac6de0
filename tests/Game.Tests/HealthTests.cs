using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using Platform;
using Platform.Collision;
using Xunit;

namespace Game.Tests;

public sealed class HealthTests
{
    private static PlayerRig Player(GameWorld w, float health, float restoring = 0f)
    {
        var rig = PlayerLevel.Load(w);
        rig.Health.Health = health;
        rig.Health.restoringHealth = restoring;
        rig.Health.healthLevel!.FillAmount = health / 100f;
        return rig;
    }

    [Fact]
    public void HealthComesBackATenthOfTheRestoringFigureEachSecondAndTheBarMovesInStep()
    {
        using var w = new GameWorld();
        var rig = Player(w, 40f, restoring: 5f);

        w.Run(1f);

        Assert.Equal(40.5f, rig.Health.Health, 3);
        Assert.Equal(0.405f, rig.Health.healthLevel!.FillAmount, 4);
        Assert.Equal(new Color(1f, 0f, 0f, 0.595f), Rounded(rig.Health.bloodEffect!.Color));
    }

    private static Color Rounded(Color c) => new(c.R, c.G, c.B, System.MathF.Round(c.A, 3));

    [Theory]
    [InlineData("Damage", 70f)]
    [InlineData("DamageBox", 40f)]
    public void ADamageVolumeCostsItsFigureOnceWhileADamageBoxCostsItEverySecond(string tag, float left)
    {
        using var w = new GameWorld();
        var rig = Player(w, 100f);
        rig.Health.reducedHealth = 30f;
        var volume = new GameObject("Volume") { Tag = tag };
        volume.Transform.Position = new Vector3(0f, 1f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);

        w.Run(2f);

        // The box's first physics step is the entry, the costly stays follow it.
        Assert.InRange(rig.Health.Health, left, left + 0.7f);
        Assert.Equal(rig.Health.Health / 100f, rig.Health.healthLevel!.FillAmount, 3);
    }

    [Fact]
    public void AHitToZeroKillsAtTheNextFrameThoughRegenerationRunsAndTheRagdollTakesThePlace()
    {
        using var w = new GameWorld();
        var rig = Player(w, 20f, restoring: 50f);
        rig.Player.Transform.Position = new Vector3(1f, 0f, 2f);

        rig.Health.HealthDamage(20);
        Assert.Equal(0f, rig.Health.Health);
        Assert.True(rig.Player.ActiveSelf, "death waits for the next frame");
        w.Step();

        Assert.False(rig.Player.ActiveSelf || rig.CameraObject.ActiveSelf, "the player and its camera should be switched off");
        Assert.True(rig.Health.deadPlayer && HealthSystem.dead);
        Assert.True(rig.Hud.LosePanel.ActiveSelf && !rig.Hud.Controls.ActiveSelf, "the lose panel should replace the controls");
        Assert.True(w.Logged(LogLevel.Info, "Death"));
        var body = w.World.Objects.Single(o => o.Name.StartsWith("Player Ragdoll", System.StringComparison.Ordinal));
        Assert.Equal(new Vector3(1f, 0f, 2f), body.Transform.Position);
        Assert.NotNull(body.GetComponentInChildren<Platform.Rendering.Camera>());
    }

    [Fact]
    public void HoldingTheTreatmentKeyForASecondUsesAKitAndHealsFully()
    {
        using var w = new GameWorld();
        var rig = Player(w, 30f);
        var h = rig.Health;
        w.Keys.SetKey(PlayerLevel.Key(k => k.treatment), true);

        w.Run(1.1f);

        Assert.Equal(100f, h.Health);
        Assert.Equal(0, h.kitCount);
        Assert.Equal("0", h.kitCountUI!.Text);
        Assert.False(h.kitIndicator!.GameObject.ActiveSelf, "the kit icon hides with the last kit");
        Assert.Equal(1f, h.healthLevel!.FillAmount);
        Assert.True(h.bloodEffect!.Color.A <= 0f, "the red overlay should be gone");
        Assert.Equal(h.maxReplaceKitTimer, h.replaceKitTimer);
        Assert.True(rig.Animator.GetBool("Treatment") == false, "a full health ends the treatment state");
    }

    [Fact]
    public void AnInterruptedKitWindsBackAtTheSameRateAndANewHoldResumesFromThere()
    {
        using var w = new GameWorld();
        var rig = Player(w, 30f);
        var key = PlayerLevel.Key(k => k.treatment);

        w.Keys.SetKey(key, true);
        w.Run(0.5f);
        Assert.Equal(0.5f, rig.Health.replaceKitTimer, 3);
        Assert.True(rig.Animator.GetBool("Treatment"));
        w.Keys.SetKey(key, false);
        // The refill starts in the frame after the release.
        w.Run(0.22f);
        Assert.Equal(0.7f, rig.Health.replaceKitTimer, 3);
        Assert.False(rig.Animator.GetBool("Treatment"));

        w.Keys.SetKey(key, true);
        w.Run(0.6f);
        Assert.Equal(1, rig.Health.kitCount);
        Assert.Equal(0.1f, rig.Health.replaceKitTimer, 3);
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(50f, true)]
    public void TheTreatmentKeyDoesNothingAtFullHealthOrWithTheMacheteDrawn(float health, bool machete)
    {
        using var w = new GameWorld();
        var rig = Player(w, health);
        if (machete)
        {
            rig.Combat.EnableInventory();
            w.Tap(PlayerLevel.Key(k => k.machete));
        }
        w.Keys.SetKey(PlayerLevel.Key(k => k.treatment), true);

        w.Run(2f);

        Assert.Equal(1, rig.Health.kitCount);
        Assert.Equal(health, rig.Health.Health);
        Assert.False(rig.Animator.GetBool("Treatment"));
    }

    [Fact]
    public void KitsPickedUpAreCountedAndShown()
    {
        using var w = new GameWorld();
        var rig = Player(w, 100f);
        rig.Health.kitCount = 0;
        rig.Health.kitIndicator!.GameObject.SetActive(false);

        HealthSystem.kitinstance!.CollectKit(2);

        Assert.Equal(2, rig.Health.kitCount);
        Assert.Equal("2", rig.Health.kitCountUI!.Text);
        Assert.True(rig.Health.kitIndicator.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondHealthFlashlightOrMacheteDestroysItsOwnObject()
    {
        using var w = new GameWorld();
        GameObject second = null!;
        var rig = PlayerLevel.Load(w, more: () =>
        {
            second = new GameObject("Second Player");
            second.AddComponent<HealthSystem>();
            second.AddComponent<FlashlightSystem>().flashlightSpot = second.AddComponent<Platform.Rendering.Light>();
            second.AddComponent<CombatSystem>();
        });

        Assert.True(second.IsDestroyed);
        Assert.Same(rig.Health, HealthSystem.kitinstance);
        Assert.Same(rig.Flashlight, FlashlightSystem.instance);
        Assert.Same(rig.Combat, CombatSystem.instance);
    }
}
