using System.Collections;

namespace GameShell.Engine.Tasks;

/// <summary>A running resumable task. Yielding a handle from another task waits until this one ends.</summary>
public sealed class TaskHandle
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal long WaitFrame;
    internal bool EndOfFrame;

    internal TaskHandle(IEnumerator routine, ITaskOwner? owner)
    {
        Stack.Push(routine);
        Owner = owner;
    }

    /// <summary>The owner (a behaviour) whose end stops the task; null for tasks of the world.</summary>
    public ITaskOwner? Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>True when the task was stopped before it finished.</summary>
    public bool WasStopped { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }
}
