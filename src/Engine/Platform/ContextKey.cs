namespace GameShell.Engine.Platform;

/// <summary>
/// One named per-game value kept in the <see cref="GameContext"/>: read from the nearest context of the current chain
/// that set it (else <see cref="DefaultValue"/>), written to the current context. Static properties that look
/// process-wide to their callers keep their value here.
/// </summary>
public sealed class ContextKey<T>(string name, T defaultValue)
{
    public string Name { get; } = name;

    public T DefaultValue { get; } = defaultValue;

    /// <summary>The value in the current context.</summary>
    public T Value
    {
        get => GameContext.Current.Get(this);
        set => GameContext.Current.Set(this, value);
    }

    public override string ToString() => Name;
}
