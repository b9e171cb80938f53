/*
 * Saves and restores objects through reflection over their public instance fields. FromJson looks
 * the type name up in the registry, creates an instance, names it and lets ReadFields fill it;
 * ToJson takes the name from the registry and passes the field values to WriteJson. ReadValue and
 * WriteValue support the same field types, so a new kind has to be added to both. The asset's own
 * name is not part of the JSON: the caller of FromJson supplies it.
 */
using System.Reflection;
using System.Text.Json;

namespace GameShell.Engine.Assets;

/// <summary>
/// An asset that is nothing but its public fields, stored as JSON: { "type": name, "fields": { field: value } }. The
/// type is looked up in a <see cref="DataAssetRegistry"/>, never loaded by name. Field kinds: bool, whole and real
/// numbers, strings, string arrays, and byte arrays (as Base64 text).
/// </summary>
public abstract class DataAsset : Asset
{
    /// <summary>
    /// The name starts empty because instances are created without arguments; FromJson assigns it
    /// before reading the fields.
    /// </summary>
    protected DataAsset() : base("") { }

    /// <summary>Reads a data asset; every fault is an <see cref="InvalidDataException"/> naming the asset and the field.</summary>
    public static DataAsset FromJson(string name, ReadOnlyMemory<byte> json, DataAssetRegistry? registry = null)
    {
        registry ??= DataAssetRegistry.Default;
        try
        {
            // Comments and trailing commas are tolerated, so hand-edited files may contain them.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                throw new InvalidDataException("a data asset is an object with a \"type\" text");
            if (!registry.TryGet(typeName.GetString()!, out var type))
                throw new InvalidDataException($"data asset type \"{typeName.GetString()}\" is not registered");
            // CreateInstance needs a public parameterless constructor on the registered type. Its
            // field initialisers run here, so a field absent from the JSON keeps its initial
            // value.
            var asset = (DataAsset)Activator.CreateInstance(type)!;
            asset.Name = name;
            if (root.TryGetProperty("fields", out var fields)) asset.ReadFields(fields);
            return asset;
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"data asset {name}: not valid JSON ({ex.Message})", ex);
        }
        catch (InvalidDataException ex) when (!ex.Message.StartsWith("data asset " + name + ":", StringComparison.Ordinal))
        {
            // The filter above lets a message that already starts with this asset's prefix through
            // unchanged, so the prefix is not added twice.
            throw new InvalidDataException($"data asset {name}: {ex.Message}", ex);
        }
    }

    /// <summary>The asset's serialised form, under its registered type name.</summary>
    public byte[] ToJson(DataAssetRegistry? registry = null)
    {
        string typeName = (registry ?? DataAssetRegistry.Default).NameOf(GetType())
            ?? throw new InvalidOperationException($"{GetType().Name} is not a registered data asset type");
        // The sequence is lazy: each field is read when WriteJson reaches it.
        return WriteJson(typeName, FieldsOf(GetType()).Select(f => new KeyValuePair<string, object?>(f.Name, f.GetValue(this))));
    }

    /// <summary>The serialised form of a data asset of <paramref name="typeName"/> with these field values (for tools without the type).</summary>
    public static byte[] WriteJson(string typeName, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, which flushes it, before the
        // stream is copied into the result.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("type", typeName);
            w.WriteStartObject("fields");
            foreach (var (name, value) in fields)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // The choice goes by the runtime type of the value, not the declared field type. Numbers
        // must be finite, since Utf8JsonWriter throws on NaN and infinity.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(f); break;
            case double d: w.WriteNumberValue(d); break;
            case string s: w.WriteStringValue(s); break;
            case byte[] bytes: w.WriteBase64StringValue(bytes); break;
            case string[] texts:
                w.WriteStartArray();
                foreach (var t in texts) w.WriteStringValue(t);
                w.WriteEndArray();
                break;
            default: throw new InvalidOperationException($"a data asset field cannot hold a {value.GetType().Name}");
        }
    }

    private void ReadFields(JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"fields\" is not an object");
        // Names match by exact case, so "speed" does not fill a field called Speed.
        var known = FieldsOf(GetType()).ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var property in fields.EnumerateObject())
        {
            // An unknown name is an error rather than skipped, so renaming or removing a field
            // makes files that still use the old name fail to load.
            if (!known.TryGetValue(property.Name, out var field)) throw new InvalidDataException($"{GetType().Name} has no field \"{property.Name}\"");
            try
            {
                field.SetValue(this, ReadValue(property.Value, field.FieldType));
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // The JsonElement getters throw InvalidOperationException for the wrong kind of
                // value and FormatException for one that does not fit, such as 1.5 or 3000000000
                // for an int. Both end up here and gain the field's name.
                throw new InvalidDataException($"field \"{property.Name}\": not a {field.FieldType.Name} ({ex.Message})", ex);
            }
        }
    }

    private static object? ReadValue(JsonElement value, Type type)
    {
        // Null is accepted for strings and arrays, but a number or bool field cannot hold it; that
        // throw is turned into an error naming the field by ReadFields.
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw new InvalidOperationException("null for a value") : null;
        if (type == typeof(bool)) return value.GetBoolean();
        if (type == typeof(int)) return value.GetInt32();
        if (type == typeof(long)) return value.GetInt64();
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(double)) return value.GetDouble();
        if (type == typeof(string)) return value.GetString();
        if (type == typeof(byte[])) return value.GetBytesFromBase64();
        // A null entry fails the whole array, so loaded string arrays contain no nulls.
        if (type == typeof(string[])) return value.EnumerateArray().Select(e => e.GetString() ?? throw new InvalidOperationException("null in a text list")).ToArray();
        throw new InvalidOperationException($"fields of type {type.Name} are not serialisable");
    }

    /// <summary>
    /// Reflection does not promise an order for fields. Sorting by metadata token follows
    /// declaration order within a class, which keeps the written JSON stable. Inherited public
    /// fields are included; properties such as Name are not.
    /// </summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken);
}
