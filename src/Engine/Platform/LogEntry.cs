using System.Globalization;

namespace GameShell.Engine.Platform;

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTimeOffset Time)
{
    public string LevelName => Level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        _ => "ERROR",
    };

    /// <summary>The line as console and file sinks write it: local time, level, message.</summary>
    public string Format() =>
        string.Create(CultureInfo.InvariantCulture, $"{Time:yyyy-MM-dd HH:mm:ss.fff} [{LevelName}] {Message}");

    public override string ToString() => Format();
}
