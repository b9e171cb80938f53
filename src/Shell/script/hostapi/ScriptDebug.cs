using System.Globalization;

namespace GameShell.script.hostapi;

/// <summary>The engine log for scripts (<c>host.Debug.Log</c>, <c>LogWarning</c>, <c>LogError</c>); any value is written as text.</summary>
public static class ScriptDebug
{
    public static void Log(object? message) => GameShell.Engine.Platform.Log.Info(Text(message));

    public static void LogWarning(object? message) => GameShell.Engine.Platform.Log.Warning(Text(message));

    public static void LogError(object? message) => GameShell.Engine.Platform.Log.Error(Text(message));

    private static string Text(object? message) => message switch
    {
        null => "nil",
        string s => s,
        _ => Convert.ToString(message, CultureInfo.InvariantCulture) ?? "",
    };
}
