using System.Reflection;

namespace GameShell.Scripting.Binding;

/// <summary>Read or write side of a registered field or property, compiled on first use.</summary>
internal sealed class AccessorSource
{
    private LuaThunk? _thunk;
    private LuaThunk? _newIndexThunk;

    public AccessorSource(MemberInfo? member, Delegate? impl, bool instance, Type selfType, Type valueType, bool isSetter)
    {
        Member = member;
        Impl = impl;
        Instance = instance;
        SelfType = selfType;
        ValueType = valueType;
        IsSetter = isSetter;
    }

    /// <summary>Field or property; null when a lambda implements the accessor.</summary>
    public MemberInfo? Member { get; }

    public Delegate? Impl { get; }

    public bool Instance { get; }

    public Type SelfType { get; }

    public Type ValueType { get; }

    public bool IsSetter { get; }

    /// <summary>The build-time binding, when the registration was compiled with the binding generator.</summary>
    public LuaGeneratedMember Generated { get; set; }

    /// <summary>Called as a function: (self) or () for a getter, (self, value) or (value) for a setter.</summary>
    public LuaThunk Thunk => _thunk ??= IsSetter ? ThunkCompiler.CompileSetter(this, Instance ? 2 : 1) : ThunkCompiler.CompileGetter(this);

    /// <summary>A setter run straight from __newindex(self, key, value): the value stays at 3, nothing is moved.</summary>
    public LuaThunk NewIndexThunk => _newIndexThunk ??= ThunkCompiler.CompileSetter(this, 3);
}
