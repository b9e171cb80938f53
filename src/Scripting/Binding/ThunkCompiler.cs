/*
 * Turns the description of a host method, constructor or accessor into a LuaThunk by building an
 * expression tree and compiling it. CompileCall, CompileGetter and CompileSetter share the Read,
 * Push and ReadSelfExpression helpers, which close generic methods over the static types while the
 * tree is built. At run time a thunk reads self from slot 1, then its arguments, calls the host,
 * pushes results and returns their count. Errors leave as exceptions for the caller to convert.
 */
using System.Linq.Expressions;
using System.Reflection;
using GameShell.Scripting.Native;

namespace GameShell.Scripting.Binding;

/// <summary>
/// Builds the compiled body of each member once: typed reads of every argument, the direct host call,
/// typed pushes of the results. No reflection runs per call.
/// </summary>
internal static class ThunkCompiler
{
    /// <summary>
    /// These lookups go by name alone, so each target must keep a single overload visible to its
    /// search; a second one makes GetMethod throw when this class initialises.
    /// </summary>
    private static readonly MethodInfo ReadMethod = typeof(Arg).GetMethod(nameof(Arg.Read))!;
    private static readonly MethodInfo PushMethod = typeof(Arg).GetMethod(nameof(Arg.Push))!;
    private static readonly MethodInfo ReadSelfMethod = typeof(ThunkCompiler).GetMethod(nameof(ReadSelf), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo ReadSelfObjectMethod = typeof(ThunkCompiler).GetMethod(nameof(ReadSelfObject), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo GetTopMethod = typeof(LuaApi).GetMethod(nameof(LuaApi.GetTop))!;
    private static readonly MethodInfo ReadHostObjectMethod = typeof(Arg).GetMethod(nameof(Arg.ReadHostObject))!;
    private static readonly MethodInfo PushHostObjectMethod = typeof(Arg).GetMethod(nameof(Arg.PushHostObject))!;

    public static LuaThunk CompileCall(CallSource s)
    {
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        ParameterExpression? self = null;
        if (s.Instance)
        {
            self = Expression.Variable(s.SelfType, "self");
            vars.Add(self);
            // Self is read before the arguments, so a wrong self is reported ahead of any bad
            // argument.
            body.Add(Expression.Assign(self, ReadSelfExpression(s.SelfType, env, L)));
        }
        ParameterExpression? argc = null;
        if (s.ScriptParams.Any(p => p.IsOptional))
        {
            // This is the raw stack top, self included, which is why it is compared with slot
            // numbers and not with parameter positions.
            argc = Expression.Variable(typeof(int), "argc");
            vars.Add(argc);
            body.Add(Expression.Assign(argc, Expression.Call(GetTopMethod, L)));
        }
        int slot = s.Instance ? 2 : 1;
        var args = new List<ParameterExpression>();
        foreach (var p in s.ScriptParams)
        {
            // A ref int parameter gets a plain int variable. Passing that variable to the call
            // lets the host write into it, and the pushes after the call read it back.
            var pt = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            var v = Expression.Variable(pt, p.Name);
            vars.Add(v);
            args.Add(v);
            if (p.IsOut)
            {
                // An out parameter takes no stack slot, so slot is not advanced: in a static (int
                // a, out int b, int c), a comes from slot 1 and c from slot 2.
                body.Add(Expression.Assign(v, Expression.Default(pt)));
                continue;
            }
            Expression read = Read(pt, env, L, slot);
            // Only the chosen branch runs, so an absent argument is never read: with slot 3 and a
            // top of 2 the default is used. An explicit nil counts as present and goes through the
            // read.
            if (p.IsOptional)
                read = Expression.Condition(Expression.GreaterThanOrEqual(argc!, Expression.Constant(slot)), read, DefaultOf(p, pt));
            body.Add(Expression.Assign(v, read));
            slot++;
        }

        Expression call;
        if (s.Impl != null)
        {
            // Raised while the thunk is being built, before any script can call it.
            if (s.ScriptParams.Any(p => p.ParameterType.IsByRef))
                throw new ArgumentException($"{s.Method.Name}: lambdas with ref or out parameters cannot be registered");
            // A lambda has no receiver, so self becomes its first ordinary argument.
            var all = self != null ? args.Prepend(self) : args;
            call = Expression.Invoke(Expression.Constant(s.Impl), all);
        }
        else if (s.Method is ConstructorInfo ctor)
            call = Expression.New(ctor, args);
        else if (s.Method.IsStatic)
            call = Expression.Call((MethodInfo)s.Method, args);
        else
            call = Expression.Call(self!, (MethodInfo)s.Method, args);

        if (s.ReturnType != typeof(void))
        {
            var r = Expression.Variable(s.ReturnType, "result");
            vars.Add(r);
            // The result is stored and pushed first, then the by-ref values in declaration order.
            // A bool method with one out int leaves the bool, then the int.
            body.Add(Expression.Assign(r, call));
            body.Add(Push(env, L, r));
        }
        else
            body.Add(call);
        for (int i = 0; i < s.ScriptParams.Length; i++)
            if (s.ScriptParams[i].ParameterType.IsByRef) body.Add(Push(env, L, args[i]));
        // Lua takes this many values from the top of the stack, so s.Results has to equal the
        // number of pushes above.
        body.Add(Expression.Constant(s.Results));
        return Expression.Lambda<LuaThunk>(Expression.Block(vars, body), $"lua_{s.Method.Name}", [env, L]).Compile();
    }

    public static LuaThunk CompileGetter(AccessorSource a)
    {
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        // A static member has no self, and MakeMemberAccess expects a null instance for it.
        var self = a.Instance ? ReadSelfExpression(a.SelfType, env, L) : null;
        Expression value = a.Impl != null
            ? Expression.Invoke(Expression.Constant(a.Impl), self != null ? [self] : [])
            : Expression.MakeMemberAccess(self, a.Member!);
        var body = Expression.Block(Push(env, L, value), Expression.Constant(1));
        return Expression.Lambda<LuaThunk>(body, "lua_get", [env, L]).Compile();
    }

    public static LuaThunk CompileSetter(AccessorSource a, int valueSlot)
    {
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var self = a.Instance ? ReadSelfExpression(a.SelfType, env, L) : null;
        // The caller picks the value's slot because it depends on how the setter is reached; self
        // is still read from slot 1.
        var value = Read(a.ValueType, env, L, valueSlot);
        Expression store = a.Impl != null
            ? Expression.Invoke(Expression.Constant(a.Impl), self != null ? [self, value] : [value])
            : Expression.Assign(Expression.MakeMemberAccess(self, a.Member!), value);
        var body = Expression.Block(store, Expression.Constant(0));
        return Expression.Lambda<LuaThunk>(body, "lua_set", [env, L]).Compile();
    }

    /// <summary>Thunk behind calling a callback type's table: checks the argument is a function and returns it as that type.</summary>
    public static LuaThunk DelegateIdentity(Type delegateType) =>
        typeof(ThunkCompiler).GetMethod(nameof(DelegateIdentityOf), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(delegateType).CreateDelegate<LuaThunk>();

    /// <summary>
    /// Its signature matches LuaThunk once T is fixed, so DelegateIdentity can bind it directly
    /// without compiling a tree.
    /// </summary>
    private static int DelegateIdentityOf<T>(LuaEnv env, IntPtr L)
    {
        var d = Arg.Read<T>(env, L, 1);
        if (d is null) Arg.Throw(L, 1, "function");
        Arg.Push(env, L, d);
        return 1;
    }

    /// <summary>
    /// The choice rests on the static type of the expression, not on the object returned at run
    /// time.
    /// </summary>
    private static Expression Push(ParameterExpression env, ParameterExpression L, Expression value) =>
        Arg.IsPlainHostClass(value.Type)
            ? Expression.Call(PushHostObjectMethod.MakeGenericMethod(value.Type), env, L, value)
            : Expression.Call(PushMethod.MakeGenericMethod(value.Type), env, L, value);

    private static Expression ReadSelfExpression(Type t, ParameterExpression env, ParameterExpression L) =>
        Expression.Call((Arg.IsPlainHostClass(t) ? ReadSelfObjectMethod : ReadSelfMethod).MakeGenericMethod(t), env, L);

    /// <summary>
    /// The slot is baked into the tree as a constant, so each argument position gets its own call.
    /// </summary>
    private static Expression Read(Type t, ParameterExpression env, ParameterExpression L, int slot) =>
        Arg.IsPlainHostClass(t)
            ? Expression.Call(ReadHostObjectMethod.MakeGenericMethod(t), env, L, Expression.Constant(slot))
            : Expression.Call(ReadMethod.MakeGenericMethod(t), env, L, Expression.Constant(slot));

    private static Expression DefaultOf(ParameterInfo p, Type t)
    {
        // A parameter can be optional without carrying a usable default, and a null default also
        // lands here; both give default(T).
        if (!p.HasDefaultValue || p.DefaultValue == null || p.DefaultValue is DBNull || p.DefaultValue is Missing)
            return Expression.Default(t);
        var u = Nullable.GetUnderlyingType(t) ?? t;
        // ChangeType cannot target a nullable type, hence the unwrapped u. For int? x = 5 the
        // constant is an int 5, and the Convert below lifts it to int?.
        object v = u.IsEnum ? Enum.ToObject(u, p.DefaultValue) : Convert.ChangeType(p.DefaultValue, u, System.Globalization.CultureInfo.InvariantCulture);
        return Expression.Convert(Expression.Constant(v, u), t);
    }

    /// <summary>
    /// The class constraint means MakeGenericMethod fails for a struct, so IsPlainHostClass must
    /// select reference types only.
    /// </summary>
    private static T ReadSelfObject<T>(LuaEnv env, IntPtr L) where T : class
    {
        var self = env.ReadObject<T>(L, 1);
        if (self is null) Arg.Throw(L, 1, LuaTypeNames.ClrName(typeof(T)));
        return self;
    }

    private static T ReadSelf<T>(LuaEnv env, IntPtr L)
    {
        var self = Arg.Read<T>(env, L, 1);
        // For a non-nullable struct this test is never true, so it matters only for types that can
        // be null.
        if (self is null) Arg.Throw(L, 1, LuaTypeNames.ClrName(typeof(T)));
        return self;
    }
}
