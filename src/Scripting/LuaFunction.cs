using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>A Lua function held by the host.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>Calls the function; a Lua error throws <see cref="LuaScriptException"/>. Returns every result.</summary>
    public object?[] Call(params object?[] args)
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        try
        {
            Env.PushCall(L, this, args.Length);
            foreach (var a in args) Env.PushAny(L, a);
            Env.CallProtected(L, top, args.Length, entry: "script function");
            int n = LuaApi.GetTop(L) - top - 1;
            var results = new object?[n];
            for (int i = 0; i < n; i++) results[i] = Env.ReadAny(L, top + 2 + i);
            return results;
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    /// <summary>The function as a host callback type (the same bridge every time while it lives).</summary>
    public T ToDelegate<T>() where T : Delegate
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        try
        {
            Push(L);
            return Env.ReadDelegate<T>(L, -1)!;
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }
}
