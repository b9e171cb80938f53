using System.Reflection;

namespace GameShell.Scripting.Binding;

/// <summary>One overload of a registered operation: a host method, constructor or lambda, compiled on first use.</summary>
internal sealed class CallSource
{
    private LuaThunk? _thunk;

    public CallSource(MethodBase method, Delegate? impl, bool instance, Type selfType)
    {
        Method = method;
        Impl = impl;
        Instance = instance;
        SelfType = selfType;
        var all = method.GetParameters();
        // A lambda registered as an instance operation takes the instance as its first parameter.
        ScriptParams = impl != null && instance ? all[1..] : all;
        foreach (var p in ScriptParams)
        {
            var t = p.ParameterType;
            if (t.IsPointer || t.IsByRefLike || (t.IsByRef && t.GetElementType()!.IsByRefLike))
                throw new ArgumentException($"{method.DeclaringType?.Name}.{method.Name}: parameter '{p.Name}' of type {t} cannot cross into Lua");
        }
        var ret = method is MethodInfo mi ? mi.ReturnType : method.DeclaringType!;
        if (ret.IsByRef || ret.IsByRefLike || ret.IsPointer)
            throw new ArgumentException($"{method.DeclaringType?.Name}.{method.Name}: return type {ret} cannot cross into Lua");
        ReturnType = ret;
        Signature = new LuaSignature(
            ScriptParams.Select(p => new LuaParameter(p.Name ?? "arg",
                p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType,
                p.IsOptional, p.IsOut)).ToList(),
            ret);
        var passed = ScriptParams.Where(p => !p.IsOut).ToArray();
        MaxArgs = passed.Length;
        MinArgs = passed.Count(p => !p.IsOptional);
        Classes = passed.Select(p => ParamClassifier.Classify(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)).ToArray();
        Results = (ret == typeof(void) ? 0 : 1) + ScriptParams.Count(p => p.ParameterType.IsByRef);
    }

    public MethodBase Method { get; }

    public Delegate? Impl { get; }

    public bool Instance { get; }

    public Type SelfType { get; }

    public Type ReturnType { get; }

    public ParameterInfo[] ScriptParams { get; }

    public LuaSignature Signature { get; }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>Values the operation leaves on the stack: the return value, then ref and out values.</summary>
    public int Results { get; }

    public ParamClass[] Classes { get; }

    /// <summary>The build-time binding, when the registration was compiled with the binding generator.</summary>
    public LuaGeneratedMember Generated { get; set; }

    public LuaThunk Thunk => _thunk ??= ThunkCompiler.CompileCall(this);

    /// <summary>Runs this overload: its generated body, else the body compiled at run time.</summary>
    public unsafe int Invoke(LuaEnv env, IntPtr L) => Generated.IsSet ? Generated.Body(env, L, Impl, 0) : Thunk(env, L);

    public string Describe() => "(" + string.Join(", ", Signature.Parameters.Where(p => !p.IsOut).Select(p => LuaTypeNames.Describe(p.Type))) + ")";
}
