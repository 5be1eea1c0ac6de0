/*
 * Drives a CharacterMover through small levels of box, sphere and terrain colliders and checks
 * where it ends up and what contacts it reports. A test builds its level with Floor and
 * PhysicsFixtures, places a capsule with Mover, then advances it with Walk, which alternates a
 * world step with a SimpleMove. Expected positions come from speed x steps x 0.02 s, with small
 * margins for the gap the mover keeps from surfaces. The level lives in the TestWorld held by the
 * test class, so that world must exist before any object is created.
 */
using System;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Collision;
using Xunit;

namespace Platform.Tests;

public sealed class MoverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private const float Dt = 0.02f;

    /// <summary>
    /// The capsule's centre is raised by half its height, which puts the transform at the feet:
    /// Position.Y is then the height of the soles, and 0 means standing on the floor.
    /// </summary>
    private static CharacterMover Mover(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var go = new GameObject("player");
        go.Transform.Position = feet;
        var mover = go.AddComponent<CharacterMover>();
        mover.Radius = radius;
        mover.Height = height;
        mover.Center = new Vector3(0, height / 2f, 0);
        return mover;
    }

    /// <summary>
    /// The box is 1 thick and centred at -0.5, so its top lies at y 0; it reaches 20 units out from
    /// the origin along x and z.
    /// </summary>
    private static void Floor() => PhysicsFixtures.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>Walks for <paramref name="steps"/> fixed steps at <paramref name="velocity"/> under gravity.</summary>
    private void Walk(CharacterMover mover, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            _t.Step(Dt);
            mover.SimpleMove(velocity);
        }
    }

    [Fact]
    public void LandsOnTheFloorAndReportsGround()
    {
        Floor();
        var mover = Mover(new Vector3(0, 3, 0));
        // Five steps are 0.1 s, too short to fall 3 units. A speed past -0.5 by then needs a
        // downward acceleration of more than 5 units per second squared on average.
        Walk(mover, Vector3.Zero, 5);
        Assert.False(mover.IsGrounded, "still falling after 0.1 s");
        Assert.True(mover.Velocity.Y < -0.5f);
        Walk(mover, Vector3.Zero, 60);
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Walk(mover, Vector3.Zero, 20);
        Assert.True(mover.IsGrounded, "standing still keeps the ground");
        Walk(mover, new Vector3(2, 0, 0), 5);
        Assert.True(mover.Velocity.X > 1.9f);
        _t.Step(Dt);
        mover.Move(new Vector3(0.0001f, 0, 0));
        Assert.Equal(Vector3.Zero, mover.Velocity);   // a move too small to make is standing still
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void SlidesAlongAWallItWalksInto()
    {
        Floor();
        PhysicsFixtures.Box("wall", new Vector3(0, 1.5f, 2.5f), new Vector3(20, 3, 1));   // face at z = 2
        var mover = Mover(Vector3.Zero);
        Walk(mover, Vector3.Zero, 5);
        float deepest = 0f;
        bool side = false;
        // Normalizing and scaling by 4 gives 4 / sqrt(2) = 2.83 along both x and z. Over 100 steps
        // (2 s) the free axis covers 5.66, still short of the wall's end at x 10.
        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1)) * 4f;
        for (int i = 0; i < 100; i++)
        {
            Walk(mover, diagonal, 1);
            // The greatest depth over all steps is kept, because a mover that sank in and was
            // pushed out again would look right at the end.
            deepest = MathF.Max(deepest, mover.Transform.Position.Z);
            side |= (mover.CollisionFlags & CollisionFlags.Sides) != 0;
        }
        var p = mover.Transform.Position;
        Assert.True(deepest <= 2f - 0.4f + 1e-3f, $"went into the wall to z {deepest}");
        Assert.True(p.Z > 1.5f, $"stopped short of the wall at z {p.Z}");
        Assert.True(p.X > 5.6f, $"slid only to x {p.X}");   // all of 100 steps at 2.83 along x
        Assert.True(side, "the wall was reported as a side contact");
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
    }

    /// <summary>
    /// The ledge's top is at y = ledge and it spans z 2 to 6. Sixty steps at 3 units per second
    /// cover 3.6, so a climber ends on top of it, while a blocked mover stops one radius before the
    /// face, at z 1.6. The step limit is the mover's default, which has to lie between the two
    /// heights.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.6f, false)]
    public void StepsOntoLowLedgesAndStopsAtHighOnes(float ledge, bool climbs)
    {
        Floor();
        PhysicsFixtures.Box("ledge", new Vector3(0, ledge / 2f, 4), new Vector3(4, ledge, 4));   // from z = 2 on
        var mover = Mover(Vector3.Zero);
        Walk(mover, Vector3.Zero, 5);
        Walk(mover, new Vector3(0, 0, 3), 60);
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"did not get onto the ledge (z {p.Z})");
            Assert.InRange(p.Y, ledge - 0.01f, ledge + 0.05f);
        }
        else
        {
            Assert.True(p.Z < 2f - 0.4f + 1e-3f, $"climbed a {ledge} ledge (z {p.Z})");
            Assert.InRange(p.Y, 0f, 0.05f);
        }
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void WalksUpSlopesWithinTheLimitOnly(float degrees, bool climbs)
    {
        Floor();
        float a = degrees * Mathf.Deg2Rad;
        // The two unit vectors run up the slope and out of its surface. Going 5 (half the length)
        // along the first and 0.1 (half the thickness) against the second puts the lower edge of
        // the ramp's top face at y 0, z 2, flush with the floor.
        var forward = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        var up = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        var ramp = PhysicsFixtures.Box("ramp", new Vector3(0, 0, 2) + forward * 5f - up * 0.1f, new Vector3(4, 0.2f, 10));
        // The pitch is negative because the far (+z) end has to rise.
        ramp.Transform.Rotation = Rotations.Euler(-degrees, 0, 0);
        var mover = Mover(Vector3.Zero);
        Walk(mover, Vector3.Zero, 5);
        Walk(mover, new Vector3(0, 0, 3), 100);
        float y = mover.Transform.Position.Y;
        if (climbs) Assert.True(y > 1f, $"a {degrees} degree slope stopped the walk at height {y}");
        else Assert.True(y < 0.45f, $"a {degrees} degree slope was climbed to height {y}");
    }

    [Fact]
    public void FollowsTheTerrainSurface()
    {
        // No floor box here: the terrain is the only ground, with its surface at y 1. The mover
        // drops 1 unit onto it while walking 60 x 0.02 x 2 = 2.4 along x.
        PhysicsFixtures.FlatTerrain("ground", new Vector3(-10, 0, -10), new Vector3(20, 4, 20), 1f);
        var mover = Mover(new Vector3(0, 2, 0));
        Walk(mover, new Vector3(2, 0, 0), 60);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.Transform.Position.Y, 1f, 1.05f);
        Assert.True(mover.Transform.Position.X > 2f);
    }

    /// <summary>
    /// Three obstacles stand in the way: a trigger at z 1.5 to 2.5, a solid gate at z 3.75 to 4.25
    /// and a solid sphere parented to the mover. The walk is 6 units long, so passing z 5 proves
    /// that none of them held it.
    /// </summary>
    [Fact]
    public void IgnoresTriggersItsOwnPartsAndIgnoredPairs()
    {
        Floor();
        var mover = Mover(Vector3.Zero);
        PhysicsFixtures.Box("zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1), trigger: true);
        var gate = PhysicsFixtures.Box("gate", new Vector3(0, 1, 4), new Vector3(4, 2, 0.5f));
        var hitbox = PhysicsFixtures.Sphere("hitbox", new Vector3(0, 1, 0.3f), 0.3f);
        hitbox.Transform.SetParent(mover.Transform);
        Physics.IgnoreCollision(mover, gate);
        Walk(mover, new Vector3(0, 0, 3), 100);
        Assert.True(mover.Transform.Position.Z > 5f, $"was held back at z {mover.Transform.Position.Z}");
    }

    [Fact]
    public void AnimatedWalkingGoesThroughTheMoverAndStopsAtAWall()
    {
        Floor();
        PhysicsFixtures.Box("wall", new Vector3(0, 1.5f, 2.5f), new Vector3(20, 3, 1));   // face at z = 2
        var mover = Mover(new Vector3(0, 0.5f, 0));
        var controller = new AnimatorController();
        controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 2f) });
        var animator = mover.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        animator.ApplyRootMotion = true;
        // Nothing calls the mover here; the clip's root velocity of 2 along z moves it by way of
        // the animator. It would reach the wall's contact point at z 1.6 after 0.8 s, and the rest
        // of the 3 s keeps pressing against it.
        _t.Step(Dt, frames: 150);
        var p = mover.Transform.Position;
        Assert.InRange(p.Z, 1.5f, 1.6f + 1e-3f);
        Assert.InRange(p.Y, 0f, 0.05f);
        Assert.True(mover.IsGrounded, "fell onto the floor under gravity");
    }

    [Fact]
    public void ASwitchedOffMoverDoesNotMove()
    {
        Floor();
        var mover = Mover(Vector3.Zero);
        mover.Enabled = false;
        // No world step is taken, so the position can be compared exactly.
        Assert.Equal(CollisionFlags.None, mover.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }
}
