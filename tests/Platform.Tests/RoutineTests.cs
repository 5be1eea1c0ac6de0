/*
 * Checks when routines started on a Behaviour resume, stop and fail, and when delayed calls by
 * name fire. A test opens a TestWorld, adds a Runner, starts a routine or an Invoke, and then
 * steps frames of known length while the Runner's Steps and Calls record what ran. StartRoutine
 * runs the body up to its first yield at once, so frames are counted from there. The routine
 * bodies are mostly local functions that write to the Runner of their own test.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading.Tasks;
using Platform;
using Xunit;

namespace Platform.Tests;

public class RoutineTests
{
    public sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Counts Ping calls in the Invoke tests and the times a predicate was asked in the Waits
        /// table.
        /// </summary>
        public int Calls;

        /// <summary>
        /// Invoked by its name as a string, so calls pass nameof to follow a rename.
        /// </summary>
        public void Ping() => Calls++;

        public IEnumerator Named()
        {
            Steps.Add("named-start");
            yield return null;
            Steps.Add("named-end");
        }
    }

    /// <summary>
    /// The table holds factories, not waits, so that a wait is made inside the running routine,
    /// after its world exists. With frames of 0.1 s, a wait of 0.25 s is still short at 0.2 and
    /// ends on the third frame. The predicates count their own calls: 3 calls in 3 frames means
    /// they are asked once a frame and not already at the yield.
    /// </summary>
    public static IEnumerable<object[]> Waits()
    {
        // wait, frames of 0.1 s that must pass before the routine resumes
        yield return new object[] { "next frame", (Func<Runner, object?>)(_ => null), 1 };
        yield return new object[] { "0.25 s", (Func<Runner, object?>)(_ => new WaitForSeconds(0.25f)), 3 };
        yield return new object[] { "0.25 s real time", (Func<Runner, object?>)(_ => new WaitForSecondsRealtime(0.25f)), 3 };
        yield return new object[] { "fixed step", (Func<Runner, object?>)(_ => WaitForFixedUpdate.Instance), 1 };
        yield return new object[] { "until 3 calls", (Func<Runner, object?>)(r => new WaitUntil(() => ++r.Calls >= 3)), 3 };
        yield return new object[] { "while under 2 calls", (Func<Runner, object?>)(r => new WaitWhile(() => ++r.Calls < 2)), 2 };
        // A bare enumerator resumes its parent in the same frame it ends, hence 2 frames for two
        // yields.
        yield return new object[] { "nested routine of two frames", (Func<Runner, object?>)(_ => TwoFrames()), 2 };
    }

    private static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void RoutineResumesExactlyWhenItsWaitIsOver(string wait, Func<Runner, object?> makeWait, int frames)
    {
        using var t = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartRoutine(Body());

        IEnumerator Body()
        {
            runner.Steps.Add("before");
            yield return makeWait(runner);
            runner.Steps.Add("after");
        }

        Assert.Equal(new[] { "before" }, runner.Steps);
        // All frames but the last must leave the routine waiting, which catches one that resumes
        // too early; the step after the loop catches one that is late.
        for (int i = 1; i < frames; i++)
        {
            t.Step(0.1f);
            Assert.True(runner.Steps.Count == 1, $"'{wait}' resumed after {i} frame(s), expected {frames}");
        }
        t.Step(0.1f);
        Assert.True(runner.Steps.Count == 2, $"'{wait}' had not resumed after {frames} frame(s)");
    }

    [Fact]
    public void RealTimeWaitFollowsTheClockNotTheFrameDelta()
    {
        using var t = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(1f);
            runner.Steps.Add("done");
        }
        // Scaled time is frozen, and the three world steps hand over 1.5 s of frame time in all.
        // Neither may matter: the clock stands at 0.9 s when the routine must still wait, and at
        // 1.1 s when it must be done.
        t.World.Time.TimeScale = 0f;
        t.World.Step(0.5f);
        t.Clock.Advance(0.9);
        t.World.Step(0.5f);
        Assert.Empty(runner.Steps);
        t.Clock.Advance(0.2);
        t.World.Step(0.5f);
        Assert.Equal(new[] { "done" }, runner.Steps);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("stopped by name")]
    public void RoutineStopsWithItsComponent(string how)
    {
        using var t = new TestWorld();
        var go = new GameObject("r");
        var runner = go.AddComponent<Runner>();
        // StopRoutine by name needs a routine that was also started by name, so that case runs
        // Named instead of the endless local one.
        var routine = how == "stopped by name" ? runner.StartRoutine(nameof(Runner.Named))! : runner.StartRoutine(Forever());
        IEnumerator Forever()
        {
            while (true)
            {
                runner.Steps.Add("tick");
                yield return null;
            }
        }
        t.Step();
        switch (how)
        {
            case "destroyed": EngineObject.Destroy(go); break;
            case "deactivated": go.SetActive(false); break;
            default: runner.StopRoutine(nameof(Runner.Named)); break;
        }
        t.Step();
        // The count is taken one step after the stop, so something still recorded during that step
        // is not held against the routine.
        int before = runner.Steps.Count;
        // Switching the object back on must not revive a routine that ended when it was switched
        // off.
        go.SetActive(true);
        t.Step(frames: 3);
        Assert.False(routine.IsRunning);
        Assert.Equal(before, runner.Steps.Count);
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEndsWhileOthersGoOn()
    {
        using var t = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        var bad = runner.StartRoutine(Throws());
        var good = runner.StartRoutine(TwoFrames());
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        // The throw comes in the first step and TwoFrames ends in the second, so three steps cover
        // both. The second routine running to its end shows that the exception did not break the
        // frame.
        t.Step(frames: 3);
        Assert.False(bad.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Contains(t.Lines, l => l.Text.Contains("routine broke"));
    }

    [Fact]
    public void RoutineWaitsForATaskAndAnotherRoutine()
    {
        using var t = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        // The task completes only when the test says so, which makes the frame of the resumption
        // predictable.
        var gate = new TaskCompletionSource();
        runner.StartRoutine(Body());
        IEnumerator Body()
        {
            yield return gate.Task;
            runner.Steps.Add("task");
            yield return runner.StartRoutine(TwoFrames());
            runner.Steps.Add("routine");
        }
        t.Step(frames: 3);
        Assert.Empty(runner.Steps);
        gate.SetResult();
        // One step is enough to notice the finished task; the same step goes on to start the inner
        // routine.
        t.Step();
        Assert.Equal(new[] { "task" }, runner.Steps);
        // two frames for the inner routine, then the outer one notices it ended
        t.Step(frames: 3);
        Assert.Equal(new[] { "task", "routine" }, runner.Steps);
    }

    [Fact]
    public void InvokeRepeatingFiresAtDelayThenEveryPeriodUntilCancelled()
    {
        using var t = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.InvokeRepeating(nameof(Runner.Ping), 25f, 35f);
        var firedAt = new List<int>();
        for (int second = 1; second <= 100; second++)
        {
            int before = runner.Calls;
            t.Step(1f);
            if (runner.Calls > before) firedAt.Add(second);
        }
        // The first call comes at 25 and the next ones 35 apart: 60 and 95. The following one
        // would be due at 130, past the 100 seconds stepped.
        Assert.Equal(new[] { 25, 60, 95 }, firedAt);
        runner.CancelInvoke(nameof(Runner.Ping));
        // This step reaches second 140 and passes the call due at 130, so an uncancelled repeat
        // would raise the count to 4.
        t.Step(40f);
        Assert.Equal(3, runner.Calls);
        Assert.False(runner.IsInvoking());
    }

    [Fact]
    public void InvokeWithNoDelayRunsInTheSameFrameAndAnUnknownNameIsLogged()
    {
        using var t = new TestWorld();
        var runner = new GameObject("r").AddComponent<Runner>();
        runner.Invoke(nameof(Runner.Ping), 0f);
        // An unknown name does not throw here; it shows up as an error in the log and leaves the
        // valid call before it unharmed.
        runner.Invoke("Missing", 0f);
        t.Step();
        Assert.Equal(1, runner.Calls);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Missing"));
    }
}
