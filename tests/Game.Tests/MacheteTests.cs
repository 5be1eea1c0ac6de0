/*
 * Checks drawing, swinging and putting away the machete by tapping simulated keys in a GameWorld
 * and running time past the matching animation. Armed builds the level with an enemy in front of
 * the player and leaves the machete drawn; Swing plays one whole attack. The tests then read the
 * enemy's health, the blade's collider and which of the two machete objects is active. Every test
 * makes and disposes its own GameWorld.
 */
using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using InteractionSystem;
using Platform;
using Platform.Collision;
using Xunit;

namespace Game.Tests;

public sealed class MacheteTests
{
    /// <summary>A player with the machete drawn and an enemy standing within the swing's reach.</summary>
    private static (PlayerRig rig, NPCController enemy) Armed(GameWorld w, string enemyTag = "Enemy")
    {
        // Assigned inside the callback given to Load, so that callback must have run before this
        // method returns.
        NPCController enemy = null!;
        var rig = PlayerLevel.Load(w, more: () =>
        {
            var go = new GameObject("Enemy") { Tag = enemyTag };
            // With the radius of 0.35 below, the capsule spans z 0.75 to 1.45 and y 0 to 1.8;
            // moving it can take it out of the blade's path.
            go.Transform.Position = new Vector3(0f, 0f, 1.1f);
            var body = go.AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 0.9f, 0f);
            body.Radius = 0.35f;
            body.Height = 1.8f;
            enemy = go.AddComponent<NPCController>();
        });
        rig.Combat.EnableInventory();
        w.Tap(PlayerLevel.Key(k => k.machete));
        w.Run(PlayerAnimation.DrawLength + 0.1f);
        return (rig, enemy);
    }

    /// <summary>
    /// Runs 0.1 s past the clip so that the hit window has closed again and the next call counts as
    /// a new hit.
    /// </summary>
    private static void Swing(GameWorld w)
    {
        w.Tap(KeyCode.Mouse0);
        w.Run(PlayerAnimation.SwingLength + 0.1f);
    }

    [Fact]
    public void DrawingMovesTheMacheteFromBeltToHandWithItsBladeStillHarmless()
    {
        using var w = new GameWorld();
        var (rig, enemy) = Armed(w);

        Assert.True(rig.Combat.handMachete!.ActiveSelf && !rig.Combat.inventoryMachete!.ActiveSelf, "the drawn machete should be in the hand");
        Assert.False(rig.Combat.handMachete.GetComponent<Collider>()!.Enabled, "the blade hurts only inside a swing's window");
        Assert.Equal(100, enemy.healthEnemy);
    }

    [Fact]
    public void OneSwingHitsTheEnemyOnceThoughTheBladeStaysInItForTheWholeWindow()
    {
        using var w = new GameWorld();
        var (rig, enemy) = Armed(w);
        var sound = AudioManager.instance!.sounds.First(s => s.name == PlayerSounds.MacheteSwing).source!;
        // Both are latched with |= during the run, because the window is closed again by the time
        // Run returns.
        bool opened = false, swung = false;

        w.Tap(KeyCode.Mouse0);
        w.Run(PlayerAnimation.SwingLength + 0.1f, () =>
        {
            opened |= rig.Combat.handMachete!.GetComponent<Collider>()!.Enabled;
            swung |= sound.IsPlaying;
        });

        Assert.True(opened, "the swing clip should open the hit window");
        Assert.True(swung, "the swing clip should play the swing's sound");
        Assert.DoesNotContain(w.Lines, l => l.Level != LogLevel.Info);
        // One hit costs 20, so 80 means a single hit; a second one in the same window would leave
        // 60.
        Assert.Equal(80, enemy.healthEnemy);
        Assert.False(rig.Combat.handMachete!.GetComponent<Collider>()!.Enabled, "the swing clip should close the window again");
    }

    [Fact]
    public void FiveSwingsKillAnEnemyOfAHundred()
    {
        using var w = new GameWorld();
        var (_, enemy) = Armed(w);

        // Four hits leave 100 - 4 * 20 = 20, and the fifth brings the health to 0.
        for (int i = 0; i < 4; i++) Swing(w);
        Assert.Equal(20, enemy.healthEnemy);
        Assert.True(enemy.GameObject.ActiveSelf);

        Swing(w);
        Assert.False(enemy.GameObject.ActiveSelf, "the fifth hit should kill the enemy");
    }

    [Fact]
    public void ABladeTouchingSomethingNotTaggedEnemyDoesNothing()
    {
        using var w = new GameWorld();
        // The position and capsule match the other tests, so unchanged health comes down to the
        // tag.
        var (_, notEnemy) = Armed(w, enemyTag: "Untagged");

        Swing(w);

        Assert.Equal(100, notEnemy.healthEnemy);
    }

    [Fact]
    public void PuttingTheMacheteAwayHangsItOnTheBeltAndTheAttackButtonThenDoesNothing()
    {
        using var w = new GameWorld();
        var (rig, enemy) = Armed(w);

        w.Tap(PlayerLevel.Key(k => k.machete));
        w.Run(PlayerAnimation.PutAwayLength + 0.1f);
        Swing(w);

        Assert.True(!rig.Combat.handMachete!.ActiveSelf && rig.Combat.inventoryMachete!.ActiveSelf, "the machete should be on the belt");
        // An unset trigger shows that the click started no attack, rather than an attack that
        // missed.
        Assert.False(rig.Animator.IsTriggerSet("LeftMouseClick"));
        Assert.Equal(100, enemy.healthEnemy);
    }
}
