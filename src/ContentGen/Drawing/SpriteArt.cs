/*
 * Paints each sprite from distance-function shapes onto a raster of the size listed in the
 * catalogue. Draw finds the entry by name, makes a new raster, runs the painter and returns the
 * quantised RGBA bytes. Painters work from back to front, in general shadow, body, highlight, then
 * outline, and each layer blends over the last, so the order of calls is part of the picture. They
 * change nothing but the raster they are given, which lets the generator draw sprites in parallel.
 */
using static GameShell.ContentGen.Drawing.Shapes;

namespace GameShell.ContentGen.Drawing;

/// <summary>
/// The sprites of the sample game's main UI atlas, drawn in code. Sizes are the sizes the UI templates show them at
/// (the images are not sliced, so each panel is drawn at its own size); a margin around each box holds its shadow.
/// </summary>
internal static class SpriteArt
{
    /// <summary>Name, size and drawing of every sprite, in name order (the physics toy's after the rest).</summary>
    public static IReadOnlyList<(string Name, int Width, int Height, Action<Raster, Palette> Draw)> Catalogue { get; } =
    [
        ("bg_soft", 320, 180, Background),
        ("button_normal", 256, 80, (r, p) => Button(r, p, pressed: false)),
        ("button_pressed", 256, 80, (r, p) => Button(r, p, pressed: true)),
        ("icon_coin", 64, 64, CoinIcon),
        ("icon_gear", 64, 64, GearIcon),
        ("icon_star", 64, 64, StarIcon),
        ("input_frame", 404, 60, InputFrame),
        ("panel_lobby", 580, 420, Panel),
        ("panel_result", 540, 320, Panel),
        ("title_banner", 620, 116, Banner),
        .. ToySpriteArt.Catalogue,
    ];

    public static byte[] Draw(string name, Palette palette, out int width, out int height)
    {
        // An unknown name makes First throw InvalidOperationException. With duplicate names the
        // first entry would be drawn for both, so names must be unique.
        var (_, w, h, draw) = Catalogue.First(s => s.Name == name);
        var raster = new Raster(w, h);
        draw(raster, palette);
        width = w;
        height = h;
        return raster.ToRgba8();
    }

    /// <summary>
    /// Clamping holds the end colours beyond y0 and y1, which must differ because their difference
    /// is the divisor. With y0 = 10 and y1 = 410, y = 110 gives a quarter of the way to the bottom
    /// colour.
    /// </summary>
    internal static Func<double, double, Rgba> Vertical(Rgba top, Rgba bottom, double y0, double y1) =>
        (_, y) => Rgba.Lerp(top, bottom, DetMath.Clamp01((y - y0) / (y1 - y0)));

    /// <summary>A white sheen that fades out from the top of a box to its middle.</summary>
    private static Func<double, double, Rgba> Sheen(double top, double height, double strength) =>
        (_, y) => new Rgba(1, 1, 1, strength * (1 - DetMath.SmoothStep(top, top + height / 2, y)));

    private static void Background(Raster r, Palette p)
    {
        // A constant distance of -1 counts as inside everywhere, so the gradient covers every
        // pixel fully.
        r.Fill((_, _) => -1, Vertical(p.BackgroundTop, p.BackgroundBottom, 0, r.Height));
        // The blur exceeds the radius, so the light reaches 30 + 45 = 75 pixels from the centre
        // and has no solid core.
        r.Glow(Circle(70, 40, 30), p.BackgroundGlow.WithAlpha(0.35), 45);
        r.Glow(Circle(260, 130, 40), p.BackgroundGlow.WithAlpha(0.25), 55);
        r.Glow(Circle(200, 20, 12), p.BackgroundGlow.Shade(0.4).WithAlpha(0.2), 25);
        // Vignette: darken what lies outside a wide rounded box.
        var inner = RoundedBox(20, 12, r.Width - 40, r.Height - 24, 60);
        // The negated distance selects the outside of the box. The extra -1 makes coverage full
        // before the darkening starts from zero at the edge, so no seam shows. Alpha peaks at 0.35
        // in the corners, over 40 pixels out.
        r.Fill((x, y) => -inner(x, y) - 1, (x, y) => new Rgba(0, 0, 0, 0.35 * DetMath.SmoothStep(0, 40, inner(x, y))));
    }

    private static void Panel(Raster r, Palette p)
    {
        // The margin must hold the shadow: 3 pixels of offset plus 6 of blur reach 9 below the
        // box, within the 10 available.
        const double m = 10, radius = 26;
        double w = r.Width - 2 * m, h = r.Height - 2 * m;
        var box = RoundedBox(m, m, w, h, radius);
        r.Glow(Offset(box, 0, 3), p.Shadow, 6);
        r.Fill(box, Vertical(p.PanelTop, p.PanelBottom, m, m + h));
        r.Fill(RoundedBox(m + 4, m + 4, w - 8, 56, radius - 4), Sheen(m + 4, 56, 0.55));
        // Shrinking by 1 before a 2-pixel stroke puts the whole outline inside the box, so it does
        // not widen the silhouette.
        r.Stroke(Grow(box, -1), 2, p.PanelEdge);
    }

    private static void Button(Raster r, Palette p, bool pressed)
    {
        const double m = 8, radius = 20;
        // The 4 extra pixels leave room below for the pressed drop and the shadow. At 80 high the
        // face is 60: it ends at 68, or 71 when pressed, and the shadows end at 76 and 74.
        double w = r.Width - 2 * m, h = r.Height - 2 * m - 4;
        double drop = pressed ? 3 : 0;
        var box = RoundedBox(m, m + drop, w, h, radius);
        r.Glow(Offset(box, 0, pressed ? 1 : 4), p.Shadow, pressed ? 2 : 4);
        var top = pressed ? p.Accent.Shade(-0.08) : p.Accent.Shade(0.18);
        var bottom = pressed ? p.AccentDark.Shade(-0.12) : p.AccentDark;
        r.Fill(box, Vertical(top, bottom, m + drop, m + drop + h));
        // The sheen fades to nothing at h / 2, just where its box ends, so no lower edge shows.
        if (!pressed) r.Fill(RoundedBox(m + 4, m + 3, w - 8, h / 2, radius - 4), Sheen(m + 3, h, 0.35));
        r.Stroke(Grow(box, -1), 2, p.AccentDark.Shade(-0.3));
    }

    private static void InputFrame(Raster r, Palette p)
    {
        const double m = 2, radius = 14;
        double w = r.Width - 2 * m, h = r.Height - 2 * m;
        var box = RoundedBox(m, m, w, h, radius);
        r.Fill(box, p.FieldFill);
        // An inner shadow along the top edge makes the field read as sunken.
        r.Fill(Intersect(box, Subtract(box, Offset(box, 0, 3))), new Rgba(0, 0, 0, 0.10));
        // Drawn last, the outline covers the outer 2 pixels of the 3-pixel inner shadow, leaving
        // about one visible.
        r.Stroke(Grow(box, -1), 2, p.FieldEdge);
    }

    private static void Banner(Raster r, Palette p)
    {
        // The body is centred only on a canvas 620 wide: 36 + 548 + 36. A change of catalogue size
        // needs these numbers changed too.
        const double left = 36, top = 6, width = 548, height = 84, tailTop = 34, tailBottom = 106;
        var tail = p.BannerBottom.Shade(-0.3);
        // The tail runs 30 pixels under the body, which hides its inner end; the point at x = 22
        // cuts the notch.
        var leftTail = Polygon([(4, tailTop), (left + 30, tailTop), (left + 30, tailBottom), (4, tailBottom), (22, (tailTop + tailBottom) / 2)]);
        double right = r.Width;
        var rightTail = Polygon([(right - 4, tailTop), (right - left - 30, tailTop), (right - left - 30, tailBottom), (right - 4, tailBottom), (right - 22, (tailTop + tailBottom) / 2)]);
        var tails = Union(leftTail, rightTail);
        r.Glow(Offset(tails, 0, 3), p.Shadow, 4);
        r.Fill(tails, Vertical(tail.Shade(0.1), tail, tailTop, tailBottom));
        var main = RoundedBox(left, top, width, height, 18);
        // Comes after the tails so that the body's shadow falls on them.
        r.Glow(Offset(main, 0, 4), p.Shadow, 5);
        r.Fill(main, Vertical(p.BannerTop, p.BannerBottom, top, top + height));
        r.Fill(RoundedBox(left + 4, top + 3, width - 8, height / 2, 14), Sheen(top + 3, height, 0.3));
        r.Stroke(Grow(main, -1), 2, p.BannerBottom.Shade(-0.35));
    }

    private static void CoinIcon(Raster r, Palette p)
    {
        var coin = Circle(32, 32, 27);
        r.Glow(Offset(coin, 0, 2), p.Shadow, 2);
        // The gradient ends match the coin's top and bottom, 32 - 27 = 5 and 32 + 27 = 59.
        r.Fill(coin, Vertical(p.Gold.Shade(0.25), p.GoldDark, 5, 59));
        r.Stroke(Circle(32, 32, 20), 2, p.GoldDark.Shade(0.1));
        r.Fill(Star(32, 33, 11, 5), p.GoldDark.WithAlpha(0.75));
        r.Fill(Intersect(coin, Circle(24, 20, 16)), new Rgba(1, 1, 1, 0.25));
        r.Stroke(Grow(coin, -1), 2, p.GoldDark.Shade(-0.25));
    }

    private static void StarIcon(Raster r, Palette p)
    {
        var star = Star(32, 34, 29, 13);
        r.Glow(Offset(star, 0, 2), p.Shadow, 2);
        r.Fill(star, Vertical(p.Gold.Shade(0.3), p.GoldDark, 5, 60));
        r.Fill(Intersect(star, Circle(26, 20, 14)), new Rgba(1, 1, 1, 0.3));
        // Shrinking by only 0.5 lets the outline reach half a pixel outside the star and 1.5
        // inside.
        r.Stroke(Grow(star, -0.5), 2, p.GoldDark.Shade(-0.3));
    }

    private static void GearIcon(Raster r, Palette p)
    {
        // Teeth reach 19 + 8 = 27 from the centre, leaving 5 pixels for the shadow and outline.
        var gear = Gear(32, 32, 19, 8, 10, 8, 7);
        r.Glow(Offset(gear, 0, 2), p.Shadow, 2);
        r.Fill(gear, Vertical(p.Steel.Shade(0.3), p.SteelDark, 4, 60));
        r.Stroke(Circle(32, 32, 12), 2, p.SteelDark.WithAlpha(0.6));
        // The hole's rim is an edge of the shape as well, so this outlines it too.
        r.Stroke(Grow(gear, -0.5), 2, p.SteelDark.Shade(-0.35));
    }
}
