/*
 * Callers open a document with Parse, take its root through RootObject, then read members with the
 * typed helpers. Require and OptionalNumber both go through TryGet, so absence and wrong kind are
 * judged in one place, and Vector reads each component through Number. The what text passed down
 * becomes the prefix of each error message. The caller disposes the document, and elements taken
 * from it are unusable after that.
 */
using System.Numerics;
using System.Text.Json;

namespace GameShell.Engine.Assets;

/// <summary>Small typed readers over JSON asset documents; every fault becomes an <see cref="InvalidDataException"/> naming the member.</summary>
internal static class JsonReading
{
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string what, JsonDocumentOptions options = default)
    {
        // The JSON parser rejects a byte order mark, so its three UTF-8 bytes are cut off first.
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try { return JsonDocument.Parse(utf8, options); }
        catch (JsonException ex) { throw new InvalidDataException($"{what}: not valid JSON ({ex.Message})", ex); }
    }

    public static JsonElement RootObject(JsonDocument document, string what)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{what}: the document is {root.ValueKind}, not an object");
        return root;
    }

    /// <summary>
    /// Returns false for an absent member and for an explicit null alike; a member of another kind
    /// throws rather than returning false.
    /// </summary>
    public static bool TryGet(JsonElement obj, string member, JsonValueKind kind, string what, out JsonElement value)
    {
        if (!obj.TryGetProperty(member, out value) || value.ValueKind == JsonValueKind.Null) return false;
        if (value.ValueKind != kind) throw new InvalidDataException($"{what}: \"{member}\" is {value.ValueKind}, expected {kind}");
        return true;
    }

    public static JsonElement Require(JsonElement obj, string member, JsonValueKind kind, string what) =>
        TryGet(obj, member, kind, what, out var value) ? value : throw new InvalidDataException($"{what}: \"{member}\" is missing");

    public static string RequireString(JsonElement obj, string member, string what) => Require(obj, member, JsonValueKind.String, what).GetString()!;

    public static float Number(JsonElement value, string what)
    {
        // The kind is tested first because TryGetDouble throws on a non-number. A literal such as
        // 1e999 can parse as infinity, which IsFinite turns away.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new InvalidDataException($"{what}: {value.ValueKind} is not a number");
        return (float)d;
    }

    public static float OptionalNumber(JsonElement obj, string member, float fallback, string what) =>
        TryGet(obj, member, JsonValueKind.Number, what, out var value) ? Number(value, $"{what} \"{member}\"") : fallback;

    /// <summary>An array of exactly <paramref name="count"/> numbers as a vector (unused components zero).</summary>
    public static Vector4 Vector(JsonElement value, int count, string what)
    {
        // The exact length check also bounds the writes below: count must not exceed 4, the size
        // of parts.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new InvalidDataException($"{what}: expected an array of {count} numbers");
        Span<float> parts = stackalloc float[4];
        int i = 0;
        foreach (var item in value.EnumerateArray()) parts[i++] = Number(item, what);
        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }
}
