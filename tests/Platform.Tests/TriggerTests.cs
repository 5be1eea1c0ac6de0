/*
 * Checks when trigger contacts begin, go on and end, and which objects hear of it. Each test
 * places colliders, puts TriggerRecorder components on them, changes something between calls of
 * _t.Step, and compares the recorder's "enters/stays/exits" string or its log. Contacts are worked
 * out in fixed steps, so a change shows in the counts after the next fixed step and not at once.
 * An overlap gives one enter in its first step, a stay in each later one, and an exit in the first
 * step that finds it gone.
 */
using System;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Platform;
using Platform.Collision;
using Xunit;

namespace Platform.Tests;

public sealed class TriggerTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own world and no
    /// collider carries over into the next.
    /// </summary>
    public void Dispose() => _t.Dispose();

    // A trigger box spanning x -1..1 and a walker sphere of radius 0.5: they touch while |x| < 1.5.
    private (TriggerRecorder Zone, TriggerRecorder Walker, BoxCollider ZoneCollider, SphereCollider WalkerCollider) ZoneAndWalker(float startX)
    {
        var zone = PhysicsFixtures.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var walker = PhysicsFixtures.Sphere("walker", new Vector3(startX, 0, 0), 0.5f);
        // Both sides get a recorder, because each object of a contact receives its own callbacks.
        return (zone.GameObject.AddComponent<TriggerRecorder>(), walker.GameObject.AddComponent<TriggerRecorder>(), zone, walker);
    }

    /// <summary>
    /// First row: -1.2 is the first position inside 1.5 and gives the enter, the next three give
    /// stays, and 2 gives the exit. In the last row the walker jumps from -2 to 3 across the zone
    /// and nothing is raised: positions are compared at the steps, and the path between them is not
    /// swept.
    /// </summary>
    [Theory]
    [InlineData("-3 -2 -1.2 -0.4 0.4 1.2 2 3", "1/3/1")]
    [InlineData("0 0.3 -0.3 0 0.5", "1/4/0")]
    [InlineData("-2 0 2 0 2", "2/0/2")]
    [InlineData("-3 -2.5 -2 3", "0/0/0")]
    public void EnterStayAndExitFollowAScriptedMotion(string positions, string enterStayExit)
    {
        // The invariant culture keeps "0.3" readable on machines whose decimal sign is a comma.
        var xs = positions.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var (zone, walker, _, walkerCollider) = ZoneAndWalker(xs[0]);
        // The first position is also the starting one, so a row that begins at 0 enters in its
        // very first step.
        foreach (float x in xs)
        {
            walkerCollider.Transform.Position = new Vector3(x, 0, 0);
            _t.Step(0.02f);   // one fixed step per frame
        }
        Assert.Equal(enterStayExit, zone.Counts);
        Assert.Equal(enterStayExit, walker.Counts);
        Assert.All(zone.Log, line => Assert.EndsWith(":walker", line));
    }

    [Fact]
    public void StayIsRaisedOncePerFixedStepNotPerFrame()
    {
        var (zone, _, _, _) = ZoneAndWalker(0f);
        // The first of the five steps raises the enter and the other four raise a stay each, hence
        // 1/4/0.
        _t.Step(0.1f);   // five fixed steps in one frame
        Assert.Equal("1/4/0", zone.Counts);
        _t.Step(0.01f);  // no fixed step yet
        Assert.Equal("1/4/0", zone.Counts);
        // The two frames of 0.01 add up to one fixed step of 0.02, which raises the fifth stay.
        _t.Step(0.01f);
        Assert.Equal("1/5/0", zone.Counts);
    }

    [Fact]
    public void SwitchingAColliderOffEndsItsContactAndOnAgainStartsANewOne()
    {
        var (zone, walker, zoneCollider, _) = ZoneAndWalker(0f);
        _t.Step();
        Assert.Equal("1/0/0", zone.Counts);

        zoneCollider.Enabled = false;
        _t.Step();
        Assert.Equal("1/0/1", zone.Counts);
        Assert.Equal("1/0/1", walker.Counts);
        // A further step must not repeat the exit while the collider stays off.
        _t.Step();
        Assert.Equal("1/0/1", zone.Counts);

        zoneCollider.Enabled = true;
        _t.Step();
        Assert.Equal("2/0/1", zone.Counts);

        // Off and on again between two steps is still the end of one contact and the start of another.
        zoneCollider.Enabled = false;
        zoneCollider.Enabled = true;
        _t.Step();
        Assert.Equal("3/0/2", zone.Counts);
        // The old contact has to be closed before the new one opens, so the order in the log
        // matters as well as the counts.
        Assert.Equal(new[] { "Exit:walker", "Enter:walker" }, zone.Log.TakeLast(2));

        // Switching off the whole object ends the contact like switching off a collider, and the
        // zone that stays active is still told.
        walker.GameObject.SetActive(false);
        _t.Step();
        Assert.Equal("3/0/3", zone.Counts);
    }

    [Fact]
    public void AColliderSwitchedOffInsideEnterGetsNoStayAndOneExit()
    {
        var (zone, _, zoneCollider, _) = ZoneAndWalker(0f);
        // The collider goes off while the step is still handing out callbacks. Of the four steps,
        // the first gives the enter, the second the exit, and the rest nothing.
        zone.OnEnter = _ => zoneCollider.Enabled = false;
        _t.Step(0.02f, frames: 4);
        Assert.Equal("1/0/1", zone.Counts);
    }

    [Fact]
    public void ATriggerOnAnAnimatedBoneIsFollowedEveryStep()
    {
        // An arm turning about its shoulder swings a hand trigger through a target, as a clip would.
        var shoulder = new GameObject("shoulder");
        var hand = PhysicsFixtures.Sphere("hand", new Vector3(0, 0, 1), 0.2f, trigger: true);
        hand.Transform.SetParent(shoulder.Transform);
        // The box reaches 0.1 from z = 0 and the hand's radius is 0.2. At 70 degrees the hand is
        // at z = 0.34, too far by about 0.04; at 80 degrees it is at z = 0.17 and touches, so the
        // enter falls in frame 8.
        var target = PhysicsFixtures.Box("target", new Vector3(1, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var recorder = target.GameObject.AddComponent<TriggerRecorder>();
        var entered = -1;
        for (int frame = 0; frame <= 18; frame++)
        {
            shoulder.Transform.LocalEulerAngles = new Vector3(0, frame * 10f, 0);   // 0 to 180 degrees of yaw
            _t.Step();
            if (entered < 0 && recorder.Enters == 1) entered = frame;
        }
        Assert.Equal(1, recorder.Enters);
        Assert.Equal(1, recorder.Exits);
        Assert.InRange(entered, 8, 9);   // the hand reaches x = 1 at 90 degrees
    }

    [Fact]
    public void IgnoredPairsMakeNoContact()
    {
        var (zone, _, zoneCollider, walkerCollider) = ZoneAndWalker(0f);
        // The order of the two colliders doesn't matter: the pair is set one way round, and read
        // and released the other way round.
        Physics.IgnoreCollision(zoneCollider, walkerCollider);
        Assert.True(Physics.GetIgnoreCollision(walkerCollider, zoneCollider));
        _t.Step(0.02f, frames: 3);
        Assert.Equal("0/0/0", zone.Counts);
        // The walker has not moved, so lifting the ban is enough to start a contact for a pair
        // that already overlaps.
        Physics.IgnoreCollision(walkerCollider, zoneCollider, false);
        _t.Step();
        Assert.Equal("1/0/0", zone.Counts);
    }

    [Fact]
    public void TwoTriggersMakeOneContactAndBodiesHearTheirChildColliders()
    {
        var zone = PhysicsFixtures.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneRecorder = zone.GameObject.AddComponent<TriggerRecorder>();
        var body = new GameObject("body");
        // The body has no collider of its own. It hears the zone through its child, the foot,
        // which keeps getting its own callbacks too.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var bodyRecorder = body.AddComponent<TriggerRecorder>();
        var foot = PhysicsFixtures.Sphere("foot", new Vector3(0.5f, 0, 0), 0.3f, trigger: true);
        foot.Transform.SetParent(body.Transform);
        var footRecorder = foot.GameObject.AddComponent<TriggerRecorder>();
        _t.Step(0.02f, frames: 2);
        Assert.Equal("1/1/0", zoneRecorder.Counts);
        Assert.Equal("1/1/0", footRecorder.Counts);
        Assert.Equal("1/1/0", bodyRecorder.Counts);
        Assert.Equal("Enter:zone", bodyRecorder.Log[0]);
    }

    [Fact]
    public void DestroyingAnObjectEndsItsContacts()
    {
        var (zone, _, _, walkerCollider) = ZoneAndWalker(0f);
        _t.Step();
        // The object lives until the end of the coming frame, so the first step may still see the
        // contact and the second must end it.
        EngineObject.Destroy(walkerCollider.GameObject);
        _t.Step();   // destroyed at the end of this frame
        _t.Step();
        Assert.Equal(1, zone.Exits);
        // The zone is a trigger and is left out of this query, so a hit could come only from a
        // walker that is still there.
        Assert.False(Physics.CheckSphere(Vector3.Zero, 2f, triggers: TriggerInteraction.Ignore));
    }

    [Fact]
    public void ClonesOfCollidersTakePartOnTheirOwn()
    {
        var template = GameObject.CreateTemplate("zone");
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        template.AddComponent<TriggerRecorder>();
        var (live, _, _, _) = ZoneAndWalker(0f);   // a live zone with a contact already
        _t.Step();

        var fromTemplate = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var fromLive = EngineObject.Instantiate(live.GameObject, new Vector3(20, 0, 0), Quaternion.Identity);
        var cloneRecorder = fromLive.GetComponent<TriggerRecorder>()!;
        cloneRecorder.Log.Clear();   // the recorder's own notes are copied with it
        PhysicsFixtures.Sphere("visitor", new Vector3(10, 0, 0), 0.5f);
        PhysicsFixtures.Sphere("guest", new Vector3(20, 0, 0), 0.5f);
        _t.Step(0.02f, frames: 2);

        Assert.Equal("1/1/0", fromTemplate.GetComponent<TriggerRecorder>()!.Counts);
        Assert.Equal("Enter:visitor", fromTemplate.GetComponent<TriggerRecorder>()!.Log[0]);
        // The log starts with an enter, so the clone has not taken over the contact its source had
        // with the walker.
        Assert.Equal(new[] { "Enter:guest", "Stay:guest" }, cloneRecorder.Log);
        Assert.Equal("1/2/0", live.Counts);
        // The box's front face at z = -1 lies before the visitor's at z = -0.5, so the ray meets
        // the trigger first, provided triggers are included.
        Assert.True(Physics.Raycast(new Vector3(10, 0, -5), Vector3.UnitZ, out var hit, 10f, triggers: TriggerInteraction.Collide));
        Assert.Same(fromTemplate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.False(Physics.Raycast(new Vector3(30, 0, -5), Vector3.UnitZ, 10f), "the template itself is not in the world");
    }
}
