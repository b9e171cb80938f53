using System.Collections.Concurrent;

namespace GameShell.Engine.Platform;

/// <summary>Work that background threads hand to the engine's main thread; the world drains it at the start of each frame.</summary>
/// <remarks>Background code captures the queue of the thread that started it (<see cref="Current"/>) and posts there.</remarks>
public sealed class MainThreadQueue
{
    private static readonly MainThreadQueue ProcessDefault = new();
    [ThreadStatic] private static MainThreadQueue? s_current;
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>The queue of the world running on this thread, or a process-wide default when none runs here.</summary>
    public static MainThreadQueue Current
    {
        get => s_current ?? ProcessDefault;
        set => s_current = value;
    }

    public int PendingCount => _pending.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _pending.Enqueue(work);
    }

    /// <summary>Runs the work posted so far; work posted while draining waits for the next drain.</summary>
    public int Drain(Action<Exception>? onError = null)
    {
        int count = _pending.Count;
        int ran = 0;
        while (ran < count && _pending.TryDequeue(out var work))
        {
            ran++;
            try { work(); }
            catch (Exception ex) when (onError is not null) { onError(ex); }
        }
        return ran;
    }
}
