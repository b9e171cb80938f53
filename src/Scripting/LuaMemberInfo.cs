using GameShell.Scripting.Binding;

namespace GameShell.Scripting;

/// <summary>A member of a registered type as scripts see it: name, kind, access and host types.</summary>
public sealed class LuaMemberInfo
{
    internal LuaMemberInfo(LuaTypeInfo declaringType, string name, LuaMemberKind kind, bool isPrivate)
    {
        DeclaringType = declaringType;
        Name = name;
        Kind = kind;
        IsPrivate = isPrivate;
    }

    /// <summary>The type that registered this member.</summary>
    public LuaTypeInfo DeclaringType { get; }

    /// <summary>Script-visible name.</summary>
    public string Name { get; }

    public LuaMemberKind Kind { get; }

    /// <summary>Reachable only through <c>host.private(...)</c>.</summary>
    public bool IsPrivate { get; }

    /// <summary>Scripts can read it (every member is readable; operations read as functions).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the member description, beside CanWrite.")]
    public bool CanRead => true;

    /// <summary>Scripts can assign it (read/write fields and properties only).</summary>
    public bool CanWrite => Setter != null;

    /// <summary>Host type of a field, property or constant; null for operations.</summary>
    public Type? ValueType { get; internal set; }

    /// <summary>Value of a constant (string, number or boolean).</summary>
    public object? ConstantValue { get; internal set; }

    /// <summary>Overloads of an operation or constructor, in resolution order; empty for fields.</summary>
    public IReadOnlyList<LuaSignature> Overloads => Calls.ConvertAll(c => c.Signature);

    /// <summary>Default a value-type field takes when a script constructor leaves it out.</summary>
    public double? ValueFieldDefault { get; internal set; }

    internal List<CallSource> Calls { get; } = [];

    internal AccessorSource? Getter { get; set; }

    internal AccessorSource? Setter { get; set; }

    /// <summary>A field of a value type's table (not a field scripts index on an object).</summary>
    internal bool IsValueField { get; set; }

    internal bool IsInstance => Kind is LuaMemberKind.Method or LuaMemberKind.Field;

    /// <summary>Name used in error messages: "Type.member".</summary>
    internal string DisplayName => DeclaringType.Name + "." + Name;

    public override string ToString() => $"{Kind} {DisplayName}";
}
