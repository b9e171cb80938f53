using System.Collections;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// The reader and pusher of a type no generated binding registered: reached only by host code reading a result of
/// its own choosing (<c>DoString&lt;T&gt;</c>, a callback result) of a type no registered member uses. Every type a
/// binding touches has a generated converter instead. No reflection, so it holds in trimmed and NativeAOT builds;
/// a table-shaped type (list, map) no member uses has no table form here.
/// </summary>
internal static class ConverterFactory
{
    public static (LuaReader<T> Read, LuaPusher<T> Push) Create<T>()
    {
        var t = typeof(T);
        if (t == typeof(int)) return As<T, int>(static (_, L, i) => Arg.ReadInt(L, i), static (_, L, v) => LuaApi.PushInteger(L, v));
        if (t == typeof(long)) return As<T, long>(static (_, L, i) => Arg.ReadLong(L, i), static (_, L, v) => LuaApi.PushInteger(L, v));
        if (t == typeof(double)) return As<T, double>(static (_, L, i) => Arg.ReadDouble(L, i), static (_, L, v) => LuaApi.PushNumber(L, v));
        if (t == typeof(float)) return As<T, float>(static (_, L, i) => (float)Arg.ReadDouble(L, i), static (_, L, v) => LuaApi.PushNumber(L, v));
        if (t == typeof(bool)) return As<T, bool>(static (_, L, i) => Arg.ReadBool(L, i), static (_, L, v) => LuaApi.PushBoolean(L, v ? 1 : 0));
        if (t == typeof(string)) return As<T, string?>(static (_, L, i) => Arg.ReadString(L, i), static (_, L, v) => Arg.PushString(L, v));
        if (t == typeof(char)) return As<T, char>(static (_, L, i) => LuaGen.ReadChar(L, i), static (_, L, v) => LuaGen.PushChar(L, v));
        if (t == typeof(object)) return As<T, object?>(static (e, L, i) => e.ReadAny(L, i), static (e, L, v) => e.PushAny(L, v));
        if (t == typeof(LuaFunction)) return As<T, LuaFunction?>(static (e, L, i) => e.ReadFunction(L, i), static (e, L, v) => e.PushReference(L, v));
        if (t == typeof(LuaTable)) return As<T, LuaTable?>(static (e, L, i) => e.ReadTable(L, i), static (e, L, v) => e.PushReference(L, v));
        if (t == typeof(IEnumerator)) return As<T, IEnumerator?>(static (e, L, i) => e.ReadEnumerator(L, i), static (e, L, v) => e.PushAny(L, v));
        // Anything else converts by its runtime value: numbers and enums through their integer value, host objects,
        // value tables and delegates as what they are; a value of another kind is a clear argument error.
        return (Read<T>, static (e, L, v) => e.PushAny(L, v));
    }

    private static (LuaReader<T>, LuaPusher<T>) As<T, TActual>(LuaReader<TActual> read, LuaPusher<TActual> push) =>
        ((LuaReader<T>)(object)read, (LuaPusher<T>)(object)push);

    private static T Read<T>(LuaEnv env, IntPtr L, int idx)
    {
        var t = typeof(T);
        var target = Nullable.GetUnderlyingType(t) ?? t;
        var value = env.ReadAny(L, idx);
        if (value == null)
        {
            if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) Arg.Throw(L, idx, LuaTypeNames.Describe(t));
            return default!;
        }
        if (value is T typed) return typed;
        if (value is long n && (target.IsEnum || target.IsPrimitive || target == typeof(decimal)))
        {
            object converted = target.IsEnum ? Enum.ToObject(target, n) : Convert.ChangeType(n, target, System.Globalization.CultureInfo.InvariantCulture);
            return (T)converted;
        }
        if (value is double d && (target == typeof(decimal) || target.IsPrimitive))
            return (T)Convert.ChangeType(d, target, System.Globalization.CultureInfo.InvariantCulture);
        Arg.Throw(L, idx, LuaTypeNames.Describe(t));
        return default!;
    }
}
