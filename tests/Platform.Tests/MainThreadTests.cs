/*
 * Checks that an async Start resumes on the thread that steps the world, and that an exception
 * thrown after an await reaches the log. The tests add a component, then StepUntil runs frames
 * until the component's flag or a log line shows the outcome.
 */
using System;
using System.Threading;
using System.Threading.Tasks;
using Platform;
using Xunit;

namespace Platform.Tests;

public class MainThreadTests
{
    private sealed class AsyncUser : Behaviour
    {
        public int StartThread;
        public int ResumeThread;
        public int PoolThread;
        public bool Done;

        protected override async void Start()
        {
            StartThread = Environment.CurrentManagedThreadId;
            await Task.Run(() => PoolThread = Environment.CurrentManagedThreadId);
            ResumeThread = Environment.CurrentManagedThreadId;
            await Task.Delay(5);
            // Compared after the second await, so a continuation on another thread leaves this
            // false and the test ends in StepUntil's timeout.
            Done = Environment.CurrentManagedThreadId == StartThread;
        }
    }

    private sealed class AsyncThrower : Behaviour
    {
        protected override async void Start()
        {
            await Task.Yield();
            throw new InvalidOperationException("async handler failed");
        }
    }

    private static void StepUntil(TestWorld t, Func<bool> condition)
    {
        // The limit is wall-clock time, because the awaited task and delay run in real time; the
        // short sleep below leaves them room to finish.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("condition not reached within 10 s");
            t.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void AwaitsStartedOnTheMainThreadResumeThere()
    {
        using var t = new TestWorld();
        var user = new GameObject("u").AddComponent<AsyncUser>();
        StepUntil(t, () => user.Done);
        Assert.NotEqual(user.StartThread, user.PoolThread);
        Assert.Equal(user.StartThread, user.ResumeThread);
    }

    [Fact]
    public void AnExceptionFromAnAsyncHandlerIsLoggedAndTheFrameGoesOn()
    {
        using var t = new TestWorld();
        new GameObject("x").AddComponent<AsyncThrower>();
        StepUntil(t, () => t.Lines.Exists(l => l.Text.Contains("async handler failed")));
        // Fails the test if the logged exception also broke later frames.
        t.Step();
    }
}
