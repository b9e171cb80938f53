/*
 * Holds the hash as two 64-bit halves and converts it from digest bytes or hexadecimal text and
 * back to text. Bytes, digits and halves share one order, so a digest and its printed form give
 * equal values.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace GameShell.Engine.Bundles;

/// <summary>A 128-bit content hash, written as 32 lower-case hexadecimal digits (most significant first).</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public static Hash128 Zero => default;

    public bool IsZero => High == 0 && Low == 0;

    /// <summary>The hash held in 16 bytes in reading order, as an MD5 digest is.</summary>
    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16) throw new ArgumentException($"a 128-bit hash has 16 bytes, not {bytes.Length}", nameof(bytes));
        // Big-endian reads keep the byte order visible in the text: a digest that starts 01 02
        // prints as "0102...".
        return new Hash128(BinaryPrimitives.ReadUInt64BigEndian(bytes), BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = default;
        if (text is null || text.Length != 32) return false;
        // This style admits digits of either case but no sign, spaces or "0x" prefix. Digits
        // ending in 1 in the first half and 2 in the second, zeros elsewhere, give High 1 and Low
        // 2.
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low)) return false;
        hash = new Hash128(high, low);
        return true;
    }

    public static Hash128 Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"\"{text}\" is not 32 hexadecimal digits");

    /// <summary>
    /// The x16 format pads with zeros; without it a small half would shorten the text and TryParse
    /// would reject it.
    /// </summary>
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
