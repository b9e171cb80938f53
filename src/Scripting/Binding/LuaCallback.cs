using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// One Lua function behind host delegates of one callback type. Errors inside the function are
/// reported to the environment's error sink and the delegate returns the default value, so a failing
/// per-frame callback or listener never stops the host.
/// </summary>
internal sealed class LuaCallback(LuaEnv env, int reference, Type delegateType)
{
    public LuaEnv Env { get; } = env;

    public int Ref { get; } = reference;

    ~LuaCallback() => Env.QueueUnref(Ref);

    /// <summary>Pushes the message handler and the function; returns the stack top to restore.</summary>
    public int Begin(int nargs)
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        Env.EnsureStack(L, nargs + 4);
        Env.PushMessageHandler(L);
        LuaApi.RawGetI(L, LuaApi.RegistryIndex, Ref);
        return top;
    }

    public IntPtr L => Env.RawState;

    public T Finish<T>(int top, int nargs)
    {
        var L = Env.RawState;
        if (LuaApi.PCallK(L, nargs, 1, top + 1, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok)
        {
            Report(L);
            return default!;
        }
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

    public void FinishVoid(int top, int nargs)
    {
        var L = Env.RawState;
        if (LuaApi.PCallK(L, nargs, 0, top + 1, IntPtr.Zero, IntPtr.Zero) != LuaApi.Ok) Report(L);
    }

    public void End(int top)
    {
        if (!Env.IsDisposed) LuaApi.SetTop(Env.RawState, top);
    }

    private void Report(IntPtr L) =>
        Env.ReportError($"Lua error in {delegateType.Name} callback: {LuaEnv.ErrorAt(L, -1).Describe()}");
}
