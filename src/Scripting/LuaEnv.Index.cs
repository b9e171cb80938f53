using GameShell.Scripting.Binding;
using GameShell.Scripting.Native;

namespace GameShell.Scripting;

/// <summary>
/// Member lookup on host objects, value tables and type tables when errors are raised natively: the
/// native index stub resolves the key against the type's tables (upvalues), returns methods itself and
/// enters the host only to run a getter or setter directly or to raise, instead of a Lua metamethod
/// function calling a host function. Types without instance getters index their method table directly.
/// </summary>
public sealed unsafe partial class LuaEnv
{
    // Upvalues of an index handler; the native stubs look keys up in UvMethods and UvSetters.
    internal const int UvName = 1, UvMethods = 2, UvGetters = 3, UvSetters = 4, UvReadOnly = 5;

    private readonly List<string> _indexNames = [];
    private bool _nativeRaise;

    /// <summary>Errors leave through the native raise stub (true) or through Lua-side wrappers (false).</summary>
    internal bool NativeRaise => _nativeRaise;

    /// <summary>
    /// __index(obj, key) once the index stub has pushed what the lookup table holds under the key (a
    /// function there never gets this far): a getter's index runs the getter, another value is the
    /// result, nothing is an error.
    /// </summary>
    internal int IndexLooked(IntPtr L, int t)
    {
        if (t == LuaApi.TNumber)
        {
            int id = (int)LuaApi.ToIntegerX(L, -1, null);
            try
            {
                return RunMember(L, id, 0);
            }
            catch (Exception e)
            {
                return PushHostError(L, id, e);
            }
        }
        if (t != LuaApi.TNil) return 1;
        return RaiseText(L, $"'{IndexName(L)}' has no member '{KeyText(L, 2)}'");
    }

    /// <summary>
    /// __newindex(obj, key, value) once the stub has pushed the setter id under the key: the setter
    /// (compiled to read the value in place), else a read-only or no-member error.
    /// </summary>
    internal int NewIndexLooked(IntPtr L, int t)
    {
        if (t == LuaApi.TNumber)
        {
            int id = (int)LuaApi.ToIntegerX(L, -1, null);
            try
            {
                return RunMember(L, id, 3);
            }
            catch (Exception e)
            {
                return PushHostError(L, id, e);
            }
        }
        var key = KeyText(L, 2);
        bool readOnly = false;
        foreach (int uv in (ReadOnlySpan<int>)[UvGetters, UvMethods, UvReadOnly])
        {
            LuaApi.PushValue(L, 2);
            readOnly |= LuaApi.RawGet(L, LuaApi.UpvalueIndex(uv)) is not (LuaApi.TNil or LuaApi.TNone);
        }
        var name = IndexName(L);
        return RaiseText(L, readOnly ? $"'{name}.{key}' is read-only" : $"'{name}' has no member '{key}'");
    }

    /// <summary>
    /// Builds the index pair for one metatable (bootstrap only): name, lookup table (methods and getter
    /// ids), getter ids, setter ids and an extra table whose keys count as read-only.
    /// </summary>
    private int MakeIndex(IntPtr L)
    {
        _indexNames.Add(Arg.ReadString(L, 1) ?? "?");
        int nameId = _indexNames.Count - 1;
        EnsureStack(L, 8);
        if (LuaApi.Type(L, 5) is LuaApi.TNil or LuaApi.TNone)
        {
            LuaApi.SetTop(L, 4);
            LuaApi.PushValue(L, 2);
        }
        LuaApi.SetTop(L, 5);
        for (int pass = 0; pass < 2; pass++)
        {
            LuaApi.PushInteger(L, nameId);
            for (int i = 2; i <= 5; i++) LuaApi.PushValue(L, i);
            LuaApi.PushCClosure(L, pass == 0 ? RaiseStubs.IndexObject : RaiseStubs.NewIndexObject, 5);
        }
        return 2;
    }

    private string IndexName(IntPtr L) => _indexNames[(int)LuaApi.ToIntegerX(L, LuaApi.UpvalueIndex(UvName), null)];

    /// <summary>The key as text, read from a copy so a number key is not turned into a string in place.</summary>
    private static string KeyText(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is not (LuaApi.TString or LuaApi.TNumber)) return LuaApi.TypeName(t) + " key";
        if (LuaApi.CheckStack(L, 1) == 0) return "?";
        LuaApi.PushValue(L, idx);
        return LuaApi.ToManagedString(L, -1) ?? "?";
    }

    /// <summary>
    /// Makes room for <paramref name="n"/> values of an error about to be raised. When the stack cannot grow, this call's own
    /// values go (the error discards them anyway): a C function always has room for 20 values above its base.
    /// </summary>
    private static void RoomForError(IntPtr L, int n)
    {
        if (LuaApi.CheckStack(L, n) == 0) LuaApi.SetTop(L, 0);
    }

    /// <summary>Pushes "where: text" for the Lua line <paramref name="level"/> frames up and returns the raise signal.</summary>
    private static int RaiseText(IntPtr L, string text, int level = 1)
    {
        RoomForError(L, 3);
        LuaApi.Where(L, level);
        var where = LuaApi.ToManagedString(L, -1) ?? "";
        LuaApi.PushString(L, where + text);
        return -1;
    }
}
