using GameShell.Scripting;

namespace GameShell.Desktop;

/// <summary>What the game's scripts may do: the time one host-to-Lua entry may run, the heap cap, and (for development only) the full library.</summary>
public sealed class ScriptSettings
{
    public double TimeBudgetSeconds { get; init; } = LuaEnvOptions.DefaultTimeBudget.TotalSeconds;

    public long HeapLimitMegabytes { get; init; } = LuaEnvOptions.DefaultHeapLimitBytes >> 20;

    /// <summary>Opens files, processes, native modules and debug to scripts. Off by default; logged when on.</summary>
    public bool FullLibrary { get; init; }

    public LuaEnvOptions ToOptions() => new()
    {
        TimeBudget = TimeSpan.FromSeconds(TimeBudgetSeconds),
        HeapLimitBytes = HeapLimitMegabytes << 20,
        FullLibrary = FullLibrary,
    };
}
