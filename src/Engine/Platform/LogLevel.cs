/*
 * Classifies log lines; LogEntry prints any value besides Info and Warning as ERROR.
 */
namespace GameShell.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
