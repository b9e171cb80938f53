/*
 * Pins down when behaviour hooks run and what destruction and activation change at once or only
 * later. Each test creates a world first, builds scene objects in it, and moves time on with Step,
 * which runs one frame or the given number of them. The nested behaviours Tagged, Counter and
 * Probe record or inject work through their hooks, and the assertions compare those records after
 * each step. The expected orders are exact, so a change in the frame sequence shows up here.
 */
using GameShell.Engine.Core;

namespace GameShell.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Tagged : Behaviour
    {
        /// <summary>
        /// Replaceable, so that two behaviours can write to one list and their calls appear in a
        /// single order.
        /// </summary>
        public List<string> Log = new();
        public string Tag = "";
        protected internal override void OnCreate() => Log.Add(Tag + ".create");
        protected internal override void OnEnable() => Log.Add(Tag + ".enable");
        protected internal override void OnFirstFrame() => Log.Add(Tag + ".first");
        protected internal override void OnUpdate() => Log.Add(Tag + ".update");
        protected internal override void OnFixedUpdate() => Log.Add(Tag + ".fixed");
        protected internal override void OnLateUpdate() => Log.Add(Tag + ".late");
        protected internal override void OnGui() => Log.Add(Tag + ".gui");
        protected internal override void OnDisable() => Log.Add(Tag + ".disable");
        protected internal override void OnDestroy() => Log.Add(Tag + ".destroy");
    }

    [Fact]
    public void TwoBehavioursOnNestedObjectsRunTheirHooksInFrameOrder()
    {
        // Frames of exactly one fixed step each, so every frame has one fixed call.
        using var world = TestWorld.Create(frameSeconds: 0.02);
        var log = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var a = parent.AddComponent<Tagged>();
        var b = child.AddComponent<Tagged>();
        // Tags are set after AddComponent, so the creation and enable hooks ran before recording starts.
        a.Log = log; a.Tag = "A";
        b.Log = log; b.Tag = "B";

        world.Step();
        // The first frame's fixed step precedes the first-frame hooks, so fixed calls start with frame two.
        Assert.Equal(["A.first", "B.first", "A.update", "B.update", "A.late", "B.late", "A.gui", "B.gui"], log);
        log.Clear();
        world.Step();
        Assert.Equal(["A.fixed", "B.fixed", "A.update", "B.update", "A.late", "B.late", "A.gui", "B.gui"], log);

        log.Clear();
        parent.Destroy();
        // The parent is finished completely before the child starts, and each component is
        // disabled before it is destroyed. All four hooks have run by the time Destroy returns,
        // with no further step.
        Assert.Equal(["A.disable", "A.destroy", "B.disable", "B.destroy"], log);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void CreationRunsInsideAddComponentOnActiveObjectsAndAtFirstActivationOtherwise()
    {
        using var world = TestWorld.Create();
        var active = new SceneObject("on");
        var c1 = active.AddComponent<Counter>();
        // No step has run yet: AddComponent itself calls the creation and enable hooks on an
        // active object.
        Assert.Equal(1, c1.Created);
        Assert.Equal(1, c1.Enabled2);

        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var c2 = inactive.AddComponent<Counter>();
        Assert.Equal(0, c2.Created);
        // A frame passes while the object is off, to show that neither creation nor the
        // first-frame hook is triggered by time alone.
        world.Step();
        Assert.Equal(0, c2.FirstFrames);
        inactive.SetActive(true);
        // Both hooks run inside SetActive, before the next step. The first-frame hook still waits
        // for that step, where it comes along with the first update.
        Assert.Equal((1, 1), (c2.Created, c2.Enabled2));
        world.Step();
        Assert.Equal(1, c2.FirstFrames);
        Assert.Equal(1, c2.Updates);
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestorsAndDrivesEnableAndDisableHooks()
    {
        using var world = TestWorld.Create();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.SetParent(root);
        leaf.SetParent(mid);
        var counter = leaf.AddComponent<Counter>();

        root.SetActive(false);
        // ActiveSelf is the object's own switch and stays on; only the combined state follows the
        // ancestor.
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.Equal(1, counter.Disabled);

        // Enabled is switched off while the tree is inactive, so reactivating the root must not
        // call the enable hook and its count stays at 1. Only when both conditions hold again,
        // after Enabled is set back, does it reach 2.
        counter.Enabled = false;
        root.SetActive(true);
        Assert.Equal(1, counter.Enabled2);
        counter.Enabled = true;
        Assert.Equal(2, counter.Enabled2);
        Assert.True(counter.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyedObjectsStayInTheTreeUntilTheEndOfTheFrame()
    {
        using var world = TestWorld.Create();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var probe = parent.AddComponent<Probe>();
        probe.OnUpdateAction = () =>
        {
            // Inside the frame the child is already dead and Find skips it, yet it still counts in
            // ChildCount. Removal waits for the end of the frame, so a list of children does not
            // shrink under code that is walking it.
            child.Destroy();
            Assert.False(child.IsAlive);
            Assert.Equal(1, parent.ChildCount);
            Assert.Null(parent.Find("child"));
        };
        world.Step();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void ADestroyedComponentIsNoneInEveryLookup()
    {
        using var world = TestWorld.Create();
        var o = new SceneObject("o");
        var counter = o.AddComponent<Counter>();
        SceneObject.DestroyComponent(counter);
        Assert.False(counter.IsAlive);
        Assert.Null(o.GetComponent<Counter>());
        Assert.Null(o.GetComponentInChildren<Counter>());
        Assert.Null(world.FindObjectOfType<Counter>());
        Assert.Empty(o.GetComponents<Counter>());
        // The destroy hook has run before the first step; the step that follows only proves that
        // no update reaches the component.
        Assert.Equal(1, counter.Destroyed);
        world.Step();
        Assert.Equal(0, counter.Updates);
    }

    [Fact]
    public void ComponentsAddedDuringAFrameStartOnTheNextFrame()
    {
        using var world = TestWorld.Create();
        var o = new SceneObject("o");
        Counter? added = null;
        var probe = o.AddComponent<Probe>();
        // The probe updates in both frames, so ??= keeps the second one from adding another
        // counter.
        probe.OnUpdateAction = () => added ??= o.AddComponent<Counter>();
        world.Step();
        // Creation happens at once, even in the middle of a frame, but the first-frame and update
        // hooks wait for the next frame.
        Assert.Equal((1, 0, 0), (added!.Created, added.FirstFrames, added.Updates));
        world.Step();
        Assert.Equal((1, 1), (added.FirstFrames, added.Updates));
    }

    [Fact]
    public void HookExceptionsAreReportedAndTheFrameGoesOn()
    {
        // The world is built directly here, and the test installs its own reporter to collect what
        // the hooks throw.
        using var world = new World(new ManualClock());
        var errors = new List<string>();
        world.ErrorReporter = (ex, where) => errors.Add(where + ": " + ex.Message);
        var a = new SceneObject("a").AddComponent<Probe>();
        a.OnUpdateAction = () => throw new InvalidOperationException("boom");
        var b = new SceneObject("b").AddComponent<Counter>();
        world.Step(3);
        // One report per frame: a throwing behaviour is not switched off, and the counter behind
        // it still gets its update in all three frames.
        Assert.Equal(3, errors.Count);
        Assert.Contains("boom", errors[0]);
        Assert.Equal(3, b.Updates);
    }

    [Fact]
    public void FixedStepsFollowAccumulatedScaledTime()
    {
        // A frame of 0.05 s holds two and a half fixed steps. The unused half must carry over to
        // the next frame; if it were dropped, four frames would give 8 steps and not 10.
        using var world = TestWorld.Create(frameSeconds: 0.05);
        int steps = 0;
        world.AddPhaseHandler(FramePhase.FixedStep, () => steps++);
        world.Step(4); // 0.2 s of game time: ten fixed steps of 0.02 s
        Assert.Equal(10, steps);
        // A scale of zero stops game time and fixed steps, but frames and real time go on: 8
        // frames of 0.05 s make 0.4 s real and 0.2 s scaled.
        world.Time.TimeScale = 0;
        world.Step(4);
        Assert.Equal(10, steps);
        Assert.Equal(0.2, world.Time.Time, 6);
        Assert.Equal(0.4, world.Time.RealTimeSinceStartup, 6);
        Assert.Equal(8, world.Time.FrameCount);
    }

    internal sealed class Counter : Behaviour
    {
        /// <summary>
        /// Enabled2 counts calls of the enable hook; the plain name Enabled belongs to the
        /// inherited switch that the tests set.
        /// </summary>
        public int Created, Enabled2, FirstFrames, Updates, FixedSteps, Disabled, Destroyed;
        protected internal override void OnCreate() => Created++;
        protected internal override void OnEnable() => Enabled2++;
        protected internal override void OnFirstFrame() => FirstFrames++;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnFixedUpdate() => FixedSteps++;
        protected internal override void OnDisable() => Disabled++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    internal sealed class Probe : Behaviour
    {
        /// <summary>
        /// Lets a test run code in the middle of a frame. The attribute keeps the delegate out of
        /// copies made by Instantiate.
        /// </summary>
        [NonSerialized] public Action? OnUpdateAction;
        protected internal override void OnUpdate() => OnUpdateAction?.Invoke();
    }
}
