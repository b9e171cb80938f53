namespace GameShell.Engine.Platform;

/// <summary>
/// Keeps log lines in memory for tests. Get one from <see cref="Log.Capture"/> to see only the lines
/// logged by the current test's flow, or attach one globally with <see cref="Log.AddSink"/>.
/// Disposing detaches it from wherever it was attached.
/// </summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];
    private readonly int _capacity;

    /// <param name="capacity">Oldest lines are dropped beyond this many, so a forgotten sink cannot grow without end.</param>
    public MemoryLogSink(int capacity = 10_000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>The messages, without time or level.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _entries.ConvertAll(e => e.Message); }
    }

    public bool Contains(string text) => Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public bool Contains(LogLevel level, string text) =>
        Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public int Count(LogLevel level)
    {
        lock (_gate) return _entries.Count(e => e.Level == level);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Write(LogEntry entry)
    {
        lock (_gate)
        {
            if (_entries.Count == _capacity) _entries.RemoveAt(0);
            _entries.Add(entry);
        }
    }

    public void Dispose() => Log.Detach(this);

    private bool Any(Func<LogEntry, bool> match)
    {
        lock (_gate) return _entries.Exists(e => match(e));
    }
}
