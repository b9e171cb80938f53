namespace GameShell.Engine.Platform;

/// <summary>
/// A process-wide value with an optional override for the current async flow, so parallel tests
/// can each see their own instance while the program uses the global one.
/// </summary>
internal sealed class Ambient<T> where T : class
{
    private readonly Func<T> _fallback;
    private readonly AsyncLocal<T?> _scoped = new();
    private T? _global;

    /// <param name="fallback">Supplies the value while none was set; called on every such read, so it caches itself.</param>
    public Ambient(Func<T> fallback) => _fallback = fallback;

    /// <summary>The flow's override if one is active, else the value set for the process, else the fallback.</summary>
    public T Current => _scoped.Value ?? Volatile.Read(ref _global) ?? _fallback();

    public T Global
    {
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Volatile.Write(ref _global, value);
        }
    }

    /// <summary>Makes <paramref name="value"/> current for this flow and the work it starts, until disposed.</summary>
    public IDisposable Push(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var previous = _scoped.Value;
        _scoped.Value = value;
        return new Scope(this, previous);
    }

    private sealed class Scope(Ambient<T> owner, T? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            owner._scoped.Value = previous;
        }
    }
}
