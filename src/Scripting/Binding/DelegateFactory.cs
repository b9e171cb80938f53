using System.Linq.Expressions;
using System.Reflection;

namespace GameShell.Scripting.Binding;

/// <summary>
/// Makes host delegates of one callback type that call a Lua function. Shapes of up to three parameters bind
/// to a bridge class (see CallbackBridges.cs); wider ones to a body compiled once per type.
/// </summary>
internal static class DelegateFactory<T> where T : Delegate
{
    private static readonly MethodInfo Invoke = typeof(T).GetMethod("Invoke")!;

    /// <summary>The bridge's delegate over (environment, function reference); the callback behind it is its target or owner.</summary>
    public static readonly Func<LuaEnv, int, (T Delegate, LuaCallback Callback)> Create = Build();

    private static Func<LuaEnv, int, (T, LuaCallback)> Build()
    {
        var ps = Invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike || p.ParameterType.IsPointer))
            throw new NotSupportedException($"Callback type {typeof(T).Name} has ref, out or pointer parameters; a Lua function cannot stand for it.");
        var bridge = BridgeType(ps.Select(p => p.ParameterType).ToArray(), Invoke.ReturnType);
        if (bridge is null) return Compiled();
        var method = bridge.GetMethod("Invoke")!;
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var reference = Expression.Parameter(typeof(int), "reference");
        var make = Expression.Lambda<Func<LuaEnv, int, LuaCallback>>(
            Expression.New(bridge.GetConstructor([typeof(LuaEnv), typeof(int), typeof(Type)])!, env, reference, Expression.Constant(typeof(T))),
            env, reference).Compile();
        return (e, r) =>
        {
            var cb = make(e, r);
            return (method.CreateDelegate<T>(cb), cb);
        };
    }

    private static Type? BridgeType(Type[] parameters, Type result)
    {
        if (result == typeof(void))
        {
            return parameters.Length switch
            {
                0 => typeof(ActionBridge),
                1 => typeof(ActionBridge<>).MakeGenericType(parameters),
                2 => typeof(ActionBridge<,>).MakeGenericType(parameters),
                3 => typeof(ActionBridge<,,>).MakeGenericType(parameters),
                _ => null,
            };
        }
        Type[] all = [.. parameters, result];
        return parameters.Length switch
        {
            0 => typeof(FuncBridge<>).MakeGenericType(all),
            1 => typeof(FuncBridge<,>).MakeGenericType(all),
            2 => typeof(FuncBridge<,,>).MakeGenericType(all),
            3 => typeof(FuncBridge<,,,>).MakeGenericType(all),
            _ => null,
        };
    }

    private static Func<LuaEnv, int, (T, LuaCallback)> Compiled()
    {
        var ps = Invoke.GetParameters();
        var cb = Expression.Parameter(typeof(LuaCallback), "cb");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        var L = Expression.Variable(typeof(IntPtr), "L");
        var env = Expression.Property(cb, nameof(LuaCallback.Env));
        var push = typeof(Arg).GetMethod(nameof(Arg.Push))!;
        var body = new List<Expression>();
        foreach (var a in args) body.Add(Expression.Call(push.MakeGenericMethod(a.Type), env, L, a));
        var n = Expression.Constant(args.Length);
        body.Add(Invoke.ReturnType == typeof(void)
            ? Expression.Call(cb, nameof(LuaCallback.FinishVoid), null, top, n)
            : Expression.Call(cb, nameof(LuaCallback.Finish), [Invoke.ReturnType], top, n));
        var call = Expression.Block(
            [top, L],
            Expression.Assign(top, Expression.Call(cb, nameof(LuaCallback.Begin), null, n)),
            Expression.Assign(L, Expression.Property(cb, nameof(LuaCallback.L))),
            Expression.TryFinally(Expression.Block(Invoke.ReturnType, body), Expression.Call(cb, nameof(LuaCallback.End), null, top)));
        var inner = Expression.Lambda<T>(call, "lua_callback", args);
        var create = Expression.Lambda<Func<LuaCallback, T>>(inner, cb).Compile();
        return (e, r) =>
        {
            var callback = new LuaCallback(e, r, typeof(T));
            return (create(callback), callback);
        };
    }
}
