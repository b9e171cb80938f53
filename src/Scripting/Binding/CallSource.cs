using System.Reflection;

namespace GameShell.Scripting.Binding;

/// <summary>One overload of a registered operation: a host method, constructor or lambda, and its build-time binding.</summary>
internal sealed class CallSource
{
    /// <summary>An overload as the binding generator describes it: no reflection.</summary>
    public CallSource(LuaGeneratedCall g, Delegate? impl, bool instance, Type selfType)
    {
        Impl = impl;
        Instance = instance;
        SelfType = selfType;
        ReturnType = g.ReturnType;
        Signature = new LuaSignature(g.Parameters, g.ReturnType);
        ScriptParams = [];
        ParameterTypes = Array.ConvertAll(g.Parameters, p => p.Type);
        var passed = Array.FindAll(g.Parameters, p => !p.IsOut);
        MaxArgs = passed.Length;
        MinArgs = passed.Count(p => !p.IsOptional);
        Classes = Array.ConvertAll(passed, p => ParamClassifier.Classify(p.Type));
        Results = g.Results;
        Generated = g.Member;
    }

    [System.Diagnostics.CodeAnalysis.RequiresUnreferencedCode("Reads the parameters of a host method; registrations compiled with the binding generator do not come here.")]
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
        ParameterTypes = ScriptParams.Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
        Results = (ret == typeof(void) ? 0 : 1) + ScriptParams.Count(p => p.ParameterType.IsByRef);
    }

    /// <summary>The host method, when the overload was registered by reflection.</summary>
    public MethodBase? Method { get; }

    /// <summary>Host parameter types, by-ref stripped, to tell overloads with the same parameters apart.</summary>
    public Type[] ParameterTypes { get; }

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

    /// <summary>Runs this overload's generated body (an overload picked at run time from several).</summary>
    public unsafe int Invoke(LuaEnv env, IntPtr L) => Generated.Body(env, L, Impl, 0);

    public string Describe() => "(" + string.Join(", ", Signature.Parameters.Where(p => !p.IsOut).Select(p => LuaTypeNames.Describe(p.Type))) + ")";
}
