/*
 * Supplies, for one callback type, the function that turns a Lua function reference into a host
 * delegate. A generated binding installs its own creator through Use; without one, the first read
 * of Create builds a reflection-based creator from the ActionBridge and FuncBridge classes and
 * caches it. Either way the result pairs the delegate with the LuaCallback behind it. A separate
 * table keeps, per delegate type, the generated members that serve the opposite direction, Lua
 * calling a host delegate, and the type check.
 */
using System.Diagnostics.CodeAnalysis;

namespace GameShell.Scripting.Binding;

/// <summary>
/// Makes host delegates of one callback type that call a Lua function, through the bridge class the binding
/// generator emitted for that type (every callback type a registered member uses has one).
/// </summary>
internal static class DelegateFactory<T> where T : Delegate
{
    /// <summary>
    /// A static field of a generic class exists once per T, so each callback type has its own
    /// creator.
    /// </summary>
    private static Func<LuaEnv, int, (T Delegate, LuaCallback Callback)>? s_create;

    /// <summary>The bridge's delegate over (environment, function reference); the callback behind it is its target.</summary>
    public static Func<LuaEnv, int, (T Delegate, LuaCallback Callback)> Create => s_create ??= RunTime();

    /// <summary>
    /// Replaces whatever creator is cached, including one built at run time; delegates already made
    /// keep their old bridge.
    /// </summary>
    public static void Use(Func<LuaEnv, int, (T, LuaCallback)> create) => s_create = create;

    /// <summary>
    /// Chooses the bridge by return type and parameter count, once; the returned function repeats
    /// only the instantiation and delegate binding. When it throws, nothing is cached, so the next
    /// read of Create tries again.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only for a callback type named inside generic host code; the bridges' instantiations over reference types share code.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Delegate Invoke methods and the bridge classes are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2090", Justification = "A delegate type's Invoke is implemented by the runtime and kept with the type.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The bridge classes are kept.")]
    [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The bridge classes are kept.")]
    private static Func<LuaEnv, int, (T, LuaCallback)> RunTime()
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        var types = ps.Select(p => p.ParameterType).ToArray();
        Type? bridge = null;
        // By-ref, by-ref-like and pointer types cannot be arguments of these generic classes, so
        // such a callback gets no bridge.
        if (!ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike || p.ParameterType.IsPointer))
        {
            // Void cannot be a type argument either, hence two families. A Func of int to string
            // has one parameter and becomes FuncBridge with int and string; four parameters give
            // null.
            bridge = invoke.ReturnType == typeof(void)
                ? types.Length switch
                {
                    0 => typeof(ActionBridge),
                    1 => typeof(ActionBridge<>).MakeGenericType(types),
                    2 => typeof(ActionBridge<,>).MakeGenericType(types),
                    3 => typeof(ActionBridge<,,>).MakeGenericType(types),
                    _ => null,
                }
                : types.Length switch
                {
                    0 => typeof(FuncBridge<>).MakeGenericType([.. types, invoke.ReturnType]),
                    1 => typeof(FuncBridge<,>).MakeGenericType([.. types, invoke.ReturnType]),
                    2 => typeof(FuncBridge<,,>).MakeGenericType([.. types, invoke.ReturnType]),
                    3 => typeof(FuncBridge<,,,>).MakeGenericType([.. types, invoke.ReturnType]),
                    _ => null,
                };
        }
        if (bridge is null)
            throw new NotSupportedException($"Callback type {typeof(T).Name} has no bridge: a Lua function can stand for a callback type that a registered member or a GetFunction call outside generic code names, without ref, out or pointer parameters.");
        var method = bridge.GetMethod("Invoke")!;
        return (e, r) =>
        {
            // The arguments must match the bridges' constructor: environment, reference, delegate
            // type.
            var cb = (LuaCallback)Activator.CreateInstance(bridge, e, r, typeof(T))!;
            // The bridge is the delegate's target, so it lives at least as long as the delegate;
            // its finalizer then queues the release of the Lua reference.
            return (method.CreateDelegate<T>(cb), cb);
        };
    }
}

/// <summary>The generated parts of a callback type's script table: calling it from Lua, and its type check.</summary>
internal static class GeneratedDelegates
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (LuaGeneratedMember Invoke, LuaGeneratedMember Identity)> s_parts = new();

    /// <summary>
    /// A second registration for the same type replaces the first.
    /// </summary>
    public static void Add(Type t, LuaGeneratedMember invoke, LuaGeneratedMember identity) => s_parts[t] = (invoke, identity);

    /// <summary>Every generated entry of every callback type seen so far.</summary>
    public static unsafe IEnumerable<IntPtr> Entries() =>
        s_parts.Values.SelectMany(p => new[] { p.Invoke, p.Identity }).Where(m => m.IsSet).Select(m => (IntPtr)m.Entry);

    /// <summary>
    /// On a miss the result is false and parts holds default values.
    /// </summary>
    public static bool TryGet(Type t, out (LuaGeneratedMember Invoke, LuaGeneratedMember Identity) parts) => s_parts.TryGetValue(t, out parts);
}
