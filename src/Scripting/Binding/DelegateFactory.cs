using System.Linq.Expressions;
using System.Reflection;

namespace GameShell.Scripting.Binding;

/// <summary>Makes host delegates of one callback type that call a Lua function; compiled once per type.</summary>
internal static class DelegateFactory<T> where T : Delegate
{
    public static readonly Func<LuaCallback, T> Create = Build();

    private static Func<LuaCallback, T> Build()
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var ps = invoke.GetParameters();
        if (ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike || p.ParameterType.IsPointer))
            throw new NotSupportedException($"Callback type {typeof(T).Name} has ref, out or pointer parameters; a Lua function cannot stand for it.");
        var cb = Expression.Parameter(typeof(LuaCallback), "cb");
        var args = ps.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var top = Expression.Variable(typeof(int), "top");
        var L = Expression.Variable(typeof(IntPtr), "L");
        var env = Expression.Property(cb, nameof(LuaCallback.Env));
        var push = typeof(Arg).GetMethod(nameof(Arg.Push))!;
        var body = new List<Expression>();
        foreach (var a in args) body.Add(Expression.Call(push.MakeGenericMethod(a.Type), env, L, a));
        var n = Expression.Constant(args.Length);
        body.Add(invoke.ReturnType == typeof(void)
            ? Expression.Call(cb, nameof(LuaCallback.FinishVoid), null, top, n)
            : Expression.Call(cb, nameof(LuaCallback.Finish), [invoke.ReturnType], top, n));
        var call = Expression.Block(
            [top, L],
            Expression.Assign(top, Expression.Call(cb, nameof(LuaCallback.Begin), null, n)),
            Expression.Assign(L, Expression.Property(cb, nameof(LuaCallback.L))),
            Expression.TryFinally(Expression.Block(invoke.ReturnType, body), Expression.Call(cb, nameof(LuaCallback.End), null, top)));
        var inner = Expression.Lambda<T>(call, "lua_callback", args);
        return Expression.Lambda<Func<LuaCallback, T>>(inner, cb).Compile();
    }
}
