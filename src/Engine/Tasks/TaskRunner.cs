using System.Collections;
namespace GameShell.Engine.Tasks;

/// <summary>Runs resumable tasks: C# iterators that yield waits. Owned by the world, resumed at its task and end-of-frame phases.</summary>
/// <remarks>
/// A yielded <see cref="IEnumerator"/> is entered as a nested routine at once and polled each frame: an iterator's yields are
/// waits in turn, and an awaitable operation's MoveNext simply answers "still waiting", so an operation finished during the
/// frame's per-frame calls resumes its task in the same frame.
/// </remarks>
public sealed class TaskRunner
{
    private readonly ITaskHost _world;
    private List<TaskHandle> _tasks = new();
    private List<TaskHandle> _swap = new();
    private readonly List<TaskHandle> _endOfFrame = new();

    internal TaskRunner(ITaskHost world) => _world = world;

    /// <summary>The frame a yield happens in; between frames, the one that just ended, so "next frame" is the coming one.</summary>
    private long CurrentFrame => _world.IsInFrame ? _world.FrameCount : _world.FrameCount - 1;

    public int RunningCount => _tasks.Count;

    /// <summary>Starts a task; it runs to its first wait before this returns.</summary>
    public TaskHandle Start(IEnumerator routine, ITaskOwner? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner is { IsAlive: false }) throw new InvalidOperationException($"StartTask: {owner.GetType().Name} was destroyed");
        var task = new TaskHandle(routine, owner);
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    public void StopOwnedBy(ITaskOwner owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner) t.Stop();
    }

    public void StopAll()
    {
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }

    internal void ResumeFrameWaits()
    {
        if (_tasks.Count == 0) return;
        (_tasks, _swap) = (_swap, _tasks);
        _tasks.Clear();
        foreach (var task in _swap)
        {
            if (!task.IsDone && !task.EndOfFrame && Ready(task)) Advance(task);
            if (!task.IsDone) _tasks.Add(task);
        }
        _swap.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        foreach (var task in _tasks)
            if (task.EndOfFrame && !task.IsDone) _endOfFrame.Add(task);
        foreach (var task in _endOfFrame)
        {
            task.EndOfFrame = false;
            Advance(task);
        }
        _endOfFrame.Clear();
    }

    private bool Ready(TaskHandle task)
    {
        switch (task.Waiting)
        {
            case null:
                return _world.FrameCount > task.WaitFrame;
            case Wait.SecondsWait s:
                return _world.FrameCount > task.WaitFrame
                    && (s.Real ? _world.RealTimeSinceStartup : _world.Time) + 1e-9 >= task.ResumeAt;
            case Wait.UntilWait u:
                return Check(task, u.Condition);
            case TaskHandle other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private bool Check(TaskHandle task, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            _world.Report(ex, "task wait condition");
            task.Finish();
            return false;
        }
    }

    /// <summary>Moves the task's innermost routine on until it yields a wait that is not yet over, or the task ends.</summary>
    private void Advance(TaskHandle task)
    {
        task.Waiting = null;
        while (!task.IsDone)
        {
            if (task.Owner is { IsAlive: false }) { task.Stop(); return; }
            var routine = task.Stack.Peek();
            bool more;
            try { more = routine.MoveNext(); }
            catch (Exception ex)
            {
                _world.Report(ex, task.Owner is null ? "task" : $"task of {task.Owner.GetType().Name} on {task.Owner.Name}");
                task.Finish();
                return;
            }
            if (task.IsDone) return;
            if (!more)
            {
                task.Stack.Pop();
                if (task.Stack.Count == 0) { task.Finish(); return; }
                continue;
            }
            if (Enter(task, routine.Current)) return;
        }
    }

    /// <summary>Interprets a yielded value; true when the task must wait for a later frame or phase.</summary>
    private bool Enter(TaskHandle task, object? yielded)
    {
        switch (yielded)
        {
            case null:
                task.Waiting = null;
                task.WaitFrame = CurrentFrame;
                return true;
            case Wait.EndOfFrameWait:
                task.EndOfFrame = true;
                return true;
            case Wait.SecondsWait s:
                task.Waiting = s;
                task.WaitFrame = CurrentFrame;
                task.ResumeAt = (s.Real ? _world.RealTimeSinceStartup : _world.Time) + s.Duration;
                return true;
            case Wait.UntilWait u:
                task.Waiting = u;
                return !Check(task, u.Condition) && !task.IsDone;
            case TaskHandle other:
                if (other.IsDone) return false;
                task.Waiting = other;
                return true;
            case IEnumerator nested:
                task.Stack.Push(nested);
                return false;
            default:
                // Any other value (a number, a string) just means "next frame".
                task.Waiting = null;
                task.WaitFrame = CurrentFrame;
                return true;
        }
    }
}
