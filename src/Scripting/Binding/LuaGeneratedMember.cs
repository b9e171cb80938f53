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

/// <summary>A generated overload with the host parameter types it binds (by-ref stripped), to pair it with the registered overload.</summary>
public readonly struct LuaGeneratedCall(LuaGeneratedMember member, Type[] parameters)
{
    public LuaGeneratedMember Member { get; } = member;

    internal Type[] Parameters { get; } = parameters;
}
