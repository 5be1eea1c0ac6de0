/*
 * Checks the animator against small controllers that the tests build themselves: conditions, exit
 * times, clip events, state behaviours, tracks, fades, IK, parameters, cloning and root motion. A
 * test opens a TestWorld, builds a controller, puts an Animator using it on a new object, then
 * moves time on and reads the state back. Time moves either by t.Step, which runs whole world
 * frames, or by animator.Advance, which drives the one animator by an exact number of seconds.
 * Make and Figure build the object together with a Receiver, whose log shows which callbacks came
 * and when. Journal writes to a static list, so the test that reads it has to clear it first.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform;
using Platform.Animation;
using Xunit;

namespace Platform.Tests;

public class AnimatorTests
{
    /// <summary>Receives animation events and IK passes, noting the world time of each.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Entries keep the order of the calls, so a test can compare the sequence as well as the
        /// times. An event's argument becomes part of the text: Say with "hi" is logged as
        /// "Say:hi".
        /// </summary>
        public readonly List<(string What, double At)> Calls = new();
        /// <summary>
        /// Lets a test run its look-at calls inside the IK pass; left null, the pass is only
        /// logged.
        /// </summary>
        public Action<Animator, int>? OnIk;

        /// <summary>
        /// Reached through the string "Step" in a clip event, so renaming the method breaks the
        /// event tests without a compile error.
        /// </summary>
        public void Step() => Calls.Add(("Step", Time.SinceStartAsDouble));

        public void Say(string word) => Calls.Add(("Say:" + word, Time.SinceStartAsDouble));

        protected override void OnAnimatorIK(int layerIndex)
        {
            Calls.Add(("IK" + layerIndex, Time.SinceStartAsDouble));
            // The Animator is looked up on the Receiver's own object, so the two components must
            // sit together, as Make and Figure arrange.
            OnIk?.Invoke(GetComponent<Animator>()!, layerIndex);
        }
    }

    private sealed class Journal : StateBehaviour
    {
        /// <summary>
        /// Static because the animators hold separate Journal instances; one shared list shows the
        /// entries of both in the order they came.
        /// </summary>
        public static readonly List<string> Lines = new();

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Lines.Add("enter " + stateInfo.State!.Name);
            // Clears the value that let the state in. Were Status still 1 on the return to
            // Neutral, the transition would hold again and the log would gain a second "enter
            // Hello". The controller therefore needs an Int parameter with this name.
            animator.SetInteger("Status", 0);
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Lines.Add("exit " + stateInfo.State!.Name);
    }

    /// <summary>
    /// Puts the Animator and its Receiver on one object, so events and IK passes find their target,
    /// and assigns the controller first so that the caller can set parameters straight away.
    /// </summary>
    private static (Animator Animator, Receiver Receiver) Make(AnimatorController controller, string name = "actor")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, go.AddComponent<Receiver>());
    }

    /// <summary>
    /// Falls back to "(none)" when no state is current, so a failing comparison shows readable text
    /// instead of a null reference.
    /// </summary>
    private static string Current(Animator a, int layer = 0) => a.GetCurrentStateInfo(layer).State?.Name ?? "(none)";

    /// <summary>
    /// Columns are parameter kind, condition mode, threshold, value set, and whether the state
    /// should change. Greater is strict: 2 against a threshold of 2 stays put. Less also works
    /// below zero: against -0.1, the value -0.05 stays and -0.5 moves.
    /// </summary>
    public static IEnumerable<object[]> ConditionCases() => new[]
    {
        new object[] { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true },
        new object[] { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false },
        new object[] { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true },
        new object[] { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true },
        new object[] { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false },
        new object[] { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 0f, 3f, true },
        new object[] { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false },
        new object[] { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.1f, 0.5f, true },
        new object[] { AnimatorParameterType.Float, AnimatorConditionMode.Less, -0.1f, -0.05f, false },
        new object[] { AnimatorParameterType.Float, AnimatorConditionMode.Less, -0.1f, -0.5f, true },
        new object[] { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 1f, true },
        new object[] { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void TransitionFollowsItsConditionOnEachParameterKind(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddParameter("P", type);
        var idle = c.AddState("Idle");
        var other = c.AddState("Other");
        idle.AddTransition(other).AddCondition(mode, "P", threshold);
        var (a, _) = Make(c);
        // The typed setters below go by this hash while the condition was added by name, so the
        // case also needs both to lead to the same parameter.
        int id = Animator.StringToHash("P");
        switch (type)
        {
            // The table carries the value of all four kinds in one float column; for a Bool, 0
            // stands for false and anything else for true.
            case AnimatorParameterType.Bool: a.SetBool(id, value != 0); break;
            case AnimatorParameterType.Int: a.SetInteger(id, (int)value); break;
            case AnimatorParameterType.Float: a.SetFloat(id, value); break;
            default:
                // A trigger can only be set, so the row with value 0 makes no call and leaves it
                // clear.
                if (value != 0) a.SetTrigger("P");
                break;
        }

        t.Step(0.02f);

        Assert.Equal(moves ? "Other" : "Idle", Current(a));
        if (type == AnimatorParameterType.Trigger) Assert.False(a.IsTriggerSet("P"), "a trigger is used up by the transition that tested it, and stays clear otherwise");
    }

    /// <summary>
    /// Exit time counts in clip lengths, so 0.5 on the 0.5 s clip means 0.25 s. With the condition
    /// set at 0.3 s, a looping state has already passed that point and leaves one pass later, at
    /// 0.25 + 0.5 = 0.75 s. A clip that does not loop has no later pass, so it leaves as soon as
    /// the condition holds, at 0.8 s.
    /// </summary>
    [Theory]
    // loop, exit time, condition set at (s, -1 = no condition), expected switch (s)
    [InlineData(false, 1f, -1f, 0.5f)]       // a 0.5 s clip leaves when it ends
    [InlineData(false, 0.5f, -1f, 0.25f)]
    [InlineData(false, 1f, 0.8f, 0.8f)]      // past its exit time, it leaves once the condition holds
    [InlineData(true, 0.5f, -1f, 0.25f)]
    [InlineData(true, 0.5f, 0.3f, 0.75f)]    // a looping state waits for the exit point of its next pass
    [InlineData(true, 2f, -1f, 1.0f)]        // exit time 2 on a loop: after two passes
    public void ExitTimeSwitchesStateAtTheClipTime(bool loop, float exitTime, float conditionAt, float expectedAt)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        // Rows without a condition time start with Go already true, so the transition has the same
        // shape in all rows and the exit time alone decides.
        c.AddParameter("Go", AnimatorParameterType.Bool, conditionAt < 0 ? 1f : 0f);
        var a0 = c.AddState("A", new AnimationClip("a", 0.5f, loop));
        var b = c.AddState("B");
        a0.AddTransition(b).WithExitTime(exitTime).AddCondition(AnimatorConditionMode.If, "Go");
        var (animator, _) = Make(c);

        double switchedAt = -1;
        // The limit of 200 frames is 4 s, well past the latest expected switch at 1 s. If none
        // comes, switchedAt stays -1 and fails the range check below.
        for (int frame = 0; frame < 200 && switchedAt < 0; frame++)
        {
            // Set before the step, with a small tolerance so that rounding in the summed clock
            // does not delay it by a frame.
            if (conditionAt >= 0 && Time.SinceStart >= conditionAt - 1e-4) animator.SetBool("Go", true);
            t.Step(0.02f);
            if (Current(animator) == "B") switchedAt = Time.SinceStartAsDouble;
        }

        // The window is one frame wide. With the condition at 0.8 s, Go is set when the clock
        // reads 0.8, the next step ends at 0.82, and that is still below 0.8 + 0.02 + 0.0001.
        Assert.True(switchedAt >= expectedAt - 1e-4 && switchedAt < expectedAt + 0.02 + 1e-4,
            $"expected the switch in the frame reaching {expectedAt} s, it came at {switchedAt} s");
    }

    [Fact]
    public void EventsCallTheirMethodsByNameAtTheirClipTimesOnEveryLoop()
    {
        using var t = new TestWorld();
        // The event at time 0 is due in the very first frame and again whenever the loop wraps
        // round.
        var walk = new AnimationClip("walk", 1f, loop: true).AddEvent(0f, "Step").AddEvent(0.5f, "Step").AddEvent(0.75f, "Say", "hi");
        var c = new AnimatorController();
        c.AddState("Walk", walk);
        var (_, r) = Make(c);

        // Two whole passes and 0.1 s more: enough for the event at 0 to fire a third time at 2.0
        // s, too short for the one at 2.5 s.
        t.Step(0.02f, 105);   // 2.1 s

        var expected = new[] { (0.0, "Step"), (0.5, "Step"), (0.75, "Say:hi"), (1.0, "Step"), (1.5, "Step"), (1.75, "Say:hi"), (2.0, "Step") };
        // Comparing the names first also proves that the counts agree, so the index into Calls in
        // the loop below is valid.
        Assert.Equal(expected.Select(e => e.Item2), r.Calls.Select(c => c.What));
        for (int i = 0; i < expected.Length; i++)
        {
            // An event fires in the frame whose animation update passes its time.
            Assert.InRange(r.Calls[i].At, expected[i].Item1, expected[i].Item1 + 0.02 + 1e-4);
        }
    }

    [Fact]
    public void EventsOfAClipThatDoesNotLoopFireOnceAndAMissingReceiverIsReported()
    {
        using var t = new TestWorld();
        // Receiver has no TriggerDisable method, so the second event finds nobody to call. It must
        // end as a logged error that names the method, not as an exception out of the step.
        var swing = new AnimationClip("swing", 0.4f).AddEvent(0.1f, "Step").AddEvent(0.3f, "TriggerDisable");
        var c = new AnimatorController();
        c.AddState("Swing", swing);
        var (_, r) = Make(c);

        // These 2 s are five times the clip's length, so an event that fired again would show up
        // as a second entry.
        t.Step(0.02f, 100);

        Assert.Single(r.Calls);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("TriggerDisable"));
    }

    [Fact]
    public void StateBehavioursRunPerAnimatorOnEnterAndExit()
    {
        using var t = new TestWorld();
        // The list outlives a test, so old lines have to go before any state is entered.
        Journal.Lines.Clear();
        var c = new AnimatorController();
        c.AddParameter("Status", AnimatorParameterType.Int);
        var neutral = c.AddState("Neutral");
        var hello = c.AddState("Hello", new AnimationClip("hello", 0.1f)).AddBehaviour<Journal>();
        neutral.AddTransition(hello).AddCondition(AnimatorConditionMode.Equals, "Status", 1);
        hello.AddTransition(neutral).WithExitTime(1f);
        // Both animators run from the same controller; anything kept in it instead of in the
        // animator would show up on the second one.
        var (first, _) = Make(c, "first");
        var (second, _) = Make(c, "second");

        first.SetInteger("Status", 1);
        t.Step(0.02f);
        Assert.Equal("Hello", Current(first));
        Assert.Equal(0, first.GetInteger("Status"));   // reset by the behaviour as the state was entered
        Assert.Equal("Neutral", Current(second));
        // Six frames make 0.12 s, more than the 0.1 s clip, so exit time 1 is passed and the actor
        // goes back to Neutral.
        t.Step(0.02f, 6);

        // Exactly one pair: the second animator stayed in Neutral, and the first could not enter
        // Hello again because Status was back at 0.
        Assert.Equal(new[] { "enter Hello", "exit Hello" }, Journal.Lines);
        Assert.Equal("Neutral", Current(first));
        Assert.NotSame(first.GetBehaviour<Journal>(), second.GetBehaviour<Journal>());
    }

    [Fact]
    public void ClipTracksMoveChildObjectsAndHoldTheirLastKey()
    {
        using var t = new TestWorld();
        // Track paths start below the animator's object and join child names with a slash, so
        // "Frame/Hinge" is found as door, Frame, Hinge. The handle's track ends at 0.5 s, half way
        // through the clip, and has to hold from there on.
        var open = new AnimationClip("open")
            .AddTrack(new TransformTrack("Frame/Hinge", TransformChannel.Rotation).KeyEuler(0f, Vector3.Zero).KeyEuler(1f, new Vector3(0, 90, 0)))
            .AddTrack(new TransformTrack("Handle", TransformChannel.Position).Key(0f, Vector3.Zero).Key(0.5f, new Vector3(0, -0.1f, 0)));
        var c = new AnimatorController();
        c.AddParameter("Open", AnimatorParameterType.Bool);
        var closed = c.AddState("Closed");
        closed.AddTransition(c.AddState("Opening", open)).AddCondition(AnimatorConditionMode.If, "Open");
        var door = new GameObject("door");
        // The inner constructor creates Frame under the door, the outer one Hinge under Frame; the
        // names must match the track path.
        var hinge = new GameObject("Hinge", new GameObject("Frame", door.Transform).Transform).Transform;
        var handle = new GameObject("Handle", door.Transform).Transform;
        var animator = door.AddComponent<Animator>();
        animator.Controller = c;

        animator.SetBool("Open", true);
        // The new clip starts from 0 here. Had these 0.01 s counted towards it, the hinge would
        // stand at 23.4 degrees after the next call, outside the range checked.
        animator.Advance(0.01f);   // takes the transition
        animator.Advance(0.25f);
        // A quarter of the way to 90 degrees is 22.5. The handle is half way to its key at 0.5 s,
        // so it stands at -0.05.
        Assert.InRange(hinge.LocalEulerAngles.Y, 22.4f, 22.6f);
        Assert.InRange(handle.LocalPosition.Y, -0.051f, -0.049f);
        // Goes far past the end of a clip that does not loop, so both tracks must rest on their
        // last keys.
        animator.Advance(2f);
        Assert.InRange(hinge.LocalEulerAngles.Y, 89.9f, 90.1f);
        Assert.InRange(handle.LocalPosition.Y, -0.1001f, -0.0999f);
    }

    [Fact]
    public void CrossFadeBlendsTheTwoClipsOverItsDuration()
    {
        using var t = new TestWorld();
        // An empty path means the animator's own object. Both clips hold a constant height, 0 for
        // low and 1 for high, so the height read later is the blend weight itself.
        var low = new AnimationClip("low", 1f, loop: true).AddTrack(new TransformTrack("", TransformChannel.Position).Key(0, Vector3.Zero).Key(1, Vector3.Zero));
        var high = new AnimationClip("high", 1f, loop: true).AddTrack(new TransformTrack("", TransformChannel.Position).Key(0, Vector3.UnitY).Key(1, Vector3.UnitY));
        var c = new AnimatorController();
        c.AddParameter("Up", AnimatorParameterType.Trigger);
        c.AddState("Low", low).AddTransition(c.AddState("High", high)).WithDuration(0.4f).AddCondition(AnimatorConditionMode.If, "Up");
        var (a, _) = Make(c);

        a.SetTrigger("Up");
        a.Advance(0.1f);   // starts the fade
        // The fade has run 0.2 of its 0.4 s, giving a weight and height of 0.5. The 0.1 s of the
        // call before is not counted, otherwise the height would be 0.75.
        a.Advance(0.2f);   // half way
        Assert.True(a.IsInTransition(0));
        Assert.Equal("High", a.GetNextStateInfo(0).State?.Name);
        Assert.InRange(a.Transform.Position.Y, 0.49f, 0.51f);
        // Completes the 0.4 s, after which High is the current state and no longer the next one.
        a.Advance(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal("High", Current(a));
        Assert.Equal(1f, a.Transform.Position.Y, 4);
    }

    // A body whose head (under a neck, 1.7 up) the avatar names, with an IK pass on the base layer.
    private static (Animator Animator, Transform Head, Receiver Receiver) Figure()
    {
        var c = new AnimatorController();
        // Asks for the IK callback on layer 0, which Receiver logs as "IK0".
        c.BaseLayer.IkPass = true;
        c.AddState("Idle");
        var body = new GameObject("body");
        var head = new GameObject("Head", new GameObject("Neck", body.Transform).Transform).Transform;
        head.LocalPosition = new Vector3(0, 1.7f, 0);
        var animator = body.AddComponent<Animator>();
        // The avatar finds the bone by object name, so this string must match the name given to
        // the head above.
        animator.Avatar = new HumanoidAvatar().Map(HumanBone.Head, "Head");
        animator.Controller = c;
        return (animator, head, body.AddComponent<Receiver>());
    }

    [Fact]
    public void LookAtInTheIkPassTurnsTheHeadTowardsTheTargetAndLetsGoWhenNotSet()
    {
        using var t = new TestWorld();
        var (animator, head, receiver) = Figure();
        // At the height of the head, so the turn is purely sideways: 45 degrees from +Z towards
        // +X.
        var target = new Vector3(5, 1.7f, 5);
        bool look = true;
        receiver.OnIk = (a, layer) =>
        {
            // Leaving without setting a weight is the case under test: the weight of the previous
            // pass must not carry over.
            if (!look) return;
            a.SetLookAtWeight(1f, 0f, 1f, 0f, 0f);
            a.SetLookAtPosition(target);
        };

        t.Step(0.02f);
        // Single also checks that one step makes just one IK pass.
        Assert.Equal("IK0", receiver.Calls.Single().What);
        Assert.True(Vectors.Angle(head.Forward, target - head.Position) < 0.5f, $"the head should face the target, it faces {head.Forward}");
        Assert.Same(head, animator.GetBoneTransform(HumanBone.Head));

        look = false;
        t.Step(0.02f);
        Assert.Equal(0f, animator.LookAtWeight);
        Assert.True(Vectors.Angle(head.Forward, Vector3.UnitZ) < 0.01f, "without a look-at the head returns to its pose");
    }

    [Fact]
    public void ClampWeightLimitsHowFarTheHeadTurns()
    {
        using var t = new TestWorld();
        var (_, head, receiver) = Figure();
        receiver.OnIk = (a, _) =>
        {
            a.SetLookAtWeight(1f, 0f, 1f, 0f, clampWeight: 0.75f);   // at most a quarter of 180 degrees
            a.SetLookAtPosition(new Vector3(10, 1.7f, 0));           // 90 degrees to the right
        };

        t.Step(0.02f);

        // The clamp allows (1 - 0.75) * 180 = 45 degrees. The target asks for 90, so the head
        // stops at the limit.
        Assert.InRange(Vectors.Angle(head.Forward, Vector3.UnitZ), 44.5f, 45.5f);
    }

    [Fact]
    public void ParametersByHashAndByNameAreTheSameAndUnknownOnesWarnOnce()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddParameter("MainStatus", AnimatorParameterType.Int, 2);
        c.AddState("S");
        var (a, _) = Make(c);

        Assert.Equal(2, a.GetInteger("MainStatus"));
        a.SetInteger(Animator.StringToHash("MainStatus"), 3);
        Assert.Equal(3, a.GetInteger("MainStatus"));
        a.SetFloat("MainStatus", 1f);       // wrong kind: ignored
        a.SetBool("Missing", true);
        a.SetBool("Missing", true);
        Assert.Equal(3, a.GetInteger("MainStatus"));
        // One warning comes from the Float setter used on an Int, the other from "Missing", which
        // is reported once although it was set twice.
        Assert.Equal(2, t.Lines.Count(l => l.Level == LogLevel.Warning));
        // A name may be used once per controller, even for a different kind.
        Assert.Throws<ArgumentException>(() => c.AddParameter("MainStatus", AnimatorParameterType.Float));
    }

    [Fact]
    public void ACloneKeepsItsOwnParametersAndStates()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterType.Bool);
        c.AddState("A").AddTransition(c.AddState("B")).AddCondition(AnimatorConditionMode.If, "Go");
        var (original, _) = Make(c);
        // Lets the original enter its state before it is copied, so the clone is made from a
        // running animator.
        t.Step(0.02f);
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<Animator>()!;

        // Only the copy gets the parameter. If the two shared their values, the original would
        // move to B as well.
        copy.SetBool("Go", true);
        t.Step(0.02f);

        Assert.Equal("B", Current(copy));
        Assert.Equal("A", Current(original));
        Assert.False(original.GetBool("Go"));
    }

    /// <summary>
    /// Putting this component on the object takes over root motion: the animator hands over its
    /// delta and leaves the transform where it is.
    /// </summary>
    private sealed class Mover : Behaviour, IRootMotionReceiver
    {
        public Vector3 Moved;

        /// <summary>
        /// Adds up the delta of each frame, so the sum can be compared with the position reached
        /// without a receiver.
        /// </summary>
        public void OnAnimatorMove(Animator animator) => Moved += animator.DeltaPosition;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RootMotionMovesTheObjectOrHandsTheDeltaToItsReceiver(bool withReceiver)
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        // The velocity is in the object's own space. Turned 90 degrees about Y, 1.5 along Z
        // becomes 1.5 along +X in the world.
        c.AddState("Walk", new AnimationClip("walk", 1f, loop: true) { RootVelocity = new Vector3(0, 0, 1.5f) });
        var (a, _) = Make(c);
        a.ApplyRootMotion = true;
        a.Transform.EulerAngles = new Vector3(0, 90, 0);   // facing +X
        var mover = withReceiver ? a.GameObject.AddComponent<Mover>() : null;

        // Fifty frames are 1 s, hence 1.5 units.
        t.Step(0.02f, 50);

        // Without a Mover the null falls through to the object's position, so one assertion serves
        // both rows.
        var moved = mover?.Moved ?? a.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 0), moved) < 1e-3f, $"expected 1.5 units along +X, got {moved}");
        if (withReceiver) Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.InRange(a.Velocity.X, 1.49f, 1.51f);
    }

    [Fact]
    public void ASwitchedOffAnimatorStandsStillAndResumesWhereItWas()
    {
        using var t = new TestWorld();
        var c = new AnimatorController();
        c.AddParameter("Flashlight", AnimatorParameterType.Bool);
        c.AddState("Loop", new AnimationClip("loop", 1f, loop: true));
        var (a, _) = Make(c);
        a.SetBool("Flashlight", true);
        t.Step(0.02f, 10);
        float before = a.GetCurrentStateInfo(0).NormalizedTime;

        a.Enabled = false;
        t.Step(0.02f, 10);
        Assert.Equal(before, a.GetCurrentStateInfo(0).NormalizedTime);
        a.Enabled = true;
        t.Step(0.02f, 10);

        // Ten frames advance the 1 s clip by 0.2. An animator that caught up on the time it was
        // switched off would be at 0.4 instead.
        Assert.InRange(a.GetCurrentStateInfo(0).NormalizedTime, before + 0.19f, before + 0.21f);
        Assert.True(a.GetBool("Flashlight"));
    }
}
