/*
 * Copies between host collections and Lua tables, converting each element through Arg, so nested
 * collections and host objects follow the same rules as single values. The readers turn nil or a
 * missing argument into null, hand back a wrapped host collection of the exact type as the same
 * instance, and otherwise build a new collection from a table. An element of the wrong kind is
 * reported against the stack slot of the whole table. The pushers leave one value on the stack: a
 * new table, or nil for null.
 */
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>Host collections as Lua tables: sequences (1-based) and string-keyed maps, read and pushed element by element.</summary>
internal static class Collections
{
    internal static List<T>? ReadList<T>(LuaEnv env, IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t == LuaApi.TUserdata && env.Objects.TryGet(L, idx, out _) is List<T> hostList) return hostList;
        if (t != LuaApi.TTable) Arg.Throw(L, idx, "table of " + LuaTypeNames.Describe(typeof(T)));
        // The loop pushes onto the stack, which would shift the meaning of a negative index, so it
        // is made absolute first.
        idx = LuaApi.AbsIndex(L, idx);
        // Raw length ignores a __len metamethod. For a table with holes Lua may report any border,
        // so later elements can be left out.
        int n = (int)LuaApi.RawLen(L, idx);
        var list = new List<T>(n);
        for (int i = 1; i <= n; i++)
        {
            _ = LuaApi.RawGetI(L, idx, i);
            try
            {
                list.Add(Arg.ReadOrDefault<T>(env, L, -1));
            }
            catch (LuaArgException e)
            {
                // The inner error names slot -1, the element; this one names the table and the
                // position, for example "table with [3] = boolean" when Got is "boolean".
                throw new LuaArgException(idx, "table of " + LuaTypeNames.Describe(typeof(T)), $"table with [{i}] = {e.Got}");
            }
            LuaApi.Pop(L, 1);
        }
        return list;
    }

    internal static T[]? ReadArray<T>(LuaEnv env, IntPtr L, int idx)
    {
        // A wrapped array is returned itself; a wrapped List goes through ReadList and is copied
        // by ToArray.
        if (LuaApi.Type(L, idx) == LuaApi.TUserdata && env.Objects.TryGet(L, idx, out _) is T[] hostArray) return hostArray;
        return ReadList<T>(env, L, idx)?.ToArray();
    }

    internal static void PushSequence<T>(LuaEnv env, IntPtr L, IEnumerable<T>? values)
    {
        if (values == null)
        {
            LuaApi.PushNil(L);
            return;
        }
        env.EnsureStack(L, 4);
        if (values is IList<T> list)
        {
            LuaApi.CreateTable(L, list.Count, 0);
            for (int i = 0; i < list.Count; i++)
            {
                Arg.Push(env, L, list[i]);
                // The value is on top and the table just below it, at -2; the store pops the
                // value. Host index 0 lands at Lua index 1.
                LuaApi.RawSetI(L, -2, i + 1);
            }
            return;
        }
        LuaApi.CreateTable(L, 0, 0);
        int n = 0;
        foreach (var v in values)
        {
            Arg.Push(env, L, v);
            LuaApi.RawSetI(L, -2, ++n);
        }
    }

    internal static Dictionary<string, T>? ReadMap<T>(LuaEnv env, IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t == LuaApi.TUserdata && env.Objects.TryGet(L, idx, out _) is Dictionary<string, T> hostMap) return hostMap;
        if (t != LuaApi.TTable) Arg.Throw(L, idx, "table of string to " + LuaTypeNames.Describe(typeof(T)));
        idx = LuaApi.AbsIndex(L, idx);
        var map = new Dictionary<string, T>();
        env.EnsureStack(L, 3);
        // A nil key starts the traversal. Each Next pops the previous key and pushes the following
        // key and value, or nothing at the end.
        LuaApi.PushNil(L);
        while (LuaApi.Next(L, idx) != 0)
        {
            // The key's type is tested before it is read as a string: Lua's string conversion
            // changes a number key in place, which would confuse Next.
            if (LuaApi.Type(L, -2) != LuaApi.TString)
            {
                var got = "table with a " + LuaApi.TypeName(LuaApi.Type(L, -2)) + " key";
                LuaApi.Pop(L, 2);
                throw new LuaArgException(idx, "table of string to " + LuaTypeNames.Describe(typeof(T)), got);
            }
            var key = LuaApi.ToManagedString(L, -2)!;
            try
            {
                map[key] = Arg.ReadOrDefault<T>(env, L, -1);
            }
            catch (LuaArgException e)
            {
                LuaApi.Pop(L, 2);
                throw new LuaArgException(idx, "table of string to " + LuaTypeNames.Describe(typeof(T)), $"table with [\"{key}\"] = {e.Got}");
            }
            // Only the value is popped; the key stays for Next to continue from.
            LuaApi.Pop(L, 1);
        }
        return map;
    }

    internal static void PushMap<T>(LuaEnv env, IntPtr L, IEnumerable<KeyValuePair<string, T>>? values)
    {
        if (values == null)
        {
            LuaApi.PushNil(L);
            return;
        }
        env.EnsureStack(L, 4);
        LuaApi.CreateTable(L, 0, values is ICollection<KeyValuePair<string, T>> c ? c.Count : 0);
        foreach (var (k, v) in values)
        {
            LuaApi.PushString(L, k);
            Arg.Push(env, L, v);
            LuaApi.RawSet(L, -3);
        }
    }
}
