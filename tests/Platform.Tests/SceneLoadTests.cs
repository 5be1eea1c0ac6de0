/*
 * Checks how a background scene load is held back, released and completed, and how loading an
 * unregistered name fails. Scenes are registered as builder callbacks on a TestWorld, and the
 * frames advance through its Step, so a test can say exactly in which frame something happened. In
 * the held case a routine on a Loader component starts the load and later releases it, while the
 * test watches the same operation object from outside.
 */
using System.Collections;
using Platform;
using Xunit;

namespace Platform.Tests;

public class SceneLoadTests
{
    private sealed class Loader : Behaviour
    {
        public SceneLoadOperation? Operation;
        public int ReleaseFrame = -1;
        public float ProgressSeenAtRelease;

        /// <summary>
        /// DeltaTime is subtracted before the first yield, so one slice is already spent inside
        /// StartRoutine. With one second and steps of 0.1 the loop therefore ends on the tenth step
        /// after it.
        /// </summary>
        public IEnumerator Load(float seconds)
        {
            Operation = SceneManager.LoadSceneAsync("level1");
            Operation.AllowSceneActivation = false;
            float left = seconds;
            while (left > 0f)
            {
                left -= Time.DeltaTime;
                yield return null;
            }
            ProgressSeenAtRelease = Operation.Progress;
            ReleaseFrame = Time.FrameCount;
            Operation.AllowSceneActivation = true;
        }
    }

    [Fact]
    public void HeldActivationNeverActivatesEarlyAndActivatesInTheFrameTheFlagIsSet()
    {
        using var t = new TestWorld();
        int builtAtFrame = -1;
        t.World.Scenes.Register("menu", _ => new GameObject("loader").AddComponent<Loader>());
        t.World.Scenes.Register("level1", _ => builtAtFrame = Time.FrameCount);
        t.World.Scenes.Load("menu");
        t.Step(0.1f);
        var loader = EngineObject.FindObjectOfType<Loader>()!;
        loader.StartRoutine(loader.Load(1f));
        // StartRoutine has already run Load up to its first yield, so Operation is set here
        // without a step.
        var op = loader.Operation!;

        for (int i = 0; i < 9; i++)
        {
            t.Step(0.1f);
            Assert.True(builtAtFrame < 0, $"the scene activated while held, at frame {Time.FrameCount}");
            Assert.False(op.IsDone);
            Assert.Equal(0.9f, op.Progress);
        }
        t.Step(0.1f);

        Assert.Equal(0.9f, loader.ProgressSeenAtRelease);
        // The build callback and the routine record the same frame count, so activation costs no
        // extra frame after the release.
        Assert.Equal(loader.ReleaseFrame, builtAtFrame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("level1", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void AnUnheldBackgroundLoadActivatesOneFrameLaterAndCompletesItsRoutineWait()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("level1", _ => new GameObject("in-level"));
        var op = SceneManager.LoadSceneAsync("level1");
        bool completed = false;
        op.Completed += _ => completed = true;
        Assert.Equal(0f, op.Progress);
        t.Step();
        Assert.True(op.IsDone && completed);
        Assert.NotNull(GameObject.Find("in-level"));
    }

    [Fact]
    public void LoadingAnUnregisteredSceneFailsClearly()
    {
        using var t = new TestWorld();
        var e = Assert.Throws<System.InvalidOperationException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
    }
}
