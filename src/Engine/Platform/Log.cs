namespace GameShell.Engine.Platform;

/// <summary>
/// The engine log: information, warning and error lines delivered, from any thread, to the sinks of the current
/// <see cref="GameContext"/> and its ancestors. <see cref="Capture"/> enters a child context with a memory sink, so
/// it sees only the lines of the current async flow (and the work it starts), which is how parallel tests read their own lines.
/// </summary>
public static class Log
{
    public const string LogFileName = "GameShell.log";

    // Guards against a sink that logs from inside Write and so would recurse without end.
    private const int MaxNesting = 3;

    [ThreadStatic] private static int t_nesting;

    /// <summary>The console sink the program's context starts with; remove it to silence standard output.</summary>
    public static ConsoleLogSink Console { get; } = new();

    /// <summary>The sinks that see this flow's lines: the current context's and its ancestors'.</summary>
    public static IReadOnlyList<ILogSink> Sinks => GameContext.Current.SinkChain().ToArray();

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
            for (var c = GameContext.Current; c is not null; c = c.Parent)
                foreach (var sink in c.OwnSinks) Deliver(sink, entry);
        }
        finally
        {
            t_nesting--;
        }
    }

    /// <summary>Adds a sink to the current context (the program's, at start).</summary>
    public static void AddSink(ILogSink sink) => GameContext.Current.AddSink(sink);

    /// <summary>Removes the sink from the nearest context of the current chain that holds it.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        for (var c = GameContext.Current; c is not null; c = c.Parent)
            if (c.RemoveSink(sink)) return true;
        return false;
    }

    /// <summary>
    /// Starts a capture for the current async flow: the returned sink receives every line logged by this flow
    /// and by tasks and threads it starts from now on, until it is disposed.
    /// </summary>
    public static MemoryLogSink Capture()
    {
        var sink = new MemoryLogSink();
        var child = GameContext.Current.CreateChild();
        child.AddSink(sink);
        child.EnterForFlow();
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

    /// <summary>Removes a sink from the current chain.</summary>
    internal static void Detach(ILogSink sink)
    {
        while (RemoveSink(sink)) { }
    }

    private static void Deliver(ILogSink sink, LogEntry entry)
    {
        try { sink.Write(entry); }
        catch (Exception) { /* a broken sink must not break logging for the others */ }
    }
}
