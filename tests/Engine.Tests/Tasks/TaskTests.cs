/*
 * Checks in which frame a waiting task continues, and how tasks end, by running iterator methods
 * on a Host inside a hand-stepped world. StartTask runs a routine at once up to its first yield;
 * each world.Step then plays one frame and resumes the routines whose wait is over. Frames count
 * from 0, so after n steps FrameCount reads n, and the routines record it to show where they
 * resumed.
 */
using System.Collections;
using GameShell.Engine.Core;
using GameShell.Engine.Tasks;

namespace GameShell.Engine.Tests.Tasks;

public sealed class TaskTests
{
    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Runs inside the host's OnUpdate, which lets a test change state in the middle of a
        /// frame.
        /// </summary>
        [NonSerialized] public Action? EachUpdate;
        protected internal override void OnUpdate() => EachUpdate?.Invoke();
    }

    /// <summary>An awaitable operation: MoveNext answers "keep waiting" until it is finished.</summary>
    private sealed class Operation : IEnumerator
    {
        public bool Done;
        public object? Current => null;
        public bool MoveNext() => !Done;
        public void Reset() { }
    }

    [Fact]
    public void ATaskWaitingTwoScaledSecondsResumesAfterExactlyTheFramesThatCoverThem()
    {
        using var world = TestWorld.Create(frameSeconds: 0.25);
        var host = new SceneObject("host").AddComponent<Host>();
        long resumedFrame = -1;
        world.Step(); // frame 0, time 0.25
        IEnumerator Routine() { yield return Wait.Seconds(2); resumedFrame = world.Time.FrameCount; }
        host.StartTask(Routine()); // yielded at time 0.25, resumes when time reaches 2.25
        // 2 s at 0.25 s a frame is eight frames: 1 to 7 bring the time to 2.0, still short of
        // 2.25, and frame 8 reaches it. 0.25 is exact in binary, so no rounding shifts the frame.
        world.Step(7);
        Assert.Equal(-1, resumedFrame);
        world.Step();
        Assert.Equal(8, resumedFrame);
        Assert.Equal(2.25, world.Time.Time, 9);
    }

    [Fact]
    public void AnAwaitableFinishedInAPerFrameCallResumesItsTaskInTheSameFrame()
    {
        using var world = TestWorld.Create();
        var op = new Operation();
        var host = new SceneObject("host").AddComponent<Host>();
        long resumed = -1;
        IEnumerator Routine() { yield return op; resumed = world.Time.FrameCount; }
        host.StartTask(Routine());
        world.Step(3);
        // Set during OnUpdate of frame 3; a resume in frame 3 shows that the wait is checked after
        // that hook.
        host.EachUpdate = () => op.Done = true;
        world.Step();
        Assert.Equal(3, resumed);
    }

    [Fact]
    public void EveryWaitKindResumesAtItsPoint()
    {
        using var world = TestWorld.Create(frameSeconds: 0.5);
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner() { log.Add("inner:" + world.Time.FrameCount); yield return null; log.Add("inner-end:" + world.Time.FrameCount); }
        IEnumerator Other() { yield return null; yield return null; }
        IEnumerator Routine()
        {
            log.Add("start:" + world.Time.FrameCount);
            yield return null;
            log.Add("next:" + world.Time.FrameCount);
            yield return Wait.EndOfFrame;
            log.Add("eof:" + world.Time.FrameCount);
            yield return Inner();
            log.Add("after-inner:" + world.Time.FrameCount);
            yield return Wait.Until(() => flag);
            log.Add("until:" + world.Time.FrameCount);
            world.Time.TimeScale = 0;
            yield return Wait.RealSeconds(1);
            log.Add("real:" + world.Time.FrameCount);
            world.Time.TimeScale = 1;
            yield return host.StartTask(Other());
            log.Add("handle:" + world.Time.FrameCount);
        }
        world.Step();
        host.StartTask(Routine());
        // Frames 1 to 3 pass with flag false, so the routine is held at Wait.Until until frame 4.
        // RealSeconds(1) then takes two frames of 0.5 s despite a time scale of 0, ending in frame
        // 6. Other's two yields end it in frame 8, where the waiting routine continues at once.
        world.Step(3);
        flag = true;
        world.Step(6);
        Assert.Equal(["start:1", "next:1", "eof:1", "inner:1", "inner-end:2", "after-inner:2", "until:4", "real:6", "handle:8"], log);
    }

    [Fact]
    public void TasksStopWhenTheirBehavioursObjectIsDestroyed()
    {
        using var world = TestWorld.Create();
        var o = new SceneObject("host");
        var host = o.AddComponent<Host>();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var task = host.StartTask(Forever());
        world.Step(2);
        o.Destroy();
        world.Step(2);
        // One tick inside StartTask and one in each of two frames; the two steps after Destroy add
        // none.
        Assert.Equal(3, ticks);
        Assert.True(task.IsDone);
        Assert.True(task.WasStopped);
        Assert.Equal(0, world.Tasks.RunningCount);
    }

    [Fact]
    public void AnExceptionInsideATaskEndsOnlyThatTask()
    {
        // The reporter set by TestWorld would throw, so this world gets its own, which collects
        // the messages.
        using var world = new World(new ManualClock());
        var errors = new List<string>();
        world.ErrorReporter = (ex, where) => errors.Add(ex.Message);
        var host = new SceneObject("host").AddComponent<Host>();
        int ok = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task failed"); }
        IEnumerator Good() { while (true) { ok++; yield return null; } }
        var bad = host.StartTask(Bad());
        host.StartTask(Good());
        world.Step(3);
        Assert.True(bad.IsDone);
        Assert.Equal(["task failed"], errors);
        Assert.Equal(4, ok);
    }
}
