using System.Reflection;

namespace GameShell.Scripting.Binding;

/// <summary>Read or write side of a registered field or property, and its build-time binding.</summary>
internal sealed class AccessorSource
{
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
}
