/*
 * Holds a colour as four floats and converts it to and from bytes, packed integers, hex text and
 * vectors. Parsing runs from text to a packed 0xRRGGBBAA value, then to bytes, then to floats;
 * writing goes back through ToByte, which is where channels are clamped and rounded. Arithmetic
 * leaves channels unclamped, so sums may pass 1 and differences may fall below 0 until then. Bytes
 * are scaled straight by 255, with no gamma conversion.
 */
using System.Globalization;
using System.Numerics;

namespace GameShell.Engine.Mathematics;

/// <summary>A linear RGBA colour with float channels, usually 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    /// <summary>
    /// Alpha is opaque only through this default argument; default(Color) has alpha 0 and so equals
    /// Clear.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    /// <summary>
    /// Not pure red plus green: the channels are 255, 235 and 4 over 255, so ToHex gives #FFEB04FF.
    /// </summary>
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Interpolates with <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0.2 to 0.6 at t = 1.5 a channel becomes 0.8.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a packed 0xRRGGBBAA value.</summary>
    public static Color FromRgba32(uint rgba) =>
        FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>Packed 0xRRGGBBAA; channels are clamped to 0..1 and rounded.</summary>
    public readonly uint ToRgba32() =>
        ((uint)ToByte(R) << 24) | ((uint)ToByte(G) << 16) | ((uint)ToByte(B) << 8) | ToByte(A);

    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA", the "#" optional; alpha defaults to opaque.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Every failure path leaves transparent black in the out value, so callers must test the
        // result.
        color = default;
        if (text is null) return false;
        var hex = text.AsSpan().Trim();
        if (hex.StartsWith("#")) hex = hex[1..];
        // The specifier admits digits only, so a "0x" prefix or a space after the "#" fails here.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        switch (hex.Length)
        {
            // "#F80" parses to 0xF80, expands to 0xFF8800 and becomes 0xFF8800FF once the opaque
            // alpha is appended.
            case 3: value = (Expand(value) << 8) | 0xFF; break;
            case 4: value = Expand(value); break;
            case 6: value = (value << 8) | 0xFF; break;
            case 8: break;
            // The digit count decides the format, so five digits are refused even though they
            // parse as a number.
            default: return false;
        }
        color = FromRgba32(value);
        return true;
    }

    public static Color ParseHex(string text) =>
        TryParseHex(text, out var color) ? color : throw new FormatException($"\"{text}\" is not a hex colour (#RGB, #RGBA, #RRGGBB or #RRGGBBAA)");

    /// <summary>"#RRGGBBAA".</summary>
    public readonly string ToHex() => "#" + ToRgba32().ToString("X8", CultureInfo.InvariantCulture);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// The operators treat alpha like any other channel: White + White has alpha 2, and scaling by
    /// 0.5 halves the opacity too.
    /// </summary>
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator *(float s, Color a) => a * s;
    public static Color operator /(Color a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison, but float.Equals counts NaN as equal to NaN, and the == operator follows
    /// it.
    /// </summary>
    public readonly bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    /// <summary>
    /// Round takes halves to the even number: 0.5 gives 127.5 and so 128, which reads back as about
    /// 0.502.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    // Doubles each nibble: 0xABC -> 0xAABBCC (or 0xABCD -> 0xAABBCCDD).
    private static uint Expand(uint nibbles)
    {
        uint result = 0;
        // Four nibbles are walked from the top; with three digits the first is 0 and leaves the
        // top byte empty.
        for (int shift = 12; shift >= 0; shift -= 4)
        {
            uint n = (nibbles >> shift) & 0xF;
            result = (result << 8) | (n << 4) | n;
        }
        return result;
    }
}
