using System.Runtime.InteropServices;

namespace GameShell.Scripting.Native;

/// <summary>
/// Per-environment state the native allocator and the watchdog's signal handler read: heap use and caps, how deep
/// the host is in Lua, the Lua thread that runs. Lives in native memory that is never freed, because a signal may
/// still be on its way when the environment closes.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GuardBlock
{
    /// <summary>Bytes the Lua heap holds.</summary>
    public long Used;

    /// <summary>Cap while script code runs.</summary>
    public long Limit;

    /// <summary>Host-to-Lua entries in progress.</summary>
    public long Depth;

    /// <summary>Lua-to-host calls in progress; script code runs while <see cref="Depth"/> is higher.</summary>
    public long HostDepth;

    public IntPtr Realloc;
    public IntPtr Free;

    /// <summary>The Lua thread that runs script code now, the one the watchdog's hook goes on.</summary>
    public IntPtr Current;

    /// <summary>Cap for everything, host pushes included: room above <see cref="Limit"/> so the host never hits it first.</summary>
    public long HardLimit;
}
