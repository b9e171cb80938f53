namespace GameShell.Scripting.Binding;

/// <summary>
/// Build-time binding of one overload or accessor: the native entry Lua calls (reads the member's index from
/// upvalue 1, keeps the host-depth bookkeeping, turns a failure into the error return) and the body it runs
/// (argument reads, the call, result pushes; throws on failure). The body's last argument is the stack slot
/// of a setter's value; calls ignore it.
/// </summary>
public readonly unsafe struct LuaGeneratedMember(
    delegate* unmanaged[Cdecl]<IntPtr, int> entry,
    delegate*<LuaEnv, IntPtr, object?, int, int> body)
{
    public delegate* unmanaged[Cdecl]<IntPtr, int> Entry { get; } = entry;

    public delegate*<LuaEnv, IntPtr, object?, int, int> Body { get; } = body;

    internal bool IsSet => Body != null;
}

/// <summary>A generated overload: its entry and how scripts see it (parameters by-ref stripped, result, values it leaves).</summary>
public readonly struct LuaGeneratedCall(LuaGeneratedMember member, LuaParameter[] parameters, Type returnType, int results)
{
    public LuaGeneratedMember Member { get; } = member;

    internal LuaParameter[] Parameters { get; } = parameters;

    internal Type ReturnType { get; } = returnType;

    internal int Results { get; } = results;
}
