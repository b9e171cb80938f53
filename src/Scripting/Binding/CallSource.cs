namespace GameShell.Scripting.Binding;

/// <summary>One overload of a registered operation: a host method, constructor or lambda, and its build-time binding.</summary>
internal sealed class CallSource
{
    /// <summary>An overload as the binding generator describes it: no reflection.</summary>
    public CallSource(LuaGeneratedCall g, Delegate? impl)
    {
        Impl = impl;
        Signature = new LuaSignature(g.Parameters, g.ReturnType);
        ParameterTypes = Array.ConvertAll(g.Parameters, p => p.Type);
        var passed = Array.FindAll(g.Parameters, p => !p.IsOut);
        MaxArgs = passed.Length;
        MinArgs = passed.Count(p => !p.IsOptional);
        Classes = Array.ConvertAll(passed, p => ParamClassifier.Classify(p.Type));
        Results = g.Results;
        Generated = g.Member;
    }

    /// <summary>Host parameter types, by-ref stripped, to tell overloads with the same parameters apart.</summary>
    public Type[] ParameterTypes { get; }

    public Delegate? Impl { get; }

    public LuaSignature Signature { get; }

    public int MinArgs { get; }

    public int MaxArgs { get; }

    /// <summary>Values the operation leaves on the stack: the return value, then ref and out values.</summary>
    public int Results { get; }

    public ParamClass[] Classes { get; }

    /// <summary>The build-time binding, when the registration was compiled with the binding generator.</summary>
    public LuaGeneratedMember Generated { get; }

    /// <summary>Runs this overload's generated body (an overload picked at run time from several).</summary>
    public unsafe int Invoke(LuaEnv env, IntPtr L) => Generated.Body(env, L, Impl, 0);

    public string Describe() => "(" + string.Join(", ", Signature.Parameters.Where(p => !p.IsOut).Select(p => LuaTypeNames.Describe(p.Type))) + ")";
}
