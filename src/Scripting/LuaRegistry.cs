using GameShell.Scripting.Binding;

namespace GameShell.Scripting;

/// <summary>
/// The script-visible host interface as data: which types exist below <c>host</c> and which of their
/// members scripts may use. Subsystems add their types; an environment created from the registry
/// exposes exactly these and nothing else. Registration ends when the first environment uses it.
/// </summary>
public sealed partial class LuaRegistry
{
    private readonly List<LuaTypeInfo> _types = [];
    private readonly Dictionary<Type, LuaTypeBuilder> _builders = [];
    private readonly Dictionary<string, LuaTypeInfo> _byName = new(StringComparer.Ordinal);

    /// <summary>Every registered type in registration order.</summary>
    public IReadOnlyList<LuaTypeInfo> Types => _types;

    /// <summary>True once an environment has been created from this registry.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>A reference type (class or interface); calling it again for the same type adds to it.</summary>
    public LuaTypeBuilder Type<T>(string? name = null) where T : class => Type(typeof(T), name);

    /// <summary>A reference type, static classes included; calling it again for the same type adds to it.</summary>
    public LuaTypeBuilder Type(Type type, string? name = null)
    {
        if (type.IsValueType) throw new ArgumentException($"{type}: structs are registered with Value<T>, enums with Enum<T>");
        if (typeof(Delegate).IsAssignableFrom(type)) throw new ArgumentException($"{type}: callback types are registered with Delegate<T>");
        return GetOrAdd(type, name, LuaTypeKind.Class);
    }

    /// <summary>A struct that travels by value as a table of its fields (declare them with <see cref="LuaTypeBuilder.ValueField"/>).</summary>
    public LuaTypeBuilder Value<T>(string? name = null) where T : struct
    {
        if (typeof(T).IsEnum) throw new ArgumentException($"{typeof(T)}: enums are registered with Enum<T>");
        return GetOrAdd(typeof(T), name, LuaTypeKind.Value);
    }

    /// <summary>An enum: its names become integer constants on its table.</summary>
    public LuaTypeBuilder Enum<T>(string? name = null) where T : struct, System.Enum
    {
        bool isNew = !_builders.ContainsKey(typeof(T));
        var b = GetOrAdd(typeof(T), name, LuaTypeKind.Enum);
        if (isNew)
            foreach (var n in System.Enum.GetNames<T>())
                b.Const(n, Convert.ToInt64(System.Enum.Parse<T>(n), System.Globalization.CultureInfo.InvariantCulture));
        return b;
    }

    /// <summary>A callback type under its script name, so scripts can name it (<c>host.MyLuaObject.ObjEnable</c>).</summary>
    public LuaTypeBuilder Delegate<T>(string? name = null) where T : System.Delegate =>
        GetOrAdd(typeof(T), name, LuaTypeKind.Delegate);

    public LuaTypeInfo? Find(Type clrType) => _builders.TryGetValue(clrType, out var b) ? b.Info : null;

    public LuaTypeInfo? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// The name a type gets when none is given: declaring types and the type joined by dots, with the
    /// namespace in front unless it is one of the host's own (GameShell.*) or the runtime's (System.*).
    /// </summary>
    public static string DefaultName(Type t)
    {
        var name = LuaTypeNames.ClrName(t);
        var ns = t.Namespace;
        return ns == null || ns == "GameShell" || ns.StartsWith("GameShell.", StringComparison.Ordinal)
            || ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)
            ? name
            : ns + "." + name;
    }

    /// <summary>
    /// Members without entries compiled at build time (their registration was not seen by the binding generator),
    /// as "Type.member"; an environment cannot be created from a registry that has any.
    /// </summary>
    public IReadOnlyList<string> UnboundMembers()
    {
        var found = new List<string>();
        foreach (var t in _types)
            foreach (var m in t.Members)
            {
                bool bound = m.Kind switch
                {
                    LuaMemberKind.Constant => true,
                    LuaMemberKind.Field or LuaMemberKind.StaticField => m.IsValueField
                        || (m.Getter!.Generated.IsSet && (m.Setter == null || m.Setter.Generated.IsSet)),
                    _ => m.Calls.TrueForAll(c => c.Generated.IsSet),
                };
                if (!bound) found.Add(m.DisplayName);
            }
        return found;
    }

    internal void EnsureOpen()
    {
        if (IsFrozen) throw new InvalidOperationException("The registry is in use by a Lua environment; register everything before creating one.");
    }

    /// <summary>Ends registration and links each class to its nearest registered base class.</summary>
    internal void Freeze()
    {
        if (IsFrozen) return;
        IsFrozen = true;
        foreach (var t in _types)
        {
            if (t.Kind != LuaTypeKind.Class) continue;
            for (var b = t.ClrType.BaseType; b != null; b = b.BaseType)
                if (_builders.TryGetValue(b, out var bb) && bb.Info.Kind == LuaTypeKind.Class)
                {
                    t.BaseType = bb.Info;
                    break;
                }
        }
    }

    private LuaTypeBuilder GetOrAdd(Type type, string? name, LuaTypeKind kind)
    {
        EnsureOpen();
        if (_builders.TryGetValue(type, out var existing))
        {
            if (name != null && name != existing.Info.Name)
                throw new ArgumentException($"{type} is already registered as '{existing.Info.Name}', not '{name}'");
            return existing;
        }
        name ??= DefaultName(type);
        if (name.Length == 0 || name.Split('.').Any(s => s.Length == 0))
            throw new ArgumentException($"'{name}' is not a valid script type name");
        if (_byName.TryGetValue(name, out var clash))
            throw new ArgumentException($"Script name '{name}' is taken by {clash.ClrType}");
        var info = new LuaTypeInfo(type, name, kind);
        var builder = new LuaTypeBuilder(this, info, isPrivate: false);
        _types.Add(info);
        _builders.Add(type, builder);
        _byName.Add(name, info);
        return builder;
    }
}
