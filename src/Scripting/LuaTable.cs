using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>A Lua table held by the host. Reads and writes are raw: metamethods do not run.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    public object? this[string key]
    {
        get => Get(L => LuaApi.PushString(L, key));
        set => Set(L => LuaApi.PushString(L, key), value);
    }

    public object? this[long index]
    {
        get => Get(L => LuaApi.PushInteger(L, index));
        set => Set(L => LuaApi.PushInteger(L, index), value);
    }

    /// <summary>Length of the sequence part (raw length).</summary>
    public int Length
    {
        get
        {
            var L = Env.State;
            int top = LuaApi.GetTop(L);
            Push(L);
            int n = (int)LuaApi.RawLen(L, -1);
            LuaApi.SetTop(L, top);
            return n;
        }
    }

    /// <summary>Every key and value, converted as untyped values.</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Pairs()
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        try
        {
            Env.EnsureStack(L, 4);
            Push(L);
            var list = new List<KeyValuePair<object, object?>>();
            LuaApi.PushNil(L);
            while (LuaApi.Next(L, top + 1) != 0)
            {
                // Read the key from a copy: converting a number key in place would break the traversal.
                LuaApi.PushValue(L, -2);
                var k = Env.ReadAny(L, -1)!;
                list.Add(new(k, Env.ReadAny(L, -2)));
                LuaApi.Pop(L, 2);
            }
            return list;
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    private object? Get(Action<IntPtr> pushKey)
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        try
        {
            Env.EnsureStack(L, 3);
            Push(L);
            pushKey(L);
            _ = LuaApi.RawGet(L, -2);
            return Env.ReadAny(L, -1);
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }

    private void Set(Action<IntPtr> pushKey, object? value)
    {
        var L = Env.State;
        int top = LuaApi.GetTop(L);
        try
        {
            Env.EnsureStack(L, 3);
            Push(L);
            pushKey(L);
            Env.PushAny(L, value);
            LuaApi.RawSet(L, -3);
        }
        finally
        {
            LuaApi.SetTop(L, top);
        }
    }
}
