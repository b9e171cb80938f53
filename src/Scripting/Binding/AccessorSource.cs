namespace GameShell.Scripting.Binding;

/// <summary>Read or write side of a registered field or property, and its build-time binding.</summary>
internal sealed class AccessorSource(Delegate? impl, LuaGeneratedMember generated)
{
    /// <summary>The lambda that implements the accessor; null when the generated body reaches the member itself.</summary>
    public Delegate? Impl { get; } = impl;

    /// <summary>The build-time binding.</summary>
    public LuaGeneratedMember Generated { get; } = generated;
}
