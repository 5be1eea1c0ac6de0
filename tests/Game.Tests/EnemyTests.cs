/*
 * Plays the enemy's behaviour in a small room under a manual clock: patrol, noticing the player,
 * chase, attack, and death on either side. Arena must run first in each test, since it builds the
 * scene and fills the rig fields that the other helpers read. A test then moves the player or
 * changes the room, steps time through the GameWorld, and reads the outcome from the controller's
 * target, the animator's parameters and the navigation agent. Player and enemy affect each other
 * only through the game's own components, except where a test sets health or calls TakeDamage
 * directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Game.Gameplay;
using Game.Scenes;
using Platform;
using Platform.Navigation;
using Xunit;

namespace Game.Tests;

public sealed class EnemyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own world,
    /// which Dispose ends.
    /// </summary>
    private readonly GameWorld _w = new();
    /// <summary>
    /// Null until Arena has run, as are the two fields below.
    /// </summary>
    private PlayerRig _player = null!;
    private EnemyRig _enemy = null!;
    /// <summary>
    /// An empty object handed to the controller as its chase music; tests read only whether it is
    /// active.
    /// </summary>
    private GameObject _chaseMusic = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A 40 x 40 room with the level's managers, the player at <paramref name="player"/>, the enemy at
    /// the origin facing +Z with <paramref name="patrol"/> as waypoints, and optionally a wall
    /// (centre, size) between them.
    /// </summary>
    private void Arena(Vector3 player, Vector3[]? patrol = null, (Vector3 Centre, Vector3 Size)? wall = null)
    {
        // Everything is wired inside the build callback, so waypoints, music and the knife's
        // player are set before any Awake runs.
        _w.Scene(() =>
        {
            var m = new LevelMaterials();
            // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height at
            // which player, enemy and waypoints are placed.
            LevelProps.Box(null, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), m.Concrete);
            if (wall is { } w) LevelProps.Box(null, "Wall", w.Centre, w.Size, m.Plaster);
            PlayerPrefab.AddManagers(LevelSounds.Create());
            var nav = new GameObject("Navigation").AddComponent<LevelNavigation>();
            // The corner of the floor: it is 40 wide and centred on zero, so it begins at -20 on
            // both axes.
            nav.origin = new Vector3(-20f, 0f, -20f);
            nav.width = nav.depth = 80;
            // Turned by 180 degrees, a player placed on the +Z side faces the enemy at the origin.
            _player = PlayerPrefab.Build(player, 180f);
            _enemy = EnemyPrefab.Build(Vector3.Zero);
            foreach (var p in patrol ?? Array.Empty<Vector3>())
            {
                var point = new GameObject("Waypoint");
                point.Transform.Position = p;
                _enemy.Controller.wayPoint.Add(point.Transform);
            }
            _chaseMusic = new GameObject("Chase Music");
            _enemy.Controller.chaseAudio = _chaseMusic;
            _enemy.Knife.player = _player.Player.Transform;
        });
    }

    private NPCController Npc => _enemy.Controller;

    private bool Anim(string parameter) => _enemy.Animator.GetBool(parameter);

    /// <summary>
    /// Moves the player at once, without walking, and steps one frame so that the enemy can react
    /// to the new place before the caller asserts.
    /// </summary>
    private void PlacePlayer(Vector3 feet)
    {
        _player.Player.Transform.Position = feet;
        _w.Frames(1);
    }

    [Fact]
    public void ThreeWaypointsArePatrolledInOrderAndAroundAgain()
    {
        var points = new[] { new Vector3(0f, 0f, 6f), new Vector3(6f, 0f, 6f), new Vector3(6f, 0f, -2f) };
        // The far corner is about 25 units from the origin, well outside the enemy's sight, so the
        // patrol is not disturbed. Other tests park the player there for the same reason.
        Arena(new Vector3(-18f, 0f, -18f), points);
        var reached = new List<int>();
        // Reaching the fourth entry takes roughly 6 + 6 + 8 + 10 = 30 units of walking, a little
        // less because a point counts as reached from about one unit away.
        _w.Run(30f, () =>
        {
            for (int i = 0; i < points.Length; i++)
            {
                // The enemy stays near a point for many frames, so an index is added only when it
                // differs from the last one. Frames at points 0, 0, 1, 1, 2 give 0, 1, 2.
                if (Vector3.Distance(_enemy.Enemy.Transform.Position, points[i]) <= 1.05f && (reached.Count == 0 || reached[^1] != i)) reached.Add(i);
            }
        });
        Assert.Null(Npc.target);
        Assert.True(reached.Count >= 4, $"the enemy should go round at least once, reached {string.Join(", ", reached)}");
        Assert.Equal(new[] { 0, 1, 2, 0 }, reached.Take(4));
        Assert.True(Anim("Walk") && !Anim("Run") && !Anim("Attack"));
        Assert.Equal(EnemyPrefab.WalkSpeed, _enemy.Agent.Speed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void WithOneWaypointTheEnemyWalksThereAndStopsAndWithNoneItStands(int count)
    {
        var point = new Vector3(4f, 0f, 5f);
        Arena(new Vector3(-18f, 0f, -18f), count == 1 ? new[] { point } : null);
        // The waypoint is about 6.4 units away, so after one second the enemy must still be
        // walking; the 8 seconds that follow are enough for it to arrive.
        _w.Run(1f);
        Assert.Equal(count == 1, Anim("Walk"));
        _w.Run(8f);
        var at = _enemy.Enemy.Transform.Position;
        Assert.False(Anim("Walk"));
        Assert.True(_enemy.Agent.IsStopped);
        if (count == 1) Assert.True(Vector3.Distance(at, point) <= 1f, $"the enemy should stand at its waypoint, is at {at}");
        else Assert.Equal(Vector3.Zero, at);
    }

    /// <summary>
    /// Each row holds the wording for the failure message, the player's position, whether a wall is
    /// built, and whether the enemy should notice. Each refusal fails for one cause: the spot
    /// behind the back is about 8.5 units away and so within range, and the wall case reuses the
    /// position that is noticed in the open.
    /// </summary>
    public static IEnumerable<object[]> Sightings() => new[]
    {
        new object[] { "in plain view within range", new Vector3(0f, 0f, 8f), false, true },
        new object[] { "a unit beyond its range", new Vector3(0f, 0f, 13f), false, false },
        new object[] { "behind its back", new Vector3(6f, 0f, -6f), false, false },
        new object[] { "behind a wall", new Vector3(0f, 0f, 8f), true, false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void TheEnemyNoticesThePlayerOnlyInRangeInViewAndInTheOpen(string where, Vector3 player, bool wall, bool seen)
    {
        // The wall stands at z = 4, halfway to a player at z = 8. The player starts in the far
        // corner, so noticing can only come from the move made below.
        Arena(new Vector3(-18f, 0f, -18f), wall: wall ? (new Vector3(0f, 1.5f, 4f), new Vector3(6f, 3f, 0.3f)) : null);
        _w.Frames(2);
        PlacePlayer(player);
        _w.Frames(2);
        Assert.True(seen == (Npc.target == _player.Player.Transform), $"a player {where} should {(seen ? "" : "not ")}be noticed");
        Assert.Equal(seen, Anim("Run"));
    }

    [Fact]
    public void AChaseOutlastsTheRangeButEndsBehindCover()
    {
        var patrol = new[] { new Vector3(-8f, 0f, 0f), new Vector3(-8f, 0f, -8f) };
        // The wall runs along x = 8 from z = 7 to z = 17. Seen from an enemy at (0, 5), a player
        // at (12, 14) lies on a line that crosses x = 8 at z = 11, behind the wall.
        Arena(new Vector3(-18f, 0f, -18f), patrol, wall: (new Vector3(8f, 1.5f, 12f), new Vector3(0.3f, 3f, 10f)));
        _w.Frames(2);
        // The chase must begin inside the sight range, because at the 19 units used next the
        // player would not be noticed afresh.
        PlacePlayer(new Vector3(0f, 0f, 10f));
        Assert.Same(_player.Player.Transform, Npc.target);

        // Far beyond its sight range, still in the open: the chase goes on and the enemy runs after.
        PlacePlayer(new Vector3(0f, 0f, 19f));
        _w.Run(1f);
        Assert.Same(_player.Player.Transform, Npc.target);
        Assert.True(Anim("Run"));
        Assert.Equal(EnemyPrefab.RunSpeed, _enemy.Agent.Speed);

        // Around the corner of the wall: the line of sight is blocked and the enemy goes back to its round.
        PlacePlayer(new Vector3(12f, 0f, 14f));
        _w.Frames(2);
        Assert.Null(Npc.target);
        Assert.False(Anim("Run"));
        _w.Run(1f);
        Assert.Equal(EnemyPrefab.WalkSpeed, _enemy.Agent.Speed);
        Assert.False(_enemy.Agent.IsStopped);
    }

    /// <summary>
    /// The limit itself counts as within reach: 1.5 attacks, and 1.51 already runs.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(1.51f, false)]
    public void WithinReachTheEnemyStopsAndAttacksAndBeyondItRuns(float distance, bool attacks)
    {
        Arena(new Vector3(-18f, 0f, -18f));
        _enemy.Agent.Enabled = false;   // hold the enemy where it stands
        _w.Frames(2);
        PlacePlayer(new Vector3(0f, 0f, distance));
        Assert.Same(_player.Player.Transform, Npc.target);
        Assert.Equal(attacks, Anim("Attack"));
        Assert.Equal(!attacks, Anim("Run"));
        Assert.Equal(attacks, _enemy.Agent.IsStopped);
    }

    [Fact]
    public void AChaseLostWithinReachLeavesTheEnemyFreeToWalkItsRound()
    {
        var patrol = new[] { new Vector3(-6f, 0f, -4f), new Vector3(-6f, 0f, -10f) };
        // The player starts within reach and in view, so the enemy attacks without having to run
        // first.
        Arena(new Vector3(0f, 0f, 1.4f), patrol);
        _w.Run(0.3f);
        Assert.True(Anim("Attack") && _enemy.Agent.IsStopped);

        // A door shut between them: the line of sight is blocked while the enemy stands stopped in reach.
        LevelProps.Box(null, "Shut Door", new Vector3(0f, 1.5f, 0.75f), new Vector3(3f, 3f, 0.1f), new LevelMaterials().DoorLeaf);
        _w.Run(1.5f);
        Assert.Null(Npc.target);
        Assert.False(_enemy.Agent.IsStopped, "the enemy should not stay frozen where the chase ended");
        // A cleared stop flag alone would not prove movement, so the agent's actual speed is
        // checked too.
        Assert.True(_enemy.Agent.Velocity.Length() > 0.5f, "it walks its round again");
    }

    [Fact]
    public void EachSwingThatReachesThePlayerCostsTheKnifesDamageOnce()
    {
        Arena(new Vector3(0f, 0f, 1.4f));
        // Recovery is switched off so that health can only fall, and each fall is a whole hit.
        _player.Health.restoringHealth = 0f;
        _w.Run(0.3f);
        Assert.True(Anim("Attack"));
        var health = new List<float>();
        _w.Run(3.6f, () => health.Add(_player.Health.Health));
        // Pairs each frame's health with the next and keeps the falls: 100, 75, 75, 50 gives 25,
        // 0, 25 and so two hits. A swing that hit twice would show as a larger fall or an extra
        // one.
        var drops = health.Zip(health.Skip(1), (a, b) => a - b).Where(d => d > 0f).ToList();
        Assert.Equal(Enumerable.Repeat(25f, 3), drops);   // one hit in each of the three windows of 3.6 s
    }

    [Fact]
    public void AtTheDistanceItStopsOfItselfTheEnemysKnifeAndThePlayersMacheteBothReach()
    {
        // The player stands still, the machete drawn, facing the enemy that comes for it from 6 m.
        Arena(new Vector3(0f, 0f, 6f));
        _player.Health.restoringHealth = 0f;
        _player.Combat.EnableInventory();
        _w.Tap(PlayerLevel.Key(k => k.machete));
        // Waits until the machete is fully drawn, while the enemy is already on its way.
        _w.Run(PlayerAnimation.DrawLength + 0.1f);
        float lowest = _player.Health.Health;
        // Keeps the lowest health of any frame, so a hit at any moment of the approach or the
        // attack is caught.
        _w.Run(4f, () => lowest = MathF.Min(lowest, _player.Health.Health));
        Assert.True(Anim("Attack") && _enemy.Agent.IsStopped, "the enemy should have run up and stopped to attack");
        float stop = Vector3.Distance(_enemy.Enemy.Transform.Position, _player.Player.Transform.Position);
        // The lower bound makes sure the enemy did not run right into the player, the upper one
        // that it stopped within its own attack distance.
        Assert.InRange(stop, 1f, NPCController.AttackDistance);
        Assert.True(lowest < _player.Health.maxHealth, $"standing {stop:0.00} m away, where it stopped, the enemy's knife should reach the player");

        // The player swings back from where it stands: five hits of 20 end the enemy.
        _player.Health.Health = _player.Health.maxHealth;
        // Twelve swings are the limit, so up to seven may miss before the five needed hits run
        // out; the loop ends as soon as the enemy is switched off.
        for (int swing = 0; swing < 12 && _enemy.Enemy.ActiveSelf; swing++)
        {
            _player.Health.Health = _player.Health.maxHealth;   // the fight is about reach, not who outlasts whom
            _w.Tap(KeyCode.Mouse0);
            // Lets the swing finish before the next click.
            _w.Run(PlayerAnimation.SwingLength + 0.1f);
        }
        Assert.False(_enemy.Enemy.ActiveSelf, $"from {stop:0.00} m the machete should reach the enemy, whose health is {Npc.healthEnemy}");
    }

    [Fact]
    public void WhenThePlayerDiesTheEnemyStopsTheChaseAndItsMusicAndPatrolsAgain()
    {
        var patrol = new[] { new Vector3(-6f, 0f, -4f), new Vector3(-6f, 0f, -10f) };
        Arena(new Vector3(0f, 0f, 1.4f), patrol);
        // Less than the 25 of one knife hit, so the first hit kills.
        _player.Health.Health = 20f;
        _w.Run(2f);
        Assert.False(_player.Player.ActiveSelf, "the knife killed the player");
        Assert.Null(Npc.target);
        Assert.False(_chaseMusic.ActiveSelf);
        _w.Run(1f);
        Assert.True(Anim("Walk") && !Anim("Attack") && !Anim("Run"));
        Assert.True(_enemy.Agent.Velocity.Length() > 0.5f, "the enemy walks its round again");
    }

    [Fact]
    public void FiveMacheteHitsKillTheEnemyAndFewerMakeItFlinch()
    {
        Arena(new Vector3(-18f, 0f, -18f));
        for (int i = 0; i < 4; i++)
        {
            // Called directly, with the player far away, so the result does not depend on the
            // machete's reach.
            Npc.TakeDamage(20);
            // Read before any frame has run, while the trigger is still waiting; 0.1 s later the
            // animator must be in its Hit state.
            Assert.True(_enemy.Animator.IsTriggerSet("Damage"), "a hit that leaves health plays the hit reaction");
            _w.Run(0.1f);
            Assert.Equal("Hit", _enemy.Animator.GetCurrentStateInfo(0).State?.Name);
            _w.Run(0.5f);
        }
        // Four hits of 20 leave 20 of 100, so the next one brings health to exactly zero.
        Assert.Equal(20, Npc.healthEnemy);
        Assert.True(_enemy.Enemy.ActiveSelf);

        Npc.TakeDamage(20);
        _w.Frames(1);
        Assert.False(_enemy.Enemy.ActiveSelf);
        Assert.False(_chaseMusic.ActiveSelf);
        // Single fails both when no body appears and when there is more than one. The body has to
        // lie where the switched-off enemy stood.
        var body = _w.World.Objects.Single(o => o.Name.StartsWith("Dead Enemy", StringComparison.Ordinal));
        Assert.Equal(_enemy.Enemy.Transform.Position, body.Transform.Position);
    }
}
