using System.Diagnostics;
using System.Runtime.CompilerServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// Limits on scripts: every entry from the host into Lua is counted, so that a watchdog can stop one that runs past
/// the time budget, the allocator can tell script allocations from the host's, and a callback that fails inside a
/// host operation a script called can hand its error to that script.
/// </summary>
public sealed unsafe partial class LuaEnv
{
    private readonly GuardBlock* _guard;
    private readonly TimeSpan _budget;
    private readonly Timer? _watchdog;
    private nint _ownerPthread;
    private long _generation;
    private long _expiredGeneration = -1;
    private long _watchedGeneration = -1;
    private long _watchStart;
    private string _watchName = "chunk";
    private string? _entryName;

    /// <summary>True when the environment stops scripts that run past the budget and refuses heap growth past the cap.</summary>
    public static bool IsGuarded => GuardStubs.IsAvailable;

    /// <summary>Bytes of the Lua heap as the allocator counts them (0 where the guarded allocator is not available).</summary>
    internal long AllocatedBytes => _guard->Used;

    /// <summary>
    /// Names the host-started calls inside the scope: their errors and the watchdog's say this name (the field a
    /// callback came from) instead of the callback's type.
    /// </summary>
    public EntryName NameEntries(string name)
    {
        var previous = _entryName;
        _entryName = name;
        return new EntryName(this, previous);
    }

    /// <summary>Restores the entry name in force before <see cref="NameEntries"/>.</summary>
    public readonly struct EntryName : IDisposable
    {
        private readonly LuaEnv _env;
        private readonly string? _previous;

        internal EntryName(LuaEnv env, string? previous)
        {
            _env = env;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_env != null) _env._entryName = _previous;
        }
    }

    /// <summary>The name a host-started call reports under: the scope's, else its own.</summary>
    internal string EntryNameOr(string own) => _entryName ?? own;

    /// <summary>More than one host-to-Lua entry is running: the innermost was reached from a script through the host.</summary>
    internal bool IsNestedEntry => _guard->Depth > 1;

    /// <summary>Lua is about to run for the host. Pair with <see cref="ExitLua"/> in a finally block.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EnterLua(string name)
    {
        if (_guard->Depth++ == 0) StartEntry(name);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ExitLua()
    {
        // The main thread never goes away; a coroutine left as running could, before a late signal arrives.
        if (--_guard->Depth == 0) _guard->Current = _L;
    }

    /// <summary>A host member runs inside Lua: host allocations are not held to the script cap.</summary>
    internal GuardBlock* Guard => _guard;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StartEntry(string name)
    {
        // Most entries repeat the last name: a compare costs less than the store's write barrier.
        var watchName = _entryName ?? name;
        if (!ReferenceEquals(_watchName, watchName)) _watchName = watchName;
        _guard->Current = _L;
        Volatile.Write(ref _generation, _generation + 1);
    }

    internal IntPtr Running => _guard->Current;

    private bool IsExpired => _guard->Depth > 0 && Volatile.Read(ref _expiredGeneration) == Volatile.Read(ref _generation);

    private string BudgetMessage() =>
        $"{_watchName} ran longer than its time budget of {_budget.TotalSeconds:0.###} s and was stopped";

    /// <summary>The count hook: raises the budget error while the entry is expired, else takes itself off again.</summary>
    internal int OnHook(IntPtr L)
    {
        if (IsExpired)
        {
            _guard->HostDepth++;
            LuaApi.PushString(L, BudgetMessage());
            _guard->HostDepth--;
            return -1;
        }
        LuaApi.SetHook(L, IntPtr.Zero, 0, 0);
        return 0;
    }

    private Timer? StartWatchdog()
    {
        if (_budget <= TimeSpan.Zero || !GuardStubs.IsAvailable) return null;
        var period = TimeSpan.FromTicks(Math.Clamp(_budget.Ticks / 8, TimeSpan.FromMilliseconds(10).Ticks, TimeSpan.FromMilliseconds(500).Ticks));
        var weak = new WeakReference<LuaEnv>(this);
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            if (weak.TryGetTarget(out var env)) env.Watch();
            else timer?.Dispose();
        }, null, period, period);
        return timer;
    }

    /// <summary>
    /// Runs on a timer thread. An entry counts from the first look that sees it; once past the budget the owner
    /// thread is signalled (again each period, as the running Lua thread may change) until the entry ends.
    /// </summary>
    private void Watch()
    {
        if (_L == IntPtr.Zero) return;
        long gen = Volatile.Read(ref _generation);
        long now = Stopwatch.GetTimestamp();
        if (Volatile.Read(ref _guard->Depth) == 0)
        {
            _watchedGeneration = -1;
            return;
        }
        if (gen != _watchedGeneration)
        {
            _watchedGeneration = gen;
            _watchStart = now;
            return;
        }
        if (Stopwatch.GetElapsedTime(_watchStart, now) < _budget) return;
        Volatile.Write(ref _expiredGeneration, gen);
        GuardStubs.Interrupt(Volatile.Read(ref _ownerPthread), _guard);
    }

    /// <summary>After lua_close: the block itself stays, so a signal on its way reads it and finds no thread.</summary>
    private void CloseGuard()
    {
        _guard->Current = IntPtr.Zero;
        _guard->Depth = 0;
        _watchdog?.Dispose();
    }
}
