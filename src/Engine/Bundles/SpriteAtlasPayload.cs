/*
 * Packs an atlas image and its sprite table into one payload and rebuilds the atlas from it.
 * Encode writes what it is given, while the checks on image, table and sprite bounds happen in
 * Decode. Decoding splits the payload at the stored table length, reads the image size from the
 * PNG header, parses the table into regions, then turns each region into a sprite bound to the
 * shared texture. Bad content surfaces as InvalidDataException naming the atlas or carrying the
 * underlying message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using GameShell.Engine.Assets;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Bundles;

/// <summary>
/// The stored form of a sprite atlas: uint32 LE byte length N of a UTF-8 JSON table
/// <c>{ "sprites": [ { "name": "panel", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "pixelsPerUnit": 100 } ] }</c>,
/// the N bytes of that table, then the atlas PNG to the end of the payload.
/// </summary>
public static class SpriteAtlasPayload
{
    public static byte[] Encode(ReadOnlySpan<byte> png, IEnumerable<SpriteRegion> sprites)
    {
        using var table = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered JSON; the table length
        // read afterwards would otherwise be too small.
        using (var json = new Utf8JsonWriter(table))
        {
            json.WriteStartObject();
            json.WriteStartArray("sprites");
            foreach (var s in sprites)
            {
                json.WriteStartObject();
                json.WriteString("name", s.Name);
                WriteNumbers(json, "rect", s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);
                WriteNumbers(json, "pivot", s.Pivot.X, s.Pivot.Y);
                json.WriteNumber("pixelsPerUnit", s.PixelsPerUnit);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        var payload = new byte[4 + table.Length + png.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(payload, (uint)table.Length);
        // The stream's buffer can be larger than what was written, so only the first Length bytes
        // are taken.
        table.GetBuffer().AsSpan(0, (int)table.Length).CopyTo(payload.AsSpan(4));
        png.CopyTo(payload.AsSpan(4 + (int)table.Length));
        return payload;
    }

    /// <summary>An atlas over the payload; the texture stays encoded until first drawn.</summary>
    /// <exception cref="InvalidDataException">The payload is not of the stored form, or a sprite lies outside the texture.</exception>
    public static SpriteAtlas Decode(string name, ReadOnlyMemory<byte> payload)
    {
        string what = $"sprite atlas {name}";
        if (payload.Length < 4) throw new InvalidDataException($"{what}: payload of {payload.Length} bytes is too short");
        uint tableLength = BinaryPrimitives.ReadUInt32LittleEndian(payload.Span);
        // The comparison is made as long, so a huge stored length cannot turn negative. In a
        // 100-byte payload the table may take at most 96 bytes; passing this also makes the int
        // casts below fit.
        if (tableLength > payload.Length - 4) throw new InvalidDataException($"{what}: sprite table of {tableLength} bytes runs past the payload");
        // A slice over the same memory, not a copy of the image.
        var png = payload[(4 + (int)tableLength)..];
        // Only the header is needed here: the size is enough to check the sprites without decoding
        // pixels.
        if (!PngHeader.TryReadSize(png.Span, out int width, out int height)) throw new InvalidDataException($"{what}: the texture is not a PNG");
        var texture = new Texture(name, png);
        var sprites = ReadTable(payload.Slice(4, (int)tableLength), what)
            .Select(r => ToSprite(r, texture, width, height, what))
            .ToList();
        try { return new SpriteAtlas(name, texture, sprites); }
        catch (ArgumentException ex) { throw new InvalidDataException(ex.Message, ex); }
    }

    private static Sprite ToSprite(SpriteRegion region, Texture texture, int width, int height, string what)
    {
        var r = region.Rect;
        // Edges may touch the border: on a texture 256 wide, XMax 256 passes and 257 fails. The
        // negated comparison also refuses a NaN scale, which "<= 0" would let through.
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.XMax > width || r.YMax > height || !(region.PixelsPerUnit > 0))
            throw new InvalidDataException($"{what}: sprite {region.Name} at {r} does not fit the {width}x{height} texture");
        return new Sprite(region.Name, texture, r, region.Pivot, region.PixelsPerUnit);
    }

    private static List<SpriteRegion> ReadTable(ReadOnlyMemory<byte> table, string what)
    {
        try
        {
            // Elements are valid only until the document is disposed, so their values are copied
            // into regions before returning.
            using var document = JsonDocument.Parse(table);
            var list = new List<SpriteRegion>();
            foreach (var s in document.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var rect = Numbers(s.GetProperty("rect"), 4);
                var pivot = Numbers(s.GetProperty("pivot"), 2);
                list.Add(new SpriteRegion(s.GetProperty("name").GetString() ?? throw new InvalidDataException("a sprite has no name"),
                    new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]), s.GetProperty("pixelsPerUnit").GetSingle()));
            }
            return list;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"{what}: bad sprite table ({ex.Message})", ex);
        }
    }

    private static float[] Numbers(JsonElement array, int count)
    {
        var values = array.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // The finite check matters because a JSON number too large for a float can read as
        // infinity. A rect with three numbers or five is refused, not padded or cut.
        return values.Length == count && values.All(float.IsFinite) ? values : throw new InvalidDataException($"expected {count} finite numbers, found {array}");
    }

    private static void WriteNumbers(Utf8JsonWriter json, string member, params ReadOnlySpan<float> values)
    {
        json.WriteStartArray(member);
        // The writer throws ArgumentException on NaN or infinity, so such a region fails at
        // encoding.
        foreach (float v in values) json.WriteNumberValue(v);
        json.WriteEndArray();
    }
}
