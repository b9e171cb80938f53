using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>Picks the reader and pusher for a host type; runs once per type.</summary>
internal static class ConverterFactory
{
    private static readonly MethodInfo ReadLongMethod = typeof(Arg).GetMethod(nameof(Arg.ReadLong))!;
    private static readonly MethodInfo ReadDoubleMethod = typeof(Arg).GetMethod(nameof(Arg.ReadDouble))!;
    private static readonly MethodInfo PushIntegerMethod = typeof(LuaApi).GetMethod(nameof(LuaApi.PushInteger))!;
    private static readonly MethodInfo PushNumberMethod = typeof(LuaApi).GetMethod(nameof(LuaApi.PushNumber))!;

    public static (Delegate Read, Delegate Push) Create(Type t)
    {
        if (t == typeof(int)) return (new LuaReader<int>(static (_, L, i) => Arg.ReadInt(L, i)), new LuaPusher<int>(static (_, L, v) => LuaApi.PushInteger(L, v)));
        if (t == typeof(long)) return (new LuaReader<long>(static (_, L, i) => Arg.ReadLong(L, i)), new LuaPusher<long>(static (_, L, v) => LuaApi.PushInteger(L, v)));
        if (t == typeof(double)) return (new LuaReader<double>(static (_, L, i) => Arg.ReadDouble(L, i)), new LuaPusher<double>(static (_, L, v) => LuaApi.PushNumber(L, v)));
        if (t == typeof(float)) return (new LuaReader<float>(static (_, L, i) => (float)Arg.ReadDouble(L, i)), new LuaPusher<float>(static (_, L, v) => LuaApi.PushNumber(L, v)));
        if (t == typeof(bool)) return (new LuaReader<bool>(static (_, L, i) => Arg.ReadBool(L, i)), new LuaPusher<bool>(static (_, L, v) => LuaApi.PushBoolean(L, v ? 1 : 0)));
        if (t == typeof(string)) return (new LuaReader<string?>(static (_, L, i) => Arg.ReadString(L, i)), new LuaPusher<string?>(static (_, L, v) => Arg.PushString(L, v)));
        if (t == typeof(char)) return (new LuaReader<char>(static (_, L, i) => ReadChar(L, i)), new LuaPusher<char>(static (_, L, v) => LuaApi.PushString(L, v.ToString())));
        if (t == typeof(object)) return (new LuaReader<object?>(static (e, L, i) => e.ReadAny(L, i)), new LuaPusher<object?>(static (e, L, v) => e.PushAny(L, v)));
        if (t == typeof(LuaFunction)) return (new LuaReader<LuaFunction?>(static (e, L, i) => e.ReadFunction(L, i)), new LuaPusher<LuaFunction?>(static (e, L, v) => e.PushReference(L, v)));
        if (t == typeof(LuaTable)) return (new LuaReader<LuaTable?>(static (e, L, i) => e.ReadTable(L, i)), new LuaPusher<LuaTable?>(static (e, L, v) => e.PushReference(L, v)));
        if (t == typeof(IEnumerator)) return (new LuaReader<IEnumerator?>(static (e, L, i) => e.ReadEnumerator(L, i)), new LuaPusher<IEnumerator?>(static (e, L, v) => e.PushAny(L, v)));

        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return Generic(t, underlying, nameof(ReadNullable), nameof(PushNullable));
        if (t.IsEnum || IsSmallNumber(t)) return Numeric(t);
        if (typeof(Delegate).IsAssignableFrom(t)) return Generic(t, t, nameof(ReadDelegate), nameof(PushDelegate));
        var shape = CollectionShape.Of(t);
        if (shape != null)
        {
            if (shape.IsMap) return Generic(t, shape.Element, nameof(ReadMap), nameof(PushMap));
            return shape.IsArray
                ? Generic(t, shape.Element, nameof(ReadArray), nameof(PushSequence))
                : Generic(t, shape.Element, nameof(ReadList), nameof(PushSequence));
        }
        if (t.IsValueType) return Generic(t, t, nameof(ReadStruct), nameof(PushStruct));
        return Generic(t, t, nameof(ReadObject), nameof(PushObject));
    }

    private static bool IsSmallNumber(Type t) => Type.GetTypeCode(t) is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16
        or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 or TypeCode.Decimal;

    private static (Delegate, Delegate) Generic(Type t, Type arg, string read, string push)
    {
        var r = typeof(ConverterFactory).GetMethod(read, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(arg);
        var p = typeof(ConverterFactory).GetMethod(push, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(arg);
        return (r.CreateDelegate(typeof(LuaReader<>).MakeGenericType(t)), p.CreateDelegate(typeof(LuaPusher<>).MakeGenericType(t)));
    }

    private static (Delegate, Delegate) Numeric(Type t)
    {
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var idx = Expression.Parameter(typeof(int), "idx");
        var value = Expression.Parameter(t, "value");
        bool integral = t.IsEnum || Type.GetTypeCode(t) != TypeCode.Decimal;
        Expression read = integral ? Expression.Call(ReadLongMethod, L, idx) : Expression.Call(ReadDoubleMethod, L, idx);
        Expression readAs = t.IsEnum
            ? Expression.Convert(Expression.ConvertChecked(read, Enum.GetUnderlyingType(t)), t)
            : Expression.ConvertChecked(read, t);
        Expression asNumber = t.IsEnum ? Expression.Convert(value, Enum.GetUnderlyingType(t)) : value;
        Expression push = integral
            ? Expression.Call(PushIntegerMethod, L, Expression.Convert(asNumber, typeof(long)))
            : Expression.Call(PushNumberMethod, L, Expression.Convert(asNumber, typeof(double)));
        return (Expression.Lambda(typeof(LuaReader<>).MakeGenericType(t), readAs, env, L, idx).Compile(),
            Expression.Lambda(typeof(LuaPusher<>).MakeGenericType(t), push, env, L, value).Compile());
    }

    private static char ReadChar(IntPtr L, int idx)
    {
        var s = Arg.ReadString(L, idx);
        if (s == null || s.Length != 1) Arg.Throw(L, idx, "one-character string");
        return s[0];
    }

    private static T? ReadNullable<T>(LuaEnv env, IntPtr L, int idx) where T : struct => LuaGen.ReadNullable<T>(env, L, idx);

    private static void PushNullable<T>(LuaEnv env, IntPtr L, T? value) where T : struct => LuaGen.PushNullable(env, L, value);

    private static T? ReadDelegate<T>(LuaEnv env, IntPtr L, int idx) where T : Delegate => env.ReadDelegate<T>(L, idx);

    private static void PushDelegate<T>(LuaEnv env, IntPtr L, T? value) where T : Delegate => env.PushDelegate(L, value);

    private static T? ReadObject<T>(LuaEnv env, IntPtr L, int idx) where T : class => env.ReadObject<T>(L, idx);

    private static void PushObject<T>(LuaEnv env, IntPtr L, T? value) where T : class => env.PushAny(L, value);

    private static T ReadStruct<T>(LuaEnv env, IntPtr L, int idx) where T : struct => env.ReadStruct<T>(L, idx);

    private static void PushStruct<T>(LuaEnv env, IntPtr L, T value) where T : struct => env.PushStruct(L, value);

    internal static List<T>? ReadList<T>(LuaEnv env, IntPtr L, int idx)
    {
        int t = LuaApi.Type(L, idx);
        if (t is LuaApi.TNil or LuaApi.TNone) return null;
        if (t == LuaApi.TUserdata && env.Objects.TryGet(L, idx, out _) is List<T> hostList) return hostList;
        if (t != LuaApi.TTable) Arg.Throw(L, idx, "table of " + LuaTypeNames.Describe(typeof(T)));
        idx = LuaApi.AbsIndex(L, idx);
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
                throw new LuaArgException(idx, "table of " + LuaTypeNames.Describe(typeof(T)), $"table with [{i}] = {e.Got}");
            }
            LuaApi.Pop(L, 1);
        }
        return list;
    }

    internal static T[]? ReadArray<T>(LuaEnv env, IntPtr L, int idx)
    {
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
        LuaApi.PushNil(L);
        while (LuaApi.Next(L, idx) != 0)
        {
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
