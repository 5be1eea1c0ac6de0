/*
 * Exercises the built player through simulated input and time, checking movement, stamina,
 * turning, carried items, the first-start intro and the pause panels. A test opens its own
 * GameWorld, gets a PlayerRig from PlayerLevel.Load, sets touch axes or keys, advances time with
 * Step or Run, and then reads the rig's animator, transform or HUD. PlayerLevel.Key looks the key
 * up through InputManager.instance, so it can only be called once a level is loaded. Preferences
 * and the listener's volume outlast a single level, which the launch test relies on.
 */
using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Collision;
using Xunit;

namespace Game.Tests;

public sealed class PlayerControllerTests
{
    private static TouchControls Touch(GameWorld w) => w.World.Input.Touch;

    [Fact]
    public void TheBuiltPlayerStandsAndRunsWithoutErrorsOrWarnings()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        // A second of simulated time lets the player settle on the floor, whose top face is at y =
        // 0, and gives late errors a chance to be logged.
        w.Run(1f);
        Assert.Empty(w.Errors);
        Assert.DoesNotContain(w.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(rig.Mover.IsGrounded, "the player should stand on the floor");
    }

    [Fact]
    public void TheFirstLevelStartPlaysTheIntroOverASilentLevelAndTheSecondDoesNot()
    {
        using var w = new GameWorld();
        var first = PlayerLevel.Load(w);
        // The controller's own count and the stored preference must agree, because the stored one
        // is what carries the count into the next level.
        Assert.Equal(1, first.Controller.launchcount);
        Assert.Equal(1, Preferences.GetInt("Timeslaunched"));
        Assert.True(w.Logged(LogLevel.Info, "The App is launched  1Times"));
        Assert.True(first.Hud.Intro.intro.ActiveSelf && first.Hud.Intro.videoplayer.ActiveSelf, "the intro should show on the first start");
        Assert.Equal(0f, AudioListener.Volume);

        // The first start left the volume at 0. It is raised by hand so that the last check would
        // catch a second start that mutes the level again.
        AudioListener.Volume = 1f;
        var second = PlayerLevel.Load(w);
        Assert.Equal(2, second.Controller.launchcount);
        Assert.Equal(2, Preferences.GetInt("Timeslaunched"));
        Assert.False(second.Hud.Intro.intro.ActiveSelf, "the intro plays on the first start only");
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Theory]
    [InlineData(false, PlayerLocomotion.WalkSpeed)]
    [InlineData(true, PlayerLocomotion.RunSpeed)]
    public void ForwardInputCarriesTheBodyAtWalkingOrRunningSpeed(bool run, float speed)
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        Touch(w).SetAxis("Vertical", 1f);
        w.Keys.SetKey(PlayerLevel.Key(k => k.running), run);
        w.Step();
        // The start is taken after one frame with the input already set, so the distance covers
        // only steady movement. Over the one second that follows, metres moved equal the speed,
        // compared to one decimal place.
        var start = rig.Player.Transform.Position;

        w.Run(1f);

        var moved = rig.Player.Transform.Position - start;
        Assert.Equal(speed, moved.Z, 1);
        Assert.Equal(0f, moved.X, 2);
        Assert.Equal(run, rig.Animator.GetBool("Running"));
    }

    [Fact]
    public void AWallStopsTheWalk()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w, more: () =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 2f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.2f);
        });
        Touch(w).SetAxis("Vertical", 1f);

        // Three seconds of held input keep pushing the body against the wall after it arrives, so
        // a slow creep through the collider would show up too.
        w.Run(3f);

        float front = rig.Player.Transform.Position.Z + rig.Mover.Radius;
        // The wall is centred at z = 2 and 0.2 deep, so its near face is at 2 - 0.1 = 1.9. The
        // body's front, its position plus its radius, may stop up to 0.1 short of that face but
        // not pass it.
        Assert.InRange(front, 1.8f, 1.9f);
    }

    [Fact]
    public void RunningSpendsStaminaFasterThanItComesBackAndAnEmptyBarStopsTheRun()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        var stamina = rig.Controller.staminaLevel!;
        // Starting half full leaves room both ways, so neither the restoring nor the spending is
        // hidden by a limit of the bar.
        stamina.FillAmount = 0.5f;
        Touch(w).SetAxis("Vertical", 1f);
        w.Keys.SetKey(PlayerLevel.Key(k => k.running), true);

        // A frame of one second: +15/150 restored, -20/100 spent.
        w.Step(1f);
        // 0.5 + 0.1 - 0.2 = 0.4: both rates apply in the same frame, and running costs a net 0.1
        // per second.
        Assert.Equal(0.4f, stamina.FillAmount, 4);
        Assert.True(rig.Animator.GetBool("Running"));

        // At a net 0.1 per second the remaining 0.4 is gone after about four of these five
        // seconds. The bar has to read exactly 0 at the end although the key and the axis are
        // still held.
        w.Run(5f);
        Assert.Equal(0f, stamina.FillAmount);
        Assert.False(rig.Animator.GetBool("Running"), "an empty stamina bar should stop the run");
    }

    [Fact]
    public void HoldingTheRunKeyStandingStillKeepsRunningAsItWasAndReleasingItClearsIt()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        var run = PlayerLevel.Key(k => k.running);
        Touch(w).SetAxis("Vertical", 1f);
        w.Keys.SetKey(run, true);
        // This frame has both the axis and the key set, which starts the run. The next part needs
        // that state, because it checks that the run is kept, not that it begins.
        w.Step();
        Touch(w).SetAxis("Vertical", 0f);
        w.Run(0.5f);
        Assert.True(rig.Animator.GetBool("Running"), "the run key held without walking leaves the run as it was");

        w.Keys.SetKey(run, false);
        w.Step();
        Assert.False(rig.Animator.GetBool("Running"));
    }

    [Fact]
    public void TheBodyKeepsItsYawInsideTheDeadZoneUntilTheFirstLargerTurnThenFollowsEveryChange()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        var camera = rig.CameraObject.Transform;
        // Gives the yaw as a signed difference from 0, so a tiny turn to the left reads as a small
        // negative number and not as nearly 360.
        float Yaw() => Mathf.DeltaAngle(0f, rig.Player.Transform.EulerAngles.Y);

        // Three degrees lies inside the dead zone: even after a full second the body has not moved
        // and isPlayerRot is still false.
        camera.Rotation = Rotations.Euler(0f, 3f, 0f);
        w.Run(1f);
        Assert.Equal(0f, Yaw(), 3);
        Assert.False(rig.Controller.isPlayerRot);

        camera.Rotation = Rotations.Euler(0f, 40f, 0f);
        w.Step();
        Assert.True(rig.Controller.isPlayerRot, "a turn beyond the dead zone should make the body follow");
        // After a single frame the yaw is strictly between 0 and 40, so the body eases towards the
        // camera and does not snap to it. The second that follows brings it to the full 40, to the
        // nearest degree.
        Assert.InRange(Yaw(), 1f, 39f);
        w.Run(1f);
        Assert.Equal(40f, Yaw(), 0);

        // This change is only 2 degrees, less than the 3 that were ignored above. It is followed
        // now because the 40 degree turn has already set isPlayerRot.
        camera.Rotation = Rotations.Euler(0f, 42f, 0f);
        w.Run(1f);
        Assert.Equal(42f, Yaw(), 0);
        // Only yaw may be taken over from the camera; pitch or roll would tip the body over.
        Assert.Equal(0f, rig.Player.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, rig.Player.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void TheMacheteAndFlashlightKeysDoNothingBeforeTheItemsArePickedUp()
    {
        using var w = new GameWorld();
        var rig = PlayerLevel.Load(w);
        w.Tap(PlayerLevel.Key(k => k.machete));
        w.Tap(PlayerLevel.Key(k => k.flashlightSwitch));
        w.Step();
        Assert.False(rig.Controller.macheteOn || rig.Controller.isFlashlight);
        Assert.False(rig.Animator.GetBool("Machete") || rig.Animator.GetBool("Flashlight"));

        // Nothing else differs from the first attempt, so these two calls are what lets the same
        // key taps take effect.
        rig.Combat.EnableInventory();
        rig.Flashlight.EnableInventory();
        w.Tap(PlayerLevel.Key(k => k.machete));
        w.Tap(PlayerLevel.Key(k => k.flashlightSwitch));
        Assert.True(rig.Controller.macheteOn && rig.Controller.isFlashlight && rig.Controller.flashlightOn);
        Assert.True(rig.Animator.GetBool("Machete") && rig.Animator.GetBool("Flashlight"));
    }

    [Fact]
    public void AButtonOnTheScreenRaisesTheKeyOfItsActionInTheKeyMap()
    {
        using var w = new GameWorld();
        // Load applies this change to the key map before it builds the player, so the screen
        // button is created with L already in place. Changing the key after loading would not test
        // the same thing.
        var rig = PlayerLevel.Load(w, keys: k => k.flashlightSwitch = KeyCode.L);
        rig.Flashlight.EnableInventory();
        // Single also fails if the HUD holds no button of that name, or more than one.
        var button = rig.Hud.Controls.GetComponentsInChildren<Platform.UI.TouchButton>().Single(b => b.Name == "Touch Light");
        Assert.Equal(KeyCode.L, button.Key);

        button.OnPointerDown(new Platform.UI.PointerEventData());
        // A frame passes between down and up so that the controller gets to see the key pressed;
        // the one after the release lets the key go up again.
        w.Step();
        button.OnPointerUp(new Platform.UI.PointerEventData());
        w.Step();

        Assert.True(rig.Controller.isFlashlight, "the screen's light button should raise the flashlight like the key does");
    }

    [Fact]
    public void PausingSwapsThePanelsAndShowsAdvertsWhileTheGameGoesOn()
    {
        using var w = new GameWorld();
        // The adverts manager comes from an earlier scene than the level. The last check of this
        // test compares instances to show that it outlives the change of scene.
        w.Scene(() => new GameObject("Ads").AddComponent<adsmanager>());
        w.Step();
        w.Step();
        var ads = adsmanager.instance!;
        var rig = PlayerLevel.Load(w);
        Assert.Contains("Load Interstitial", w.Ads.Calls);
        // Loading has already recorded advert calls, so the records are emptied to leave only what
        // the pause and resume buttons cause.
        w.ClearRecords();
        // At 50 the health has room to rise, and any gain during the next second proves that time
        // still runs while the pause panel is open.
        rig.Health.Health = 50f;

        rig.Hud.PauseButton.OnClick.Invoke();
        Assert.False(rig.Hud.Controls.ActiveSelf);
        Assert.True(rig.Hud.PausePanel.ActiveSelf);
        Assert.Contains("Load Native", w.Ads.Calls);
        Assert.True(w.Logged(LogLevel.Info, "show Intertirtal"));
        w.Run(1f);
        Assert.True(rig.Health.Health > 50f, "health should go on regenerating while paused");

        rig.Hud.ResumeButton.OnClick.Invoke();
        Assert.True(rig.Hud.Controls.ActiveSelf);
        Assert.False(rig.Hud.PausePanel.ActiveSelf);
        Assert.Contains("Hide Native", w.Ads.Calls);
        Assert.Same(ads, adsmanager.instance);
    }
}
