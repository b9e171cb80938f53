namespace GameShell.Engine.Platform;

/// <summary>
/// The engine log: information, warning and error lines delivered to every registered sink, from any thread.
/// Sinks are global; <see cref="Capture"/> adds a sink that sees only the lines of the current async flow
/// (and the work it starts), which is how parallel tests read their own lines.
/// </summary>
public static class Log
{
    public const string LogFileName = "GameShell.log";

    // Guards against a sink that logs from inside Write and so would recurse without end.
    private const int MaxNesting = 3;

    private static readonly Lock Gate = new();
    private static readonly AsyncLocal<CaptureNode?> Captures = new();
    [ThreadStatic] private static int t_nesting;

    /// <summary>The console sink registered at start; remove it to silence standard output.</summary>
    public static ConsoleLogSink Console { get; } = new();

    // Declared after Console: static initialisers run in text order.
    private static ILogSink[] _sinks = [Console];

    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs the exception with its type, message and stack trace.</summary>
    public static void Error(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Logs "context: exception" with the exception's type, message and stack trace.</summary>
    public static void Error(string context, Exception exception) => Write(LogLevel.Error, $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        if (t_nesting >= MaxNesting) return;
        var entry = new LogEntry(level, message ?? "", DateTimeOffset.Now);
        t_nesting++;
        try
        {
            foreach (var sink in Volatile.Read(ref _sinks)) Deliver(sink, entry);
            for (var node = Captures.Value; node is not null; node = node.Next) Deliver(node.Sink, entry);
        }
        finally
        {
            t_nesting--;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0) Volatile.Write(ref _sinks, [.. _sinks, sink]);
        }
    }

    public static bool RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0) return false;
            Volatile.Write(ref _sinks, Array.FindAll(_sinks, s => !ReferenceEquals(s, sink)));
            return true;
        }
    }

    /// <summary>
    /// Starts a capture for the current async flow: the returned sink receives every line logged by this flow
    /// and by tasks and threads it starts from now on, until it is disposed.
    /// </summary>
    public static MemoryLogSink Capture()
    {
        var sink = new MemoryLogSink();
        Captures.Value = new CaptureNode(sink, Captures.Value);
        return sink;
    }

    /// <summary>
    /// Appends log lines to a file, by default <see cref="LogFileName"/> in the persistent data folder.
    /// When the file cannot be opened, logging stays on the other sinks and one warning says why.
    /// </summary>
    public static FileLogSink? AddFileSink(string? path = null)
    {
        path ??= Path.Combine(AppPaths.Current.PersistentDataPath, LogFileName);
        var sink = FileLogSink.TryOpen(path);
        if (sink is not null) AddSink(sink);
        return sink;
    }

    /// <summary>Removes a sink from the global list and from the current flow's captures.</summary>
    internal static void Detach(ILogSink sink)
    {
        RemoveSink(sink);
        var chain = Captures.Value;
        if (chain is not null && chain.Holds(sink)) Captures.Value = chain.Without(sink);
    }

    private static void Deliver(ILogSink sink, LogEntry entry)
    {
        try { sink.Write(entry); }
        catch (Exception) { /* a broken sink must not break logging for the others */ }
    }

    private sealed record CaptureNode(ILogSink Sink, CaptureNode? Next)
    {
        public bool Holds(ILogSink sink) => ReferenceEquals(Sink, sink) || (Next?.Holds(sink) ?? false);

        public CaptureNode? Without(ILogSink sink) =>
            ReferenceEquals(Sink, sink) ? Next : this with { Next = Next?.Without(sink) };
    }
}
