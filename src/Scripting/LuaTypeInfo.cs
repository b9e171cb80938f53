namespace GameShell.Scripting;

/// <summary>A registered host type: its script name, how it converts, and its members.</summary>
public sealed class LuaTypeInfo
{
    private readonly List<LuaMemberInfo> _members = [];
    private readonly List<LuaMemberInfo> _valueFields = [];

    internal LuaTypeInfo(Type clrType, string name, LuaTypeKind kind)
    {
        ClrType = clrType;
        Name = name;
        Kind = kind;
    }

    /// <summary>Full script name below <c>host</c>, dots between namespace and nesting levels.</summary>
    public string Name { get; }

    public Type ClrType { get; }

    public LuaTypeKind Kind { get; }

    /// <summary>Nearest registered base class; its members are visible on this type too.</summary>
    public LuaTypeInfo? BaseType { get; internal set; }

    /// <summary>Members registered on this type itself (not those of its base types).</summary>
    public IReadOnlyList<LuaMemberInfo> Members => _members;

    /// <summary>For value types: the fields that make up the Lua table, in constructor order.</summary>
    public IReadOnlyList<LuaMemberInfo> ValueFields => _valueFields;

    public LuaMemberInfo? FindMember(string name, bool isPrivate = false) =>
        _members.Find(m => m.Name == name && m.IsPrivate == isPrivate);

    /// <summary>For value types: makes the codec from the generated field accessors.</summary>
    internal Binding.ValueCodecBuilder? CodecBuilder { get; set; }

    internal void Add(LuaMemberInfo member) => _members.Add(member);

    internal void AddValueField(LuaMemberInfo member)
    {
        _members.Add(member);
        _valueFields.Add(member);
    }

    public override string ToString() => $"{Kind} {Name} ({ClrType.FullName})";
}
