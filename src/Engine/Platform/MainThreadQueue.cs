using System.Collections.Concurrent;

namespace GameShell.Engine.Platform;

/// <summary>Work that background threads hand to the engine's main thread; the world drains it at the start of each frame.</summary>
/// <remarks>Background code captures the queue of the context that started it (<see cref="Current"/>) and posts there.</remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>The queue of the current context's world, or the program context's own queue when no world runs there.</summary>
    public static MainThreadQueue Current
    {
        get => GameContext.Current.Find<MainThreadQueue>() ?? GameContext.Process.GetOrAddOwn(static () => new MainThreadQueue());
        set => GameContext.Current.Set(value);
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
