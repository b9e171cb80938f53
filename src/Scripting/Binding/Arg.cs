using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// Reads and pushes host values on the Lua stack. The common primitives are resolved at JIT time
/// (no delegate, no boxing, no allocation); every other type goes through its <see cref="Conv{T}"/>.
/// </summary>
internal static unsafe class Arg
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaEnv env, IntPtr L, int idx)
    {
        if (typeof(T) == typeof(int)) { int v = ReadInt(L, idx); return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = ReadLong(L, idx); return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = ReadDouble(L, idx); return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = (float)ReadDouble(L, idx); return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = ReadBool(L, idx); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(string)) { string? v = ReadString(L, idx); return Unsafe.As<string?, T>(ref v); }
        return Conv<T>.Read(env, L, idx);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaEnv env, IntPtr L, T value)
    {
        if (typeof(T) == typeof(int)) { LuaApi.PushInteger(L, Unsafe.As<T, int>(ref value)); return; }
        if (typeof(T) == typeof(long)) { LuaApi.PushInteger(L, Unsafe.As<T, long>(ref value)); return; }
        if (typeof(T) == typeof(double)) { LuaApi.PushNumber(L, Unsafe.As<T, double>(ref value)); return; }
        if (typeof(T) == typeof(float)) { LuaApi.PushNumber(L, Unsafe.As<T, float>(ref value)); return; }
        if (typeof(T) == typeof(bool)) { LuaApi.PushBoolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0); return; }
        if (typeof(T) == typeof(string)) { PushString(L, Unsafe.As<T, string?>(ref value)); return; }
        Conv<T>.Push(env, L, value);
    }

    /// <summary>Direct path for parameters typed as a plain host class (no conversion choice to make).</summary>
    public static T? ReadHostObject<T>(LuaEnv env, IntPtr L, int idx) where T : class => env.ReadObject<T>(L, idx);

    public static void PushHostObject<T>(LuaEnv env, IntPtr L, T? value) where T : class => env.PushObject(L, value);

    /// <summary>True for class types that always travel as host objects, so thunks can skip the converter lookup.</summary>
    public static bool IsPlainHostClass(Type t) =>
        t.IsClass && t != typeof(string) && t != typeof(object) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(LuaReference).IsAssignableFrom(t) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)
        && !typeof(System.Collections.IEnumerator).IsAssignableFrom(t);

    /// <summary>Reads a value that may be absent (a table field, a result): nil gives the type's default.</summary>
    public static T ReadOrDefault<T>(LuaEnv env, IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        return t is LuaApi.TNil or LuaApi.TNone ? default! : Read<T>(env, L, idx);
    }

    public static int ReadInt(IntPtr L, int idx)
    {
        int ok;
        long v = LuaApi.ToIntegerX(L, idx, &ok);
        if (ok == 0 || v < int.MinValue || v > int.MaxValue) ThrowInteger(L, idx, ok != 0);
        return (int)v;
    }

    public static long ReadLong(IntPtr L, int idx)
    {
        int ok;
        long v = LuaApi.ToIntegerX(L, idx, &ok);
        if (ok == 0) ThrowInteger(L, idx, false);
        return v;
    }

    /// <summary>
    /// The common primitives when the value already has the right kind, without any throwing path, so it inlines
    /// into a caller that holds its own P/Invoke frame; false sends the caller to <see cref="ReadOrDefault{T}"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryReadExact<T>(IntPtr L, int idx, out T value)
    {
        int ok;
        if (typeof(T) == typeof(int) || typeof(T) == typeof(long))
        {
            long v = LuaApi.ToIntegerX(L, idx, &ok);
            if (typeof(T) == typeof(int) && (v < int.MinValue || v > int.MaxValue)) ok = 0;
            if (typeof(T) == typeof(int)) { int i = (int)v; value = Unsafe.As<int, T>(ref i); }
            else value = Unsafe.As<long, T>(ref v);
            return ok != 0;
        }
        if (typeof(T) == typeof(double))
        {
            double v = LuaApi.ToNumberX(L, idx, &ok);
            value = Unsafe.As<double, T>(ref v);
            return ok != 0;
        }
        if (typeof(T) == typeof(bool))
        {
            bool v = LuaApi.ToBoolean(L, idx) != 0;
            value = Unsafe.As<bool, T>(ref v);
            return LuaApi.Type(L, idx) == LuaApi.TBoolean;
        }
        value = default!;
        return false;
    }

    public static double ReadDouble(IntPtr L, int idx)
    {
        int ok;
        double v = LuaApi.ToNumberX(L, idx, &ok);
        if (ok == 0) Throw(L, idx, "number");
        return v;
    }

    public static bool ReadBool(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t == LuaApi.TBoolean) return LuaApi.ToBoolean(L, idx) != 0;
        if (t is LuaApi.TNil or LuaApi.TNone) return false;
        Throw(L, idx, "boolean");
        return false;
    }

    public static string? ReadString(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t != LuaApi.TString && t != LuaApi.TNumber) Throw(L, idx, "string");
        return LuaApi.ToManagedString(L, idx);
    }

    public static void PushString(IntPtr L, string? s)
    {
        if (s == null) LuaApi.PushNil(L);
        else LuaApi.PushString(L, s);
    }

    /// <summary>How a value reads in an error message: its Lua type, or the host type of a host object.</summary>
    public static string Describe(IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t == LuaApi.TUserdata)
        {
            var env = LuaEnv.FromState(L);
            var o = env.Objects.TryGet(L, idx, out bool ours);
            if (ours && o != null) return env.ScriptNameOf(o.GetType());
        }
        return LuaApi.TypeName(t);
    }

    [DoesNotReturn]
    public static void Throw(IntPtr L, int idx, string expected) =>
        throw new LuaArgException(idx, expected, Describe(L, idx));

    [DoesNotReturn]
    private static void ThrowInteger(IntPtr L, int idx, bool outOfRange)
    {
        if (outOfRange) throw new LuaArgException(idx, "integer in range", "integer out of range");
        if (LuaApi.Type(L, idx) == LuaApi.TNumber) throw new LuaArgException(idx, "integer", "number with no integer representation");
        Throw(L, idx, "integer");
    }
}
