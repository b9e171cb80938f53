using System.Reflection;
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

    private BindingFlags Flags(bool isStatic) =>
        (isStatic ? BindingFlags.Static : BindingFlags.Instance) | BindingFlags.Public
        | (_private ? BindingFlags.NonPublic : 0);

    /// <summary>Instance operations, called <c>obj:name(...)</c>; every overload of each name.</summary>
    public LuaTypeBuilder Method(params string[] names)
    {
        foreach (var n in names) MethodAs(n, n);
        return this;
    }

    public LuaTypeBuilder MethodAs(string luaName, string clrName) => AddMethods(luaName, clrName, isStatic: false);

    /// <summary>Instance operation implemented by a lambda whose first parameter is the instance.</summary>
    public LuaTypeBuilder Method(string luaName, Delegate impl)
    {
        RequireClassOrValue();
        var ps = impl.Method.GetParameters();
        if (ps.Length == 0 || !ps[0].ParameterType.IsAssignableFrom(Clr) && !Clr.IsAssignableFrom(ps[0].ParameterType))
            throw new ArgumentException($"{Info.Name}.{luaName}: the first parameter of the lambda must be the instance ({Clr.Name})");
        Member(luaName, LuaMemberKind.Method).Calls.Add(new CallSource(impl.Method, impl, true, ps[0].ParameterType));
        return this;
    }

    /// <summary>Class-level operations, called <c>host.Type.name(...)</c>; every overload of each name.</summary>
    public LuaTypeBuilder Static(params string[] names)
    {
        foreach (var n in names) StaticAs(n, n);
        return this;
    }

    public LuaTypeBuilder StaticAs(string luaName, string clrName) => AddMethods(luaName, clrName, isStatic: true);

    /// <summary>Class-level operation implemented by a lambda.</summary>
    public LuaTypeBuilder Static(string luaName, Delegate impl)
    {
        RequireNotDelegate();
        Member(luaName, LuaMemberKind.StaticMethod).Calls.Add(new CallSource(impl.Method, impl, false, Clr));
        return this;
    }

    /// <summary>Instance fields or properties scripts read and write.</summary>
    public LuaTypeBuilder Field(params string[] names)
    {
        foreach (var n in names) AddField(n, isStatic: false, writable: true);
        return this;
    }

    /// <summary>Instance fields or properties scripts only read.</summary>
    public LuaTypeBuilder ReadOnly(params string[] names)
    {
        foreach (var n in names) AddField(n, isStatic: false, writable: false);
        return this;
    }

    /// <summary>Class-level fields or properties scripts read and write.</summary>
    public LuaTypeBuilder StaticField(params string[] names)
    {
        foreach (var n in names) AddField(n, isStatic: true, writable: true);
        return this;
    }

    /// <summary>Class-level fields or properties scripts only read.</summary>
    public LuaTypeBuilder StaticReadOnly(params string[] names)
    {
        foreach (var n in names) AddField(n, isStatic: true, writable: false);
        return this;
    }

    /// <summary>
    /// Field implemented by lambdas: a getter taking the instance (or nothing, for a class-level field)
    /// and an optional setter taking the instance (if any) and the value.
    /// </summary>
    public LuaTypeBuilder Property(string luaName, Delegate getter, Delegate? setter = null)
    {
        RequireClassOrValue();
        var gp = getter.Method.GetParameters();
        bool isStatic = gp.Length == 0;
        var valueType = getter.Method.ReturnType;
        if (gp.Length > 1 || valueType == typeof(void))
            throw new ArgumentException($"{Info.Name}.{luaName}: a getter takes the instance or nothing and returns the value");
        var selfType = isStatic ? Clr : gp[0].ParameterType;
        var m = Member(luaName, isStatic ? LuaMemberKind.StaticField : LuaMemberKind.Field);
        m.ValueType = valueType;
        m.Getter = new AccessorSource(null, getter, !isStatic, selfType, valueType, isSetter: false);
        if (setter != null)
        {
            var sp = setter.Method.GetParameters();
            if (sp.Length != (isStatic ? 1 : 2) || sp[^1].ParameterType != valueType)
                throw new ArgumentException($"{Info.Name}.{luaName}: the setter must take {(isStatic ? "" : "the instance and ")}a {valueType.Name}");
            m.Setter = new AccessorSource(null, setter, !isStatic, selfType, valueType, isSetter: true);
        }
        return this;
    }

    /// <summary>Constants (const fields, static read-only fields or static properties), read once now.</summary>
    public LuaTypeBuilder Const(params string[] names)
    {
        foreach (var n in names)
        {
            var f = Clr.GetField(n, Flags(true));
            object? value;
            if (f != null) value = f.IsLiteral ? f.GetRawConstantValue() : f.GetValue(null);
            else if (Clr.GetProperty(n, Flags(true)) is { CanRead: true } p) value = p.GetValue(null);
            else throw NotFound(n, "constant");
            Const(n, value!);
        }
        return this;
    }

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
    public LuaTypeBuilder Constructor()
    {
        if (Info.Kind != LuaTypeKind.Class) throw new ArgumentException($"{Info.Name}: only classes take Constructor(); value types are built from their fields");
        var ctors = Clr.GetConstructors(BindingFlags.Public | BindingFlags.Instance | (_private ? BindingFlags.NonPublic : 0));
        if (ctors.Length == 0) throw NotFound(".ctor", "constructor");
        var m = Member("new", LuaMemberKind.Constructor);
        foreach (var c in ctors) m.Calls.Add(new CallSource(c, null, false, Clr));
        return this;
    }

    /// <summary>Construction through a factory lambda, reached as <c>host.Type.new(...)</c>.</summary>
    public LuaTypeBuilder Constructor(Delegate factory)
    {
        if (Info.Kind != LuaTypeKind.Class) throw new ArgumentException($"{Info.Name}: only classes take Constructor()");
        if (!Clr.IsAssignableFrom(factory.Method.ReturnType)) throw new ArgumentException($"{Info.Name}: the factory must return a {Clr.Name}");
        Member("new", LuaMemberKind.Constructor).Calls.Add(new CallSource(factory.Method, factory, false, Clr));
        return this;
    }

    /// <summary>
    /// A field of a value type's table. Fields are positional arguments of the constructor, in the
    /// order declared; <paramref name="defaultValue"/> applies when a script leaves one out.
    /// </summary>
    public LuaTypeBuilder ValueField(string luaName, string clrName, double? defaultValue = 0)
    {
        if (Info.Kind != LuaTypeKind.Value) throw new ArgumentException($"{Info.Name}: ValueField is for types registered with Value<T>");
        if (!IsIdentifier(luaName)) throw new ArgumentException($"{Info.Name}: value field name '{luaName}' must be a Lua identifier");
        MemberInfo member = (MemberInfo?)Clr.GetField(clrName, BindingFlags.Public | BindingFlags.Instance)
            ?? Clr.GetProperty(clrName, BindingFlags.Public | BindingFlags.Instance) ?? throw NotFound(clrName, "field");
        var type = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        if (member is PropertyInfo { CanWrite: false }) throw new ArgumentException($"{Info.Name}.{clrName}: a value field needs a setter");
        if (Info.FindMember(luaName) != null) throw new ArgumentException($"{Info.Name}.{luaName} is registered twice");
        var m = new LuaMemberInfo(Info, luaName, LuaMemberKind.Field, false)
        {
            ValueType = type,
            ValueMember = member,
            ValueFieldDefault = defaultValue,
        };
        Info.AddValueField(m);
        return this;
    }

    /// <summary>Members reachable only through <c>host.private(...)</c>.</summary>
    public LuaTypeBuilder Private(Action<LuaTypeBuilder> members)
    {
        members(new LuaTypeBuilder(_registry, Info, isPrivate: true));
        return this;
    }

    /// <summary>Pairs build-time bindings with the overloads just registered under <paramref name="luaName"/> (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedCalls(string luaName, LuaMemberKind kind, params LuaGeneratedCall[] calls)
    {
        var m = GeneratedMember(luaName, kind);
        foreach (var g in calls)
        {
            var c = m.Calls.Find(c => c.Impl == null && !c.Generated.IsSet && SameTypes(c.ScriptParams, g.Parameters))
                ?? throw new InvalidOperationException($"{Info.Name}.{luaName}: the generated binding names an overload the registry did not find; rebuild");
            c.Generated = g.Member;
        }
        return this;
    }

    /// <summary>Gives the lambda just registered under <paramref name="luaName"/> its build-time binding (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedLambda(string luaName, LuaMemberKind kind, LuaGeneratedMember member)
    {
        var m = GeneratedMember(luaName, kind);
        m.Calls[^1].Generated = member;
        return this;
    }

    /// <summary>Gives the field or property just registered under <paramref name="luaName"/> its build-time accessors (generated code only).</summary>
    [System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
    public LuaTypeBuilder GeneratedAccessor(string luaName, bool isStatic, LuaGeneratedMember getter, LuaGeneratedMember setter)
    {
        var m = GeneratedMember(luaName, isStatic ? LuaMemberKind.StaticField : LuaMemberKind.Field);
        m.Getter!.Generated = getter;
        if (m.Setter != null) m.Setter.Generated = setter;
        return this;
    }

    private LuaMemberInfo GeneratedMember(string luaName, LuaMemberKind kind) =>
        Info.Members.FirstOrDefault(m => m.Name == luaName && m.Kind == kind && m.IsPrivate == _private)
        ?? throw new InvalidOperationException($"{Info.Name}.{luaName}: the generated binding names a member the registry does not hold; rebuild");

    private static bool SameTypes(ParameterInfo[] ps, Type[] types)
    {
        if (ps.Length != types.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            if ((t.IsByRef ? t.GetElementType() : t) != types[i]) return false;
        }
        return true;
    }

    private LuaTypeBuilder AddMethods(string luaName, string clrName, bool isStatic)
    {
        if (isStatic) RequireNotDelegate();
        else RequireClassOrValue();
        var found = Clr.GetMethods(Flags(isStatic))
            .Where(m => m.Name == clrName && !m.IsGenericMethodDefinition && !m.IsSpecialName)
            .ToList();
        if (found.Count == 0) throw NotFound(clrName, isStatic ? "class-level operation" : "operation");
        var member = Member(luaName, isStatic ? LuaMemberKind.StaticMethod : LuaMemberKind.Method);
        // Overloads that only override or hide another one with the same parameters appear once.
        foreach (var m in found.OrderByDescending(m => Depth(m.DeclaringType)))
        {
            if (member.Calls.Any(c => SameParameters(c.Method, m))) continue;
            member.Calls.Add(new CallSource(m, null, !isStatic, Clr));
        }
        return this;
    }

    private void AddField(string name, bool isStatic, bool writable)
    {
        RequireClassOrValue();
        // Class-level members of base classes count too (a singleton base's Instance).
        var flags = Flags(isStatic) | (isStatic ? BindingFlags.FlattenHierarchy : 0);
        var field = Clr.GetField(name, flags);
        var prop = field == null ? Clr.GetProperty(name, flags) : null;
        if (field == null && (prop == null || prop.GetIndexParameters().Length > 0))
            throw NotFound(name, isStatic ? "class-level field or property" : "field or property");
        Type type;
        if (field != null)
        {
            if (field.IsLiteral) throw new ArgumentException($"{Info.Name}.{name} is a const; register it with Const");
            if (writable && field.IsInitOnly) throw new ArgumentException($"{Info.Name}.{name} is read-only in the host; register it with ReadOnly");
            type = field.FieldType;
        }
        else
        {
            if (prop!.GetMethod == null) throw new ArgumentException($"{Info.Name}.{name} has no getter");
            var setter = prop.GetSetMethod(nonPublic: _private);
            if (writable && setter == null) throw new ArgumentException($"{Info.Name}.{name} has no public setter; register it with ReadOnly");
            type = prop.PropertyType;
        }
        if (!isStatic && Info.Kind == LuaTypeKind.Value && writable)
            throw new ArgumentException($"{Info.Name}.{name}: value types travel as tables; declare writable fields with ValueField");
        var m = Member(name, isStatic ? LuaMemberKind.StaticField : LuaMemberKind.Field);
        m.ValueType = type;
        MemberInfo mi = (MemberInfo?)field ?? prop!;
        m.Getter = new AccessorSource(mi, null, !isStatic, Clr, type, isSetter: false);
        if (writable) m.Setter = new AccessorSource(mi, null, !isStatic, Clr, type, isSetter: true);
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

    private ArgumentException NotFound(string name, string what) =>
        new($"{Info.Name}: no {(_private ? "" : "public ")}{what} named '{name}' on {Clr.FullName}");

    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t != null; t = t.BaseType) d++;
        return d;
    }

    private static bool SameParameters(System.Reflection.MethodBase a, System.Reflection.MethodBase b) =>
        a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));

    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsAsciiLetter(s[0]) || s[0] == '_') && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
