/*
 * Checks the order and timing of component callbacks through scene loads, activation, destruction,
 * cloning and the end of a world. Most tests compare `Probe.Journal`, a static list of
 * "object:Callback" entries, with an exact expected sequence. Each test opens its own `TestWorld`
 * before creating objects and advances frames with `Step`. Many clear the journal just before the
 * action under test, so the expected list holds only what that action caused. The small private
 * behaviours cover what the journal does not record, such as copied fields and focus reports.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Platform;
using Xunit;

namespace Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The journal is static and outlives a test, while xUnit constructs this class anew for each
    /// one, so entries from an earlier test are dropped here.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void SceneLoadRunsOldTeardownThenAllAwakesThenAllEnablesThenStarts()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("a", _ => new GameObject("old").AddComponent<Probe>());
        t.World.Scenes.Register("b", _ =>
        {
            new GameObject("n1").AddComponent<Probe>();
            new GameObject("n2").AddComponent<Probe>();
        });
        var loaded = new List<string>();
        t.World.Scenes.SceneLoaded += (scene, _) => loaded.Add($"{scene.Name} loaded after {Probe.Journal.Count} callbacks");

        t.World.Scenes.Load("a");
        t.Step(0.005f);
        // Drops the callbacks of scene "a" itself, so the next entries begin with its teardown.
        Probe.Journal.Clear();
        t.World.Scenes.Load("b");
        t.Step(0.005f);

        Assert.Equal(new[]
        {
            "old:OnDisable", "old:OnDestroy",
            "n1:Awake", "n2:Awake", "n1:OnEnable", "n2:OnEnable",
            "n1:Start", "n2:Start", "n1:Update", "n2:Update", "n1:LateUpdate", "n2:LateUpdate",
        }, Probe.Journal);
        // Six is two teardown, two Awake and two OnEnable entries, so the event comes after
        // enabling but before the first Start. `Last` is used because loading "a" raised the event
        // too.
        Assert.Equal("b loaded after 6 callbacks", loaded.Last());
    }

    [Fact]
    public void NewComponentOutsideSceneLoadAwakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        using var t = new TestWorld();
        new GameObject("x").AddComponent<Probe>();
        // Checked before any step: Awake and OnEnable run inside AddComponent, while Start waits
        // for the frame.
        Assert.Equal(new[] { "x:Awake", "x:OnEnable" }, Probe.Journal);
        t.Step(0.005f);
        Assert.Equal(new[] { "x:Awake", "x:OnEnable", "x:Start", "x:Update", "x:LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void ObjectsOfAnEndedWorldTestAsGoneWithoutCallbacks()
    {
        Probe kept;
        GameObject child;
        using (var t = new TestWorld())
        {
            kept = new GameObject("kept").AddComponent<Probe>();
            child = new GameObject("child", kept.Transform);
            t.Step(0.005f);
            // Cleared as the last act inside the block, so anything found in the journal
            // afterwards would come from disposing the world.
            Probe.Journal.Clear();
        }
        // The variables still hold object references; the comparison with null and the `!`
        // operator must both report them as gone, also for the child, which has no component of
        // its own.
        Assert.True(kept == null && !kept && child == null, "a reference kept from an ended world should be gone");
        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void AnExceptionInOneComponentDoesNotStopTheOthers()
    {
        using var t = new TestWorld();
        new GameObject("a").AddComponent<Probe>();
        new GameObject("bad").AddComponent<Probe>().ThrowInUpdate = true;
        new GameObject("c").AddComponent<Probe>();
        Probe.Journal.Clear();

        t.Step(0.005f);

        // "bad:Update" is listed because the entry is made before the throw, and "bad:LateUpdate"
        // shows that the failing component keeps getting callbacks in the same frame.
        Assert.Equal(new[] { "a:Start", "bad:Start", "c:Start", "a:Update", "bad:Update", "c:Update", "a:LateUpdate", "bad:LateUpdate", "c:LateUpdate" }, Probe.Journal);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("boom in bad"));
    }

    [Theory]
    [InlineData(0f, 1)]      // end of the frame that asked
    [InlineData(0.05f, 4)]   // asked at 0.02 s, due at 0.07 s: gone after the frame ending at 0.08 s
    public void DestroyTakesEffectAtTheEndOfTheDueFrame(float delay, int framesUntilGone)
    {
        using var t = new TestWorld();
        var target = new GameObject("victim");
        var probe = target.AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<DestroyOnFirstUpdate>();
        // The fields can be set after AddComponent because they are first read in Update, which
        // runs in the step below.
        killer.Target = target;
        killer.Delay = delay;
        t.Step(0.02f);
        Assert.True(killer.SawTargetAliveAfterDestroyCall, "the target must stay usable for the rest of the frame that destroys it");
        // Frame 1 has already run. With a count of 1 the loop is skipped; with 4 it finds the
        // target alive after frames 1, 2 and 3, and its last step ends at 0.08 s, past the due
        // time of 0.07 s.
        for (int frame = 1; frame < framesUntilGone; frame++)
        {
            Assert.True(target != null, $"destroyed too early, at frame {frame}");
            t.Step(0.02f);
        }
        Assert.True(target == null, "a destroyed object must compare equal to null");
        Assert.False(target);
        // The filter keeps the "On" callbacks and removes OnEnable, leaving the teardown pair,
        // which must appear once and in this order.
        Assert.Equal(new[] { "victim:OnDisable", "victim:OnDestroy" }, Probe.Journal.Where(j => j.StartsWith("victim:On", StringComparison.Ordinal) && !j.EndsWith("Enable", StringComparison.Ordinal)));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
    }

    private sealed class DestroyOnFirstUpdate : Behaviour
    {
        public GameObject? Target;
        public float Delay;
        public bool SawTargetAliveAfterDestroyCall;
        private bool _done;

        protected override void Update()
        {
            // Later frames must not ask again, or a delayed destruction would be requested anew on
            // each update.
            if (_done) return;
            _done = true;
            Destroy(Target, Delay);
            // Read in the same Update right after the request, so even a delay of 0 must leave the
            // object and its components reachable here.
            SawTargetAliveAfterDestroyCall = Target != null && Target.GetComponent<Probe>() != null;
        }
    }

    [Fact]
    public void KeptObjectsSurviveASingleModeLoadAndOthersAreDestroyed()
    {
        using var t = new TestWorld();
        t.World.Scenes.Register("menu", _ =>
        {
            var kept = new GameObject("kept");
            kept.AddComponent<Probe>();
            new GameObject("child", kept.Transform).AddComponent<Probe>();
            // Only the parent is marked; its child is expected to survive because it hangs below
            // it.
            EngineObject.DontDestroyOnLoad(kept);
            new GameObject("scenery").AddComponent<Probe>();
        });
        t.World.Scenes.Register("level", _ => new GameObject("level-thing"));
        t.World.Scenes.Load("menu");
        t.Step();
        // Looked up while "menu" is still loaded, so the references can be tested after the next
        // load has removed the scenery.
        var kept = GameObject.Find("kept");
        var scenery = GameObject.Find("scenery");
        Probe.Journal.Clear();

        t.World.Scenes.Load("level");
        t.Step();

        Assert.True(kept != null && kept.Transform.ChildCount == 1, "the kept object and its child must survive");
        Assert.True(scenery == null, "scene objects must be destroyed by a single-mode load");
        // "OnD" matches both OnDisable and OnDestroy, so an entry from the kept object or its
        // child would also fail this: they must not even be disabled.
        Assert.Equal(new[] { "scenery:OnDisable", "scenery:OnDestroy" }, Probe.Journal.Where(j => j.Contains("OnD")));
        Assert.Equal("level", t.World.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("level-thing"));
    }

    [Fact]
    public void DeactivatingCallsOnDisableAndReactivatingOnEnableWithoutASecondStart()
    {
        using var t = new TestWorld();
        var parent = new GameObject("p");
        new GameObject("c", parent.Transform).AddComponent<Probe>();
        t.Step();
        Probe.Journal.Clear();

        // The probe sits on the child, so this shows that switching off a parent reaches the
        // components below it.
        parent.SetActive(false);
        t.Step(0.005f);
        parent.SetActive(true);
        t.Step(0.005f);

        // Two steps ran but only one Update is listed, since the first fell while the parent was
        // off. No second Start appears after reactivation.
        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable", "c:Update", "c:LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void ComponentOnAnInactiveObjectAwakesOnlyWhenActivated()
    {
        using var t = new TestWorld();
        var go = new GameObject("late");
        // Must come before AddComponent, which would otherwise run Awake at once.
        go.SetActive(false);
        go.AddComponent<Probe>();
        t.Step();
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, Probe.Journal);
    }

    /// <summary>
    /// Has one field for each kind of value a clone must treat in its own way: references inside
    /// the copied tree, a list of them, a reference outside it, a plain number, a readonly
    /// dictionary and a delegate.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Part;
        public Holder? Self;
        public List<GameObject> Parts = new();
        public GameObject? Outside;
        public int Health = 100;
        public readonly Dictionary<string, int> Seen = new();
        public System.Action? OnHit;
        public int Hits;

        public void CountHit() => Hits++;
    }

    [Fact]
    public void InstantiateClonesATemplateAndPointsInnerReferencesAtTheClone()
    {
        using var t = new TestWorld();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("enemy");
        var part = new GameObject("hand", template.Transform);
        part.AddComponent<Probe>();
        var holder = template.AddComponent<Holder>();
        holder.Part = part;
        holder.Self = holder;
        holder.Parts.Add(part);
        holder.Outside = outside;
        holder.Health = 42;
        holder.Seen["template"] = 1;
        // Bound to the template's holder, so the clone needs a delegate with a new target; one
        // still bound to the template would count hits there.
        holder.OnHit = holder.CountHit;
        // Nothing on a template wakes, and the finder below does not return its components.
        Assert.Empty(Probe.Journal);
        Assert.Null(EngineObject.FindObjectOfType<Holder>());

        // Passing a component clones its whole object and returns the matching component on the
        // copy.
        var clone = EngineObject.Instantiate(holder);

        Assert.Equal("enemy(Clone)", clone.GameObject.Name);
        Assert.Same(clone.Transform.GetChild(0).GameObject, clone.Part);
        Assert.Same(clone, clone.Self);
        Assert.Same(clone.Part, clone.Parts[0]);
        // The list must be a new one with remapped entries; a shared list would let changes to the
        // clone alter the template.
        Assert.NotSame(holder.Parts, clone.Parts);
        Assert.Same(outside, clone.Outside);
        Assert.Equal(42, clone.Health);
        Assert.Empty(clone.Seen);            // runtime state is not shared with the template
        clone.OnHit!();
        Assert.Equal((1, 0), (clone.Hits, holder.Hits));
        // Only the hand carries a probe; it wakes during Instantiate, without a step.
        Assert.Equal(new[] { "hand:Awake", "hand:OnEnable" }, Probe.Journal);
        Assert.Same(clone, EngineObject.FindObjectOfType<Holder>());
    }

    [Fact]
    public void FindersSkipInactiveObjectsAndMatchTagsAndInterfaces()
    {
        using var t = new TestWorld();
        var hidden = new GameObject("hidden") { Tag = "Player" };
        hidden.AddComponent<Probe>();
        // The hidden object was created first and has the same tag and component type, so a search
        // that ignored activity could return it instead.
        hidden.SetActive(false);
        var shown = new GameObject("shown") { Tag = "Player" };
        var probe = shown.AddComponent<Probe>();

        Assert.Same(shown, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        // Asking for a base type must also find components of derived types.
        Assert.Same(probe, EngineObject.FindObjectOfType<Behaviour>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<Probe>(includeInactive: true).Count);
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(probe, shown.Transform.GetComponentInChildren<Probe>());
    }

    private sealed class FocusWatcher : Behaviour
    {
        public readonly List<string> Heard = new();

        protected override void OnApplicationFocus(bool hasFocus) => Heard.Add("focus " + hasFocus);

        protected override void OnApplicationPause(bool paused) => Heard.Add("pause " + paused);
    }

    [Fact]
    public void FocusAndPauseChangesReachBehavioursOnceAndUnchangedReportsCostNothing()
    {
        using var t = new TestWorld();
        var watcher = new GameObject("watcher").AddComponent<FocusWatcher>();
        t.Step(0.01f);
        // The desktop reports both every frame; only a change is news, and the same report makes no garbage.
        t.World.SetApplicationFocus(true);
        // With the line above, this sets the baseline before measuring. Neither call is expected
        // in `Heard`, so a fresh world must already count as focused and not paused.
        t.World.SetApplicationPause(false);
        // The counter covers this thread only, so allocations by tests on other threads do not
        // disturb the result.
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            t.World.SetApplicationFocus(true);
            t.World.SetApplicationPause(false);
        }
        long allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;
        t.World.SetApplicationFocus(false);
        t.World.SetApplicationPause(true);
        t.World.SetApplicationPause(false);
        t.World.SetApplicationFocus(true);

        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, watcher.Heard);
        Assert.True(allocated == 0, $"unchanged focus and pause reports should allocate nothing, they allocated {allocated} bytes");
    }
}
