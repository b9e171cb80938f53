using GameShell.Scripting.Binding;

namespace GameShell.Scripting;

/// <summary>
/// Adds members to one registered type. Members are named by their host names (all overloads of an
/// operation at once); the <c>...As</c> forms and the lambda forms give a different script name or an
/// adapter. Each method returns the builder so a type reads as one chain.
/// </summary>
public sealed class LuaTypeBuilder
{
    private readonly LuaRegistry _registry;
    private readonly bool _private;

    internal LuaTypeBuilder(LuaRegistry registry, LuaTypeInfo info, bool isPrivate)
    {
        _registry = registry;
        Info = info;
        _private = isPrivate;
    }

    public LuaTypeInfo Info { get; }

    private Type Clr => Info.ClrType;

    /// <summary>Instance operations, called <c>obj:name(...)</c>; every overload of each name.</summary>
    public LuaTypeBuilder Method(params string[] names) => Declared(LuaMemberKind.Method, names);

    public LuaTypeBuilder MethodAs(string luaName, string clrName) => Declared(LuaMemberKind.Method, luaName);

    /// <summary>Instance operation implemented by a lambda whose first parameter is the instance.</summary>
    public LuaTypeBuilder Method(string luaName, Delegate impl) => Declared(LuaMemberKind.Method, luaName);

    /// <summary>Class-level operations, called <c>host.Type.name(...)</c>; every overload of each name.</summary>
    public LuaTypeBuilder Static(params string[] names) => Declared(LuaMemberKind.StaticMethod, names);

    public LuaTypeBuilder StaticAs(string luaName, string clrName) => Declared(LuaMemberKind.StaticMethod, luaName);

    /// <summary>Class-level operation implemented by a lambda.</summary>
    public LuaTypeBuilder Static(string luaName, Delegate impl) => Declared(LuaMemberKind.StaticMethod, luaName);

    /// <summary>Instance fields or properties scripts read and write.</summary>
    public LuaTypeBuilder Field(params string[] names) => Declared(LuaMemberKind.Field, names);

    /// <summary>Instance fields or properties scripts only read.</summary>
    public LuaTypeBuilder ReadOnly(params string[] names) => Declared(LuaMemberKind.Field, names);

    /// <summary>Class-level fields or properties scripts read and write.</summary>
    public LuaTypeBuilder StaticField(params string[] names) => Declared(LuaMemberKind.StaticField, names);

    /// <summary>Class-level fields or properties scripts only read (class-level members of base classes count too).</summary>
    public LuaTypeBuilder StaticReadOnly(params string[] names) => Declared(LuaMemberKind.StaticField, names);

    /// <summary>
    /// Field implemented by lambdas: a getter taking the instance (or nothing, for a class-level field)
    /// and an optional setter taking the instance (if any) and the value.
    /// </summary>
    public LuaTypeBuilder Property(string luaName, Delegate getter, Delegate? setter = null) => Declared(LuaMemberKind.Field, luaName);

    /// <summary>Constants (const fields, static read-only fields or static properties), read once at registration.</summary>
    public LuaTypeBuilder Const(params string[] names) => Declared(LuaMemberKind.Constant, names);

    /// <summary>A constant with an explicit value: string, boolean or number.</summary>
    public LuaTypeBuilder Const(string luaName, object value)
    {
        RequireNotDelegate();
        if (value is Enum e) value = Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture);
        if (value is not (string or bool or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal))
            throw new ArgumentException($"{Info.Name}.{luaName}: constants are strings, booleans or numbers, not {value?.GetType().Name ?? "null"}");
        var m = Member(luaName, LuaMemberKind.Constant);
        m.ValueType = value.GetType();
        m.ConstantValue = value;
        return this;
    }

    /// <summary>Every public constructor, reached as <c>host.Type.new(...)</c>.</summary>
    public LuaTypeBuilder Constructor() => Declared(LuaMemberKind.Constructor, "new");

    /// <summary>Construction through a factory lambda, reached as <c>host.Type.new(...)</c>.</summary>
    public LuaTypeBuilder Constructor(Delegate factory) => Declared(LuaMemberKind.Constructor, "new");

    /// <summary>
    /// A field of a value type's table. Fields are positional arguments of the constructor, in the
    /// order declared; <paramref name="defaultValue"/> applies when a script leaves one out.
    /// </summary>
    public LuaTypeBuilder ValueField(string luaName, string clrName, double? defaultValue = 0)
    {
        if (Info.Kind != LuaTypeKind.Value) throw new ArgumentException($"{Info.Name}: ValueField is for types registered with Value<T>");
        throw NotGenerated(luaName);
    }

    /// <summary>Members reachable only through <c>host.private(...)</c>.</summary>
    public LuaTypeBuilder Private(Action<LuaTypeBuilder> members)
    {
        members(new LuaTypeBuilder(_registry, Info, isPrivate: true));
        return this;
    }

    // The registrations the binding generator emits in place of the calls above: the same checks, the member's
    // compiled entries, and its description from the build, with no reflection.

    /// <summary>One overload of an operation or constructor found at build time (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedMethod(string luaName, LuaMemberKind kind, LuaGeneratedCall call)
    {
        RequireKind(kind);
        var m = Member(luaName, kind);
        // Overloads that only override or hide another one with the same parameters appear once.
        var types = Array.ConvertAll(call.Parameters, p => p.Type);
        if (!m.Calls.Exists(c => c.Impl == null && c.ParameterTypes.AsSpan().SequenceEqual(types)))
            m.Calls.Add(new CallSource(call, null));
        return this;
    }

    /// <summary>An operation, class-level operation or factory implemented by a lambda (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedLambda(string luaName, LuaMemberKind kind, Delegate impl, Type? selfType, LuaGeneratedCall call)
    {
        RequireKind(kind);
        if (kind == LuaMemberKind.Method && (selfType == null || !selfType.IsAssignableFrom(Clr) && !Clr.IsAssignableFrom(selfType)))
            throw new ArgumentException($"{Info.Name}.{luaName}: the first parameter of the lambda must be the instance ({Clr.Name})");
        if (kind == LuaMemberKind.Constructor && !Clr.IsAssignableFrom(call.ReturnType))
            throw new ArgumentException($"{Info.Name}: the factory must return a {Clr.Name}");
        Member(luaName, kind).Calls.Add(new CallSource(call, impl));
        return this;
    }

    /// <summary>A field or property found at build time, with its compiled accessors (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedField(string luaName, bool isStatic, Type valueType, LuaGeneratedMember getter, LuaGeneratedMember setter)
    {
        RequireClassOrValue();
        var m = Member(luaName, isStatic ? LuaMemberKind.StaticField : LuaMemberKind.Field);
        m.ValueType = valueType;
        m.Getter = new AccessorSource(null, getter);
        if (setter.IsSet) m.Setter = new AccessorSource(null, setter);
        return this;
    }

    /// <summary>A field implemented by lambdas, with their compiled entries (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedProperty(string luaName, Type valueType, Type? selfType, Delegate getter, LuaGeneratedMember getterEntry,
        Delegate? setter, LuaGeneratedMember setterEntry)
    {
        RequireClassOrValue();
        bool isStatic = selfType == null;
        var m = Member(luaName, isStatic ? LuaMemberKind.StaticField : LuaMemberKind.Field);
        m.ValueType = valueType;
        m.Getter = new AccessorSource(getter, getterEntry);
        if (setter != null) m.Setter = new AccessorSource(setter, setterEntry);
        return this;
    }

    /// <summary>A value field found at build time, with its compiled accessors (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedValueField<T>(string luaName, Type fieldType, double? defaultValue, ValueFieldReader<T> read, ValueFieldPusher<T> push)
        where T : struct
    {
        if (Info.Kind != LuaTypeKind.Value) throw new ArgumentException($"{Info.Name}: ValueField is for types registered with Value<T>");
        if (!IsIdentifier(luaName)) throw new ArgumentException($"{Info.Name}: value field name '{luaName}' must be a Lua identifier");
        if (Info.FindMember(luaName) != null) throw new ArgumentException($"{Info.Name}.{luaName} is registered twice");
        Info.AddValueField(new LuaMemberInfo(Info, luaName, LuaMemberKind.Field, false)
        {
            ValueType = fieldType,
            ValueFieldDefault = defaultValue,
            IsValueField = true,
        });
        if (Info.CodecBuilder is not ValueCodecBuilder<T> builder) Info.CodecBuilder = builder = new ValueCodecBuilder<T>();
        builder.Add(luaName, read, push);
        return this;
    }

    /// <summary>A declaration the generator did not replace: the kind of type forbids it, or the generator did not run.</summary>
    private LuaTypeBuilder Declared(LuaMemberKind kind, params string[] names)
    {
        if (kind is LuaMemberKind.Method or LuaMemberKind.Field) RequireClassOrValue();
        else RequireKind(kind == LuaMemberKind.StaticField || kind == LuaMemberKind.Constant ? LuaMemberKind.StaticMethod : kind);
        throw NotGenerated(names.FirstOrDefault() ?? "?");
    }

    private InvalidOperationException NotGenerated(string name) => new(
        $"{Info.Name}.{name}: this registration was compiled without the binding generator; a project that declares registry entries references GameShell.Scripting.Generators as an analyzer");

    /// <summary>The whole-table reader and pusher of a value type whose fields were declared in one chain (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedValueCodec<T>(string[] fieldNames, ValueReader<T> read, ValuePusher<T> push) where T : struct
    {
        if (Info.CodecBuilder is not ValueCodecBuilder<T> builder) Info.CodecBuilder = builder = new ValueCodecBuilder<T>();
        builder.Whole(fieldNames, read, push);
        return this;
    }

    private void RequireKind(LuaMemberKind kind)
    {
        if (kind == LuaMemberKind.Method) RequireClassOrValue();
        else if (kind == LuaMemberKind.StaticMethod) RequireNotDelegate();
        else if (Info.Kind != LuaTypeKind.Class) throw new ArgumentException($"{Info.Name}: only classes take Constructor(); value types are built from their fields");
    }

    private LuaMemberInfo Member(string luaName, LuaMemberKind kind)
    {
        _registry.EnsureOpen();
        if (string.IsNullOrEmpty(luaName)) throw new ArgumentException($"{Info.Name}: member names cannot be empty");
        bool instanceScope = kind is LuaMemberKind.Method or LuaMemberKind.Field;
        if (!instanceScope && kind != LuaMemberKind.Constructor && luaName == "new")
            throw new ArgumentException($"{Info.Name}.new is the constructor; a class-level member cannot take that name");
        foreach (var existing in Info.Members)
        {
            if (existing.Name != luaName) continue;
            bool sameScope = existing.IsInstance == instanceScope;
            if (!sameScope) continue;
            bool mergeable = existing.Kind == kind && existing.IsPrivate == _private
                && kind is LuaMemberKind.Method or LuaMemberKind.StaticMethod or LuaMemberKind.Constructor;
            if (mergeable) return existing;
            throw new ArgumentException($"{Info.Name}.{luaName} is registered twice");
        }
        var m = new LuaMemberInfo(Info, luaName, kind, _private);
        Info.Add(m);
        return m;
    }

    private void RequireClassOrValue()
    {
        if (Info.Kind is LuaTypeKind.Enum or LuaTypeKind.Delegate)
            throw new ArgumentException($"{Info.Name}: {Info.Kind} types take no instance members");
    }

    private void RequireNotDelegate()
    {
        if (Info.Kind == LuaTypeKind.Delegate) throw new ArgumentException($"{Info.Name}: callback types take no members");
    }

    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
