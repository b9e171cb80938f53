using GameShell.Engine.Platform;

/// <summary>
/// Raised by whoever rebuilds the served content (the program's watcher of its content folder) and heard by the
/// running game's <see cref="ScriptReloader"/>. The one of the current game is <see cref="Current"/>.
/// </summary>
public sealed class ContentChangeSignal
{
    private static readonly ContextKey<ContentChangeSignal?> CurrentKey = new("ContentChangeSignal.Current", null);

    public static ContentChangeSignal? Current
    {
        get => CurrentKey.Value;
        set => CurrentKey.Value = value;
    }

    /// <summary>Heard on the raising thread; listeners only note the change.</summary>
    public event Action? Changed;

    public void Raise() => Changed?.Invoke();
}
