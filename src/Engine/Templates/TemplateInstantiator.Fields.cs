/*
 * Turns the "fields" object of a template component into values on a live component. Each JSON
 * property is matched to a field or property by reflection, its value is converted to that
 * member's type, and arrays, lists and dictionaries convert their elements through the same path.
 * References are looked up among the template's own instantiated roots, so their target objects
 * and components must exist before the fields are applied. Bad names and values throw a
 * TemplateException that carries the place inside the template, while an unavailable asset only
 * adds a warning and yields null.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using GameShell.Engine.Core;

namespace GameShell.Engine.Templates;

public sealed partial class TemplateInstantiator
{
    /// <summary>
    /// Shared by all instantiators. A failed lookup is cached as null too, so reflection is not
    /// repeated for the same type and name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>Teaches the current context's <see cref="ComponentRegistry.Default"/> templates to read a value type they cannot read on their own.</summary>
    public static void RegisterConverter(Type type, Func<JsonElement, object?> convert) => ComponentRegistry.Default.RegisterConverter(type, convert);

    /// <summary>
    /// Members are set in document order, so a repeated name ends with its last value, and a
    /// failure leaves the earlier ones already set.
    /// </summary>
    private void ApplyFields(Component component, JsonElement fields, string path)
    {
        foreach (var field in fields.EnumerateObject())
        {
            var member = FindMember(component.GetType(), field.Name)
                ?? throw Fail(path, $"{component.GetType().Name} has no field '{field.Name}'");
            // The place grows with nesting: element 2 of a list field "items" is reported as
            // path.items[2].
            string where = path + "." + field.Name;
            switch (member)
            {
                case FieldInfo f: f.SetValue(component, ConvertValue(field.Value, f.FieldType, where)); break;
                case PropertyInfo p: p.SetValue(component, ConvertValue(field.Value, p.PropertyType, where)); break;
            }
        }
    }

    /// <summary>
    /// Searches from the most derived type upwards. Within one type an exact-case match beats a
    /// case-insensitive one, and a field beats a property. The type level comes first: for "speed",
    /// a derived "Speed" wins over a base "speed".
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name) => Members.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
            {
                // DeclaredOnly with the walk over base types is what reaches private base fields,
                // which reflection does not return for a derived type. Readonly fields are passed
                // over.
                var field = cur.GetFields(flags | BindingFlags.DeclaredOnly).FirstOrDefault(f => !f.IsInitOnly && f.Name.Equals(n, comparison));
                if (field is not null) return field;
                var prop = cur.GetProperties(flags | BindingFlags.DeclaredOnly).FirstOrDefault(p => p.CanWrite && p.GetIndexParameters().Length == 0 && p.Name.Equals(n, comparison));
                if (prop is not null) return prop;
            }
        }
        return null;
    });

    private object? ConvertValue(JsonElement v, Type type, string where)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // JSON null is settled before any converter is asked: a plain value type gets its default
        // (0 for an int), a reference or nullable type gets null.
        if (v.ValueKind == JsonValueKind.Null)
            return type.IsValueType && underlying is null ? Activator.CreateInstance(type) : null;
        type = underlying ?? type;
        // This instantiator's registry goes first and the default one fills the gaps. A converter
        // also comes before the "ref" and "asset" forms, so it receives such objects raw, and its
        // exceptions are not wrapped below.
        if (_registry.TryGetConverter(type, out var custom) || (_registry != ComponentRegistry.Default && ComponentRegistry.Default.TryGetConverter(type, out custom))) return custom(v);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var refPath)) return ResolveRef(refPath, v, type, where);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var assetPath)) return ResolveAsset(assetPath, v, type, where);
        try
        {
            // Non-string values are kept as their JSON text, so 12 becomes "12" and true becomes
            // "true".
            if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            if (type == typeof(bool)) return v.GetBoolean();
            // Names match in any case; a number is taken as the underlying value without checking
            // that the enum defines it.
            if (type.IsEnum) return v.ValueKind == JsonValueKind.String ? Enum.Parse(type, v.GetString()!, ignoreCase: true) : Enum.ToObject(type, v.GetInt64());
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(long)) return v.GetInt64();
            if (type == typeof(float)) return v.GetSingle();
            if (type == typeof(double)) return v.GetDouble();
            if (type == typeof(byte)) return v.GetByte();
            if (type == typeof(short)) return v.GetInt16();
            if (type == typeof(Vector2)) { var f = Floats(v, 2, where); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Floats(v, 3, where); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Floats(v, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
            // Components are in x, y, z, w order and scaled to unit length: [0, 0, 0, 2] becomes
            // (0, 0, 0, 1).
            if (type == typeof(Quaternion)) { var f = Floats(v, 4, where); return Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])); }
            if (type.IsArray) return ReadArray(v, type.GetElementType()!, where);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, type, where);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
                return ReadDictionary(v, type, where);
            if (type.IsValueType && v.ValueKind == JsonValueKind.Array) return FromFloatConstructor(v, type, where);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // A TemplateException from a nested element does not match the filter, so it passes
            // through with its more precise place.
            throw new TemplateException($"template {_doc.Name}: {where}: cannot read {v.GetRawText()} as {type.Name} ({ex.Message})", ex);
        }
        throw Fail(where, $"cannot read {v.ValueKind} as {type.Name}");
    }

    private float[] Floats(JsonElement v, int count, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Fail(where, $"expected an array of {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray()) result[i++] = item.GetSingle();
        return result;
    }

    private object FromFloatConstructor(JsonElement v, Type type, string where)
    {
        int n = v.GetArrayLength();
        // Takes the first public constructor with exactly n parameters, all float, so [1, 0, 0, 1]
        // needs a four-float one.
        var ctor = type.GetConstructors().FirstOrDefault(c => c.GetParameters() is { } ps && ps.Length == n && ps.All(p => p.ParameterType == typeof(float)))
            ?? throw Fail(where, $"{type.Name} cannot be made from {n} numbers");
        return ctor.Invoke(Floats(v, n, where).Cast<object>().ToArray());
    }

    private Array ReadArray(JsonElement v, Type element, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(where, "expected an array");
        var array = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray()) { array.SetValue(ConvertValue(item, element, $"{where}[{i}]"), i); i++; }
        return array;
    }

    private IList ReadList(JsonElement v, Type listType, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fail(where, "expected an array");
        var element = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        foreach (var item in v.EnumerateArray()) list.Add(ConvertValue(item, element, $"{where}[{i++}]"));
        return list;
    }

    private IDictionary ReadDictionary(JsonElement v, Type dictType, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Fail(where, "expected an object");
        var valueType = dictType.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(dictType)!;
        // Assigning through the indexer lets a repeated key overwrite the earlier entry, where Add
        // would throw.
        foreach (var p in v.EnumerateObject()) dict[p.Name] = ConvertValue(p.Value, valueType, $"{where}.{p.Name}");
        return dict;
    }

    private object? ResolveRef(JsonElement refPath, JsonElement v, Type type, string where)
    {
        if (refPath.ValueKind != JsonValueKind.String) throw Fail(where, "\"ref\" must be a path string");
        string path = refPath.GetString()!;
        var target = FindInTemplate(path) ?? throw Fail(where, $"no object '{path}' in the template");
        // An object field takes the target itself, so any "component" entry is ignored.
        if (type == typeof(SceneObject)) return target;
        Type wanted = type;
        // Without "component" the field's own type decides which component is fetched.
        if (v.TryGetProperty("component", out var compName) && compName.ValueKind == JsonValueKind.String)
        {
            string name = compName.GetString()!;
            if (!_registry.TryGet(name, out wanted!) && !TryEngineType(name, out wanted!)) throw Fail(where, $"unknown component type '{name}'");
        }
        // Interfaces are let through because a component may implement one.
        if (!typeof(Component).IsAssignableFrom(wanted) && !wanted.IsInterface) throw Fail(where, $"a reference cannot fill a {type.Name}");
        var component = target.GetComponent(wanted) ?? throw Fail(where, $"'{path}' has no {wanted.Name}");
        // Needed because "component" can name a type unrelated to the field's.
        if (!type.IsInstanceOfType(component)) throw Fail(where, $"{wanted.Name} of '{path}' is not a {type.Name}");
        return component;
    }

    private static bool TryEngineType(string name, out Type type)
    {
        type = name switch { "Transform" => typeof(Transform), "UiRect" => typeof(UiRect), _ => null! };
        return type is not null;
    }

    private SceneObject? FindInTemplate(string path)
    {
        if (_roots.Count == 0) return null;
        // With a single root, paths start below it and "" is the root itself.
        if (_doc.Roots.Length == 1) return path.Length == 0 ? _roots[0] : _roots[0].Find(path);
        // With several roots the first segment picks the root by name, the first match winning:
        // "A/B/C" finds "B/C" under "A", and "A" alone is that root.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        var root = _roots.FirstOrDefault(r => r.Name == rootName);
        return root is null ? null : slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    private object? ResolveAsset(JsonElement assetPath, JsonElement v, Type type, string where)
    {
        if (assetPath.ValueKind != JsonValueKind.String) throw Fail(where, "\"asset\" must be a package path string");
        string path = assetPath.GetString()!;
        string? sub = v.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        // Having no resolver counts the same as an asset that is not available.
        var asset = _assets?.Resolve(path, sub, type);
        if (asset is null)
        {
            _warnings.Add($"template {_doc.Name}: {where}: asset {path}{(sub is null ? "" : "#" + sub)} is not available");
            return null;
        }
        // Unlike a missing asset, one of the wrong type stops with an exception.
        if (!type.IsInstanceOfType(asset)) throw Fail(where, $"asset {path} is a {asset.GetType().Name}, not a {type.Name}");
        return asset;
    }
}
