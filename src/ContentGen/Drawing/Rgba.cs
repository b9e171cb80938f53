using System.Globalization;

namespace GameShell.ContentGen.Drawing;

/// <summary>A straight (not premultiplied) colour with channels 0 to 1.</summary>
public readonly record struct Rgba(double R, double G, double B, double A = 1)
{
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        if (hex.Length is not (7 or 9) || hex[0] != '#') throw new FormatException($"colour \"{hex}\" is not #RRGGBB or #RRGGBBAA");
        double Channel(int i) => int.Parse(hex.AsSpan(1 + 2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return new Rgba(Channel(0), Channel(1), Channel(2), hex.Length == 9 ? Channel(3) : 1);
    }

    public static Rgba Lerp(Rgba a, Rgba b, double t) => new(
        DetMath.Lerp(a.R, b.R, t), DetMath.Lerp(a.G, b.G, t), DetMath.Lerp(a.B, b.B, t), DetMath.Lerp(a.A, b.A, t));

    public Rgba WithAlpha(double a) => this with { A = a };

    /// <summary>Mixed toward white (positive) or black (negative) by <paramref name="amount"/>.</summary>
    public Rgba Shade(double amount) => amount >= 0
        ? Lerp(this, new Rgba(1, 1, 1, A), amount)
        : Lerp(this, new Rgba(0, 0, 0, A), -amount);
}
