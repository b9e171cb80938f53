using System.Runtime.CompilerServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// One Lua function behind host delegates of one callback type. When the host called it on its own (a
/// per-frame callback, a pointer event), errors inside the function are reported to the environment's
/// error sink and the delegate returns the default value, so a failing callback never stops the host.
/// When a script reached it through a host operation, the error goes back to that script instead. The generic bridges in CallbackBridges.cs
/// derive from it so that the delegate's target is the callback itself, and so do the bridges the binding generator emits.
/// </summary>
[System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
public class LuaCallback(LuaEnv env, int reference, Type delegateType)
{
    public LuaEnv Env { get; } = env;

    public int Ref { get; } = reference;

    private readonly string _name = delegateType.Name + " callback";

    ~LuaCallback() => Env.QueueUnref(Ref);

    // Begin, Finish and End inline into the bridge's Invoke, so one call sets up one P/Invoke frame; the
    // rare paths (a deep stack, an error, a result that needs converting) stay out of line.

    /// <summary>Pushes the message handler and the function; returns the stack top to restore.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Begin(int nargs)
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        if (top + nargs + 4 > LuaApi.MinStack) Env.EnsureStack(L, nargs + 4);
        Env.PushMessageHandler(L);
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, Ref);
        Env.EnterLua(_name);
        return top;
    }

    public IntPtr L => Env.RawState;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Finish<T>(int top, int nargs)
    {
        var L = Env.RawState;
        if (LuaApi.PCallK(L, nargs, 1, top + 1, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok) return Failed<T>(L);
        return Arg.TryReadExact(L, -1, out T value) ? value : ReadResult<T>(L);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T Failed<T>(IntPtr L)
    {
        Report(L);
        return default!;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T ReadResult<T>(IntPtr L)
    {
        try
        {
            return Arg.ReadOrDefault<T>(Env, L, -1);
        }
        catch (LuaArgException e)
        {
            Env.ReportError($"Lua callback for {delegateType.Name} returned the wrong kind of value: {e.Message}");
            return default!;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void FinishVoid(int top, int nargs)
    {
        var L = Env.RawState;
        if (LuaApi.PCallK(L, nargs, 0, top + 1, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok) Report(L);
    }

    /// <summary>
    /// <see cref="Finish{T}"/> and <see cref="End"/> for a bridge whose argument pushes cannot throw, so it needs no
    /// try block (the 64-bit JIT inlines no P/Invoke inside one): every path out of here, thrown or returned, has ended
    /// the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T FinishAndEnd<T>(int top, int nargs)
    {
        var L = Env.RawState;
        if (LuaApi.PCallK(L, nargs, 1, top + 1, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok) return FailedAndEnd<T>(L, top);
        if (!Arg.TryReadExact(L, -1, out T value)) return ReadResultAndEnd<T>(L, top);
        End(top);
        return value;
    }

    /// <summary><see cref="FinishVoid"/> and <see cref="End"/> without a try block; see <see cref="FinishAndEnd{T}"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void FinishVoidAndEnd(int top, int nargs)
    {
        var L = Env.RawState;
        if (LuaApi.PCallK(L, nargs, 0, top + 1, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok) FailedAndEnd<bool>(L, top);
        else End(top);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T FailedAndEnd<T>(IntPtr L, int top)
    {
        try
        {
            return Failed<T>(L);
        }
        finally
        {
            End(top);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T ReadResultAndEnd<T>(IntPtr L, int top)
    {
        try
        {
            return ReadResult<T>(L);
        }
        finally
        {
            End(top);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void End(int top)
    {
        var L = Env.RawState;
        Env.ExitLua();
        // Drops the message handler and what the call left, all pushed by this bridge.
        if (L != IntPtr.Zero) LuaApi.DropPushed(L, top);
    }

    private void Report(IntPtr L)
    {
        var error = LuaEnv.ErrorAt(L, -1);
        if (Env.IsNestedEntry) throw error;
        Env.ReportError($"Lua error in {Env.EntryNameOr(_name)}: {error.Describe()}");
    }
}
