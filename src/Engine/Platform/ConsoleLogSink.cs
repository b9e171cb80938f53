namespace GameShell.Engine.Platform;

/// <summary>Writes each log line to standard output, one line per entry, very long ones cut.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogEntry entry)
    {
        string line = entry.FormatBounded();
        lock (_gate) Console.Out.WriteLine(line);
    }
}
