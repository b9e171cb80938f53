namespace GameShell.Scripting;

/// <summary>What a script environment allows its scripts: library, time per host-to-Lua entry, heap size, where print goes.</summary>
public sealed record LuaEnvOptions
{
    public static readonly TimeSpan DefaultTimeBudget = TimeSpan.FromSeconds(5);
    public const long DefaultHeapLimitBytes = 1L << 30;

    /// <summary>The contained library, a 5 s budget, a 1 GiB heap.</summary>
    public static LuaEnvOptions Default { get; } = new();

    /// <summary>
    /// How long one entry from the host into Lua (a chunk, a callback, a task step) may run before it is stopped with
    /// a script error; zero or less turns the watchdog off.
    /// </summary>
    public TimeSpan TimeBudget { get; init; } = DefaultTimeBudget;

    /// <summary>Bytes the scripts' heap may hold; an allocation past it is a Lua memory error. Zero or less: no cap.</summary>
    public long HeapLimitBytes { get; init; } = DefaultHeapLimitBytes;

    /// <summary>Development only: the whole standard library (files, processes, native modules, debug) instead of the contained one.</summary>
    public bool FullLibrary { get; init; }

    /// <summary>Receives each line scripts print; the error sink when null.</summary>
    public Action<string>? Print { get; init; }
}
