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

    /// <summary>Longest line a console or file sink writes; the rest of a longer one is cut and counted.</summary>
    public const int MaxWrittenChars = 16 * 1024;

    /// <summary><see cref="Format"/>, cut to <see cref="MaxWrittenChars"/> characters with a note of how many were left out.</summary>
    public string FormatBounded()
    {
        string line = Format();
        return line.Length <= MaxWrittenChars
            ? line
            : string.Create(CultureInfo.InvariantCulture, $"{line.AsSpan(0, MaxWrittenChars)} ... ({line.Length - MaxWrittenChars} more characters)");
    }

    public override string ToString() => Format();
}
