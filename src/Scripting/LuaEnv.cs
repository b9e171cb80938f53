using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text;
using GameShell.Scripting.Binding;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// One Lua 5.4 state with the standard libraries and the <c>host</c> table of a registry. Runs chunks,
/// hands out script functions and tables, adds module loaders and releases Lua references dropped by
/// host delegates on <see cref="Tick"/>. Every call must come from the thread that created it.
/// </summary>
/// <remarks>
/// What scripts see: <c>host.Type.member</c> for class-level members, <c>obj:method()</c> and
/// <c>obj.field</c> for instance members, <c>host.Type.new(...)</c> to construct (classes and value
/// types alike). Reading or writing a member that is not registered, and writing a read-only one, is a
/// script error (not nil), so typos surface at once. Host lists, arrays and string-keyed dictionaries
/// arrive as fresh 1-based tables (copies); value types as tables of their fields; integers read into
/// untyped (<c>object</c>) slots as long, other numbers as double.
/// </remarks>
public sealed unsafe partial class LuaEnv : IDisposable
{
    private static readonly object EnvsLock = new();
    private static LuaEnv?[] s_envs = new LuaEnv?[8];

    private readonly int _id;
    private int _ownerThread;
    private readonly Action<string> _errorSink;
    private readonly Action<string> _printSink;
    private readonly ConcurrentQueue<int> _pendingUnrefs = new();
    private IntPtr _L;
    private int _msghRef;
    private int _addSearcherRef;
    private int _moveNextRef;

    /// <summary>Creates the state and registers every type of <paramref name="registry"/> under <c>host</c>.</summary>
    /// <param name="registry">Script-visible host interface; frozen from now on.</param>
    /// <param name="errorSink">Receives errors of script callbacks the host calls; standard error when null.</param>
    /// <param name="options">Library, time budget and heap cap; <see cref="LuaEnvOptions.Default"/> when null.</param>
    public LuaEnv(LuaRegistry registry, Action<string>? errorSink = null, LuaEnvOptions? options = null)
        : this(registry, errorSink, nativeRaise: true, options)
    {
    }

    /// <param name="nativeRaise">False forces the Lua-side raising wrappers even where native stubs exist.</param>
    internal LuaEnv(LuaRegistry registry, Action<string>? errorSink, bool nativeRaise, LuaEnvOptions? options = null)
    {
        options ??= LuaEnvOptions.Default;
        _nativeRaise = nativeRaise && RaiseStubs.IsAvailable;
        Registry = registry;
        _errorSink = errorSink ?? (s => Console.Error.WriteLine(s));
        _printSink = options.Print ?? _errorSink;
        _ownerThread = Environment.CurrentManagedThreadId;
        registry.Freeze();
        _guard = GuardStubs.NewBlock(options.HeapLimitBytes);
        _budget = options.TimeBudget;
        _L = GuardStubs.IsAvailable ? LuaApi.NewState(GuardStubs.Allocator, (IntPtr)_guard) : LuaApi.NewState();
        // Lua creates a state only when it can allocate one: the failure is out of memory, and says so.
#pragma warning disable CA2201
        if (_L == IntPtr.Zero) throw new OutOfMemoryException("Lua state could not be created");
#pragma warning restore CA2201
        _guard->Current = _L;
        if (GuardStubs.IsAvailable) _ownerPthread = GuardStubs.PthreadSelf();
        _id = AllocateId(this);
        LuaApi.ExtraSpace(_L) = _id;
        LuaApi.AtPanic(_L, &NativeEntries.Panic);
        LuaApi.SetWarnF(_L, &NativeEntries.Warn, _id);
        LuaApi.OpenLibs(_L);
        try
        {
            Setup();
            Contain(options.FullLibrary);
        }
        catch
        {
            Dispose();
            throw;
        }
        _watchdog = StartWatchdog();
    }

    public LuaRegistry Registry { get; }

    /// <summary>
    /// Makes the calling thread the only one that may use the environment from now on: for an environment created
    /// on a worker thread and handed to the main thread. The creating thread must be done with it (waited for).
    /// </summary>
    public void MoveToCurrentThread()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _ownerThread = Environment.CurrentManagedThreadId;
        if (GuardStubs.IsAvailable) Volatile.Write(ref _ownerPthread, GuardStubs.PthreadSelf());
    }

    public bool IsDisposed => _L == IntPtr.Zero;

    /// <summary>Bytes the Lua heap holds now.</summary>
    public long HeapBytes
    {
        get
        {
            var L = State;
            return LuaApi.Gc(L, LuaApi.GcCount) * 1024L + LuaApi.Gc(L, LuaApi.GcCountB);
        }
    }

    /// <summary>Live host objects scripts can currently reach (one per distinct object).</summary>
    public int HostObjectCount => _objectIndex.Count;

    internal IntPtr State
    {
        get
        {
            if (_L == IntPtr.Zero || Environment.CurrentManagedThreadId != _ownerThread) ThrowUnusable();
            return _L;
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void ThrowUnusable()
    {
        // The message names the type as scripts and logs have always seen it (ThrowIf would give its full name).
#pragma warning disable CA1513
        if (_L == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaEnv));
#pragma warning restore CA1513
        throw new InvalidOperationException("A Lua environment is used only on the thread that created it.");
    }

    internal static LuaEnv FromState(IntPtr L) => s_envs[LuaApi.ExtraSpace(L)]!;

    /// <summary>Runs a chunk; a load or run error throws <see cref="LuaScriptException"/>. Returns the chunk's results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        var L = State;
        int top = LuaApi.GetTop(L);
        try
        {
            LoadChunk(L, Encoding.UTF8.GetBytes(chunk), chunkName);
            CallProtected(L, top, 0, entry: chunkName);
            int n = LuaApi.GetTop(L) - top - 1;
            var results = new object?[n];
            for (int i = 0; i < n; i++) results[i] = ReadAny(L, top + 2 + i);
            return results;
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    /// <summary>Runs a chunk and converts its first result to <typeparamref name="T"/>.</summary>
    public T DoString<T>(string chunk, string chunkName = "chunk")
    {
        var L = State;
        int top = LuaApi.GetTop(L);
        try
        {
            LoadChunk(L, Encoding.UTF8.GetBytes(chunk), chunkName);
            CallProtected(L, top, 0, 1, chunkName);
            return ReadResult<T>(L, top + 2);
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    /// <summary>Runs a chunk; any error goes to the error sink instead. Returns whether it ran cleanly.</summary>
    public bool SafeDoString(string chunk, string chunkName = "chunk")
    {
        try
        {
            DoString(chunk, chunkName);
            return true;
        }
        catch (LuaScriptException e)
        {
            ReportError(e.Describe());
            return false;
        }
    }

    /// <summary>
    /// A function by dotted path from the globals ("main.start"), following plain table fields
    /// without metamethods; null when some step is missing or the value is not a function.
    /// </summary>
    public LuaFunction? GetFunction(string path) =>
        AtPath(path, (L, t) => t == LuaApi.TFunction ? (LuaFunction)CaptureReference(L, -1, t) : null);

    /// <summary>A global function as a host callback type; null when it does not exist.</summary>
    public T? GetFunction<T>(string path) where T : Delegate =>
        AtPath(path, (L, t) => t == LuaApi.TFunction ? ReadDelegate<T>(L, -1) : null);

    /// <summary>A table by dotted path from the globals; null when missing or not a table.</summary>
    public LuaTable? GetTable(string path) =>
        AtPath(path, (L, t) => t == LuaApi.TTable ? (LuaTable)CaptureReference(L, -1, t) : null);

    /// <summary>A value by dotted path from the globals, converted as for an <c>object</c> parameter.</summary>
    public object? GetGlobal(string path) => AtPath(path, (L, _) => ReadAny(L, -1));

    /// <summary>Sets a global variable (raw, no metamethods).</summary>
    public void SetGlobal(string name, object? value)
    {
        var L = State;
        int top = LuaApi.GetTop(L);
        try
        {
            _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, LuaApi.RidxGlobals);
            LuaApi.PushString(L, name);
            PushAny(L, value);
            LuaApi.RawSet(L, -3);
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    /// <summary>
    /// Adds a module source to <c>require</c>, asked after preloaded modules and before the file
    /// searchers. Chunks it returns are named after the (possibly rewritten) module name.
    /// </summary>
    public void AddLoader(LuaModuleLoader loader)
    {
        var L = State;
        int top = LuaApi.GetTop(L);
        try
        {
            int id = AddThunk((_, l) => SearchModule(l, loader), "require", instance: false);
            _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _addSearcherRef);
            PushEntryFunction(L, id);
            CallProtected(L, top, 1, 0);
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    /// <summary>Per-frame housekeeping: releases Lua references whose host holders were collected, runs due script finalizers.</summary>
    public void Tick()
    {
        var L = State;
        while (_pendingUnrefs.TryDequeue(out int r)) LuaApi.Unref(L, LuaApi.RegistryIndex, r);
        PruneBridges();
        RunFinalizers();
    }

    /// <summary>Runs a full collection cycle of the Lua heap, then the finalizers of the script tables it freed.</summary>
    public void FullGc()
    {
        var L = State;
        // Script finalizers run here: they are script code under the budget and the cap.
        EnterLua("garbage collection");
        try
        {
            _ = LuaApi.Gc(L, LuaApi.GcCollect);
        }
        finally
        {
            ExitLua();
        }
        RunFinalizers();
    }

    public void Dispose()
    {
        if (_L == IntPtr.Zero) return;
        var L = _L;
        // Host-object finalizers run inside lua_close and still find this environment by its id; script
        // finalizers run there too, under the budget like any other entry.
        EnterLua("closing");
        LuaApi.Close(L);
        CloseGuard();
        _L = IntPtr.Zero;
        _objectIndex.Clear();
        Array.Clear(_objects);
        lock (EnvsLock) s_envs[_id] = null;
    }

    internal void ReportError(string text)
    {
        try
        {
            _errorSink(text);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Lua error sink failed: " + e.Message + "\n" + text);
        }
    }

    /// <summary>Queues a registry reference for release on the next tick; safe from finalizers.</summary>
    internal void QueueUnref(int r)
    {
        if (_L != IntPtr.Zero) _pendingUnrefs.Enqueue(r);
    }

    /// <summary>Makes room for n more values; within the guaranteed minimum no native call is needed.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "An operation of the environment, called on the environment whose stack it is.")]
    internal void EnsureStack(IntPtr L, int n)
    {
        if (LuaApi.GetTop(L) + n > LuaApi.MinStack) GrowStack(L, n);
    }

    /// <summary>
    /// Out of line: lua_checkstack takes the full transition, and a method that inlines one sets up its transition
    /// frame on every call, also where the stack never needs to grow.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void GrowStack(IntPtr L, int n)
    {
        if (LuaApi.CheckStack(L, n) == 0) throw new InvalidOperationException("Lua stack is full");
    }

    /// <summary>Pushes the message handler, then loads a chunk; a load error throws with the stack restored to top+1.</summary>
    internal void LoadChunk(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        EnsureStack(L, 4);
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _msghRef);
        var name = chunkName.StartsWith('=') || chunkName.StartsWith('@') ? chunkName : "@" + chunkName;
        if (LuaApi.LoadBuffer(L, chunk, name) != LuaApi.Ok)
        {
            var msg = LuaApi.ToManagedString(L, -1) ?? "chunk could not be loaded";
            throw new LuaScriptException(msg);
        }
    }

    /// <summary>
    /// Calls the function above the message handler at top+1 with <paramref name="nargs"/> arguments
    /// already pushed; throws <see cref="LuaScriptException"/> on error. Results start at top+2.
    /// </summary>
    internal void CallProtected(IntPtr L, int top, int nargs, int nresults = LuaApi.MultRet, string entry = "chunk")
    {
        int status;
        EnterLua(entry);
        try
        {
            status = LuaApi.PCallK(L, nargs, nresults, top + 1, IntPtr.Zero, IntPtr.Zero);
        }
        finally
        {
            ExitLua();
        }
        if (status != LuaApi.Ok) throw ErrorAt(L, -1);
    }

    /// <summary>Converts the error object that the message handler built into an exception.</summary>
    internal static LuaScriptException ErrorAt(IntPtr L, int idx)
    {
        if (LuaApi.Type(L, idx) == LuaApi.TTable)
        {
            idx = LuaApi.AbsIndex(L, idx);
            _ = LuaApi.RawGetI(L, idx, 1);
            var msg = LuaApi.ToManagedString(L, -1) ?? "Lua error";
            _ = LuaApi.RawGetI(L, idx, 2);
            var tb = LuaApi.ToManagedString(L, -1) ?? "";
            LuaApi.Pop(L, 2);
            return new LuaScriptException(msg, tb);
        }
        // Errors raised while handling an error (C stack overflow) arrive without the handler's table.
        return new LuaScriptException(LuaApi.ToManagedString(L, idx) ?? "Lua error (" + LuaApi.TypeName(LuaApi.Type(L, idx)) + " error object)");
    }

    internal T ReadResult<T>(IntPtr L, int idx)
    {
        try
        {
            return Arg.ReadOrDefault<T>(this, L, idx);
        }
        catch (LuaArgException e)
        {
            throw new LuaScriptException($"Lua returned the wrong kind of value: {e.Message}");
        }
    }

    /// <summary>Pushes the value at a dotted path, hands it (and its Lua type) to <paramref name="read"/>, restores the stack.</summary>
    private T AtPath<T>(string path, Func<IntPtr, int, T> read)
    {
        var L = State;
        int top = LuaApi.GetTop(L);
        try
        {
            return read(L, PushPath(L, path));
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    /// <summary>Walks a dotted path from the globals with raw lookups; pushes the value (or nil) and returns its type.</summary>
    private int PushPath(IntPtr L, string path)
    {
        EnsureStack(L, 4);
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, LuaApi.RidxGlobals);
        foreach (var part in path.Split('.'))
        {
            if (LuaApi.Type(L, -1) != LuaApi.TTable)
            {
                LuaApi.Pop(L, 1);
                LuaApi.PushNil(L);
                return LuaApi.TNil;
            }
            LuaApi.PushString(L, part);
            _ = LuaApi.RawGet(L, -2);
            LuaApi.Rotate(L, -2, 1);
            LuaApi.Pop(L, 1);
        }
        return LuaApi.Type(L, -1);
    }

    private static int SearchModule(IntPtr L, LuaModuleLoader loader)
    {
        var original = Arg.ReadString(L, 1) ?? "";
        var name = original;
        var bytes = loader(ref name);
        if (bytes == null)
        {
            LuaApi.PushString(L, $"\n\tno host module '{original}'");
            return 1;
        }
        int top = LuaApi.GetTop(L);
        var chunkName = "@" + name;
        if (LuaApi.LoadBuffer(L, bytes, chunkName) != LuaApi.Ok)
        {
            var msg = LuaApi.ToManagedString(L, -1);
            throw new LuaScriptException($"error loading module '{original}' from host loader:\n\t{msg}");
        }
        LuaApi.PushString(L, name);
        return LuaApi.GetTop(L) - top;
    }

    private static int AllocateId(LuaEnv env)
    {
        lock (EnvsLock)
        {
            int i = Array.IndexOf(s_envs, null);
            if (i < 0)
            {
                i = s_envs.Length;
                var grown = new LuaEnv?[s_envs.Length * 2];
                Array.Copy(s_envs, grown, s_envs.Length);
                s_envs = grown;
            }
            s_envs[i] = env;
            return i;
        }
    }
}
