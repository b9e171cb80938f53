namespace GameShell.Engine.Raylib;

/// <summary>Warnings of the backend; a degraded feature (missing font, texture or audio device) is reported once, not every frame.</summary>
internal sealed class BackendLog
{
    private readonly Action<string> _sink;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public BackendLog(Action<string>? sink) => _sink = sink ?? (message => Console.Error.WriteLine("warning: " + message));

    public void Warn(string message) => _sink(message);

    /// <summary>Reports <paramref name="message"/> the first time <paramref name="key"/> is seen.</summary>
    public void WarnOnce(string key, string message)
    {
        if (_reported.Add(key)) _sink(message);
    }
}
