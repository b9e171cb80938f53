namespace GameShell.Engine.Platform;

/// <summary>Receives log lines; called from any thread, so implementations synchronise themselves.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
