using System.Collections;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// What the build-time bindings call: entry bookkeeping and the typed reads and pushes. Not for hand-written code;
/// the registry is the place that declares the script interface.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaGen
{
    /// <summary>Start of an entry: the environment, and one more host level.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaEnv Enter(IntPtr L)
    {
        var env = LuaEnv.FromState(L);
        // Host code runs: its allocations are not held to the scripts' cap (a refusal would unwind through it).
        env.Guard->HostDepth++;
        return env;
    }

    /// <summary>The member's index, upvalue 1 of its closure: read only where it is needed (a lambda's target, an error).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Id(IntPtr L) => (int)LuaApi.ToIntegerX(L, LuaApi.UpvalueIndex(1), null);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Leave(LuaEnv env) => env.Guard->HostDepth--;

    /// <summary>The error return a failed member gives: marker and text for the Lua-side raiser, or -1 for the native stub.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Fail(LuaEnv env, IntPtr L, Exception e)
    {
        try
        {
            return env.PushHostError(L, Id(L), e);
        }
        catch (Exception inner)
        {
            Environment.FailFast("GameShell.Scripting: an exception escaped a Lua entry point: " + inner);
            return 0;
        }
    }

    /// <summary>The lambda behind the entry's member, when a lambda implements it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? Target(LuaEnv env, IntPtr L) => env.TargetOf(Id(L));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L) => LuaApi.GetTop(L);

    /// <summary>Stores the key and value just pushed into the table below them (a generated value pusher's field).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SetField(IntPtr L) => LuaApi.RawSet(L, -3);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Read<T>(LuaEnv env, IntPtr L, int idx) => Arg.Read<T>(env, L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaEnv env, IntPtr L, T value) => Arg.Push(env, L, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? ReadObject<T>(LuaEnv env, IntPtr L, int idx) where T : class => env.ReadObject<T>(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushObject(LuaEnv env, IntPtr L, object? value) => env.PushObject(L, value);

    /// <summary>The instance of an instance member, a host object at slot 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T SelfObject<T>(LuaEnv env, IntPtr L) where T : class
    {
        var self = env.ReadObject<T>(L, 1);
        if (self is null) Arg.Throw(L, 1, LuaTypeNames.ClrName(typeof(T)));
        return self;
    }

    /// <summary>The instance of an instance member of any other kind (a value table, an interface).</summary>
    public static T Self<T>(T? value, IntPtr L)
    {
        if (value is null) Arg.Throw(L, 1, LuaTypeNames.ClrName(typeof(T)));
        return value;
    }

    public static long ReadLong(IntPtr L, int idx) => Arg.ReadLong(L, idx);

    public static double ReadDouble(IntPtr L, int idx) => Arg.ReadDouble(L, idx);

    public static void PushInteger(IntPtr L, long value) => LuaApi.PushInteger(L, value);

    public static void PushNumber(IntPtr L, double value) => LuaApi.PushNumber(L, value);

    public static char ReadChar(IntPtr L, int idx)
    {
        var s = Arg.ReadString(L, idx);
        if (s == null || s.Length != 1) Arg.Throw(L, idx, "one-character string");
        return s[0];
    }

    public static void PushChar(IntPtr L, char value) => LuaApi.PushString(L, value.ToString());

    public static object? ReadAny(LuaEnv env, IntPtr L, int idx) => env.ReadAny(L, idx);

    public static void PushAny(LuaEnv env, IntPtr L, object? value) => env.PushAny(L, value);

    public static LuaFunction? ReadFunction(LuaEnv env, IntPtr L, int idx) => env.ReadFunction(L, idx);

    public static LuaTable? ReadTable(LuaEnv env, IntPtr L, int idx) => env.ReadTable(L, idx);

    public static void PushReference(LuaEnv env, IntPtr L, LuaReference? value) => env.PushReference(L, value);

    public static IEnumerator? ReadEnumerator(LuaEnv env, IntPtr L, int idx) => env.ReadEnumerator(L, idx);

    public static T? ReadNullable<T>(LuaEnv env, IntPtr L, int idx) where T : struct =>
        LuaApi.Type(L, idx) is LuaApi.TNil or LuaApi.TNone ? null : Arg.Read<T>(env, L, idx);

    public static void PushNullable<T>(LuaEnv env, IntPtr L, T? value) where T : struct
    {
        if (value.HasValue) Arg.Push(env, L, value.Value);
        else LuaApi.PushNil(L);
    }

    public static T? ReadDelegate<T>(LuaEnv env, IntPtr L, int idx) where T : Delegate => env.ReadDelegate<T>(L, idx);

    public static void PushDelegate(LuaEnv env, IntPtr L, Delegate? value) => env.PushDelegate(L, value);

    public static T ReadStruct<T>(LuaEnv env, IntPtr L, int idx) where T : struct => env.ReadStruct<T>(L, idx);

    public static void PushStruct<T>(LuaEnv env, IntPtr L, T value) where T : struct => env.PushStruct(L, value);

    public static List<T>? ReadList<T>(LuaEnv env, IntPtr L, int idx) => Collections.ReadList<T>(env, L, idx);

    public static T[]? ReadArray<T>(LuaEnv env, IntPtr L, int idx) => Collections.ReadArray<T>(env, L, idx);

    public static Dictionary<string, T>? ReadMap<T>(LuaEnv env, IntPtr L, int idx) => Collections.ReadMap<T>(env, L, idx);

    public static void PushSequence<T>(LuaEnv env, IntPtr L, IEnumerable<T>? values) => Collections.PushSequence(env, L, values);

    public static void PushMap<T>(LuaEnv env, IntPtr L, IEnumerable<KeyValuePair<string, T>>? values) => Collections.PushMap(env, L, values);

    /// <summary>
    /// A callback type's generated parts: the bridge that lets a Lua function stand for it, the entry that calls a
    /// host delegate of it from Lua (unset when its parameters cannot cross), and its type check.
    /// </summary>
    public static void Callback<T>(Func<LuaEnv, int, (T, LuaCallback)>? create, LuaGeneratedMember invoke, LuaGeneratedMember identity) where T : Delegate
    {
        if (create != null) DelegateFactory<T>.Use(create);
        GeneratedDelegates.Add(typeof(T), invoke, identity);
    }

    /// <summary>Body of calling a callback type's table: checks the argument is a function and returns it as that type.</summary>
    public static int DelegateIdentity<T>(LuaEnv env, IntPtr L) where T : Delegate
    {
        var d = env.ReadDelegate<T>(L, 1);
        if (d is null) Arg.Throw(L, 1, "function");
        env.PushDelegate(L, d);
        return 1;
    }

    /// <summary>The reader and pusher every other path (table elements, callback results, struct fields) uses for <typeparamref name="T"/>.</summary>
    public static void Converter<T>(LuaReader<T> read, LuaPusher<T> push) => Conv<T>.Use(read, push);
}
