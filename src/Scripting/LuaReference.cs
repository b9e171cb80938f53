using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// A Lua value the host holds on to through a registry reference. Dispose releases it at once (main
/// thread only); a reference that is just dropped is released by the environment's next tick.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _ref;

    private protected LuaReference(LuaEnv env, int reference)
    {
        Env = env;
        _ref = reference;
    }

    ~LuaReference()
    {
        if (_ref != 0) Env.QueueUnref(_ref);
    }

    internal LuaEnv Env { get; }

    public void Dispose()
    {
        if (_ref == 0) return;
        if (!Env.IsDisposed) LuaApi.Unref(Env.State, LuaApi.RegistryIndex, _ref);
        _ref = 0;
        GC.SuppressFinalize(this);
    }

    internal void Push(IntPtr L)
    {
#pragma warning disable CA1513 // the message names the short type name, as it always has
        if (_ref == 0) throw new ObjectDisposedException(GetType().Name);
#pragma warning restore CA1513
        _ = LuaApi.RawGetI(L, LuaApi.RegistryIndex, _ref);
    }
}
