using static GameShell.ContentGen.Drawing.Shapes;

namespace GameShell.ContentGen.Drawing;

/// <summary>
/// The sprites of the lobby's physics toy (the board, its pegs and cups) and of the lobby's drag token, drawn in code
/// at the sizes the toy's template shows them. They join the main UI atlas.
/// </summary>
internal static class ToySpriteArt
{
    public static IReadOnlyList<(string Name, int Width, int Height, Action<Raster, Palette> Draw)> Catalogue { get; } =
    [
        ("drag_token", 88, 88, DragToken),
        ("toy_board", 600, 560, Board),
        ("toy_cup", 120, 70, Cup),
        ("toy_peg", 24, 24, Peg),
    ];

    private static void Board(Raster r, Palette p)
    {
        const double m = 10;
        var box = RoundedBox(m, m, r.Width - 2 * m, r.Height - 2 * m, 28);
        r.Glow(Offset(box, 0, 4), p.Shadow, 7);
        r.Fill(box, SpriteArt.Vertical(p.BackgroundTop.Shade(0.12), p.BackgroundBottom.Shade(-0.1), m, r.Height - m));
        // Faint guide lines the coins fall along.
        for (int i = 1; i < 6; i++)
        {
            double x = m + (r.Width - 2 * m) * i / 6.0;
            r.Fill(Intersect(box, RoundedBox(x - 1, m + 20, 2, r.Height - 2 * m - 40, 1)), new Rgba(1, 1, 1, 0.05));
        }
        r.Stroke(Grow(box, -2), 4, p.PanelEdge.Shade(-0.2));
    }

    private static void Peg(Raster r, Palette p)
    {
        var peg = Circle(12, 12, 10);
        r.Glow(Offset(peg, 0, 1.5), p.Shadow, 1.5);
        r.Fill(peg, SpriteArt.Vertical(p.Steel.Shade(0.35), p.SteelDark, 2, 22));
        r.Fill(Intersect(peg, Circle(9, 8, 5)), new Rgba(1, 1, 1, 0.45));
        r.Stroke(Grow(peg, -0.5), 1.5, p.SteelDark.Shade(-0.3));
    }

    private static void Cup(Raster r, Palette p)
    {
        var body = Polygon([(6, 8), (114, 8), (100, 64), (20, 64)]);
        r.Glow(Offset(body, 0, 3), p.Shadow, 3);
        r.Fill(body, SpriteArt.Vertical(p.Accent.Shade(0.2), p.AccentDark, 8, 64));
        r.Fill(RoundedBox(4, 4, 112, 12, 6), p.AccentDark.Shade(-0.15));
        r.Fill(Intersect(body, RoundedBox(16, 22, 88, 6, 3)), new Rgba(1, 1, 1, 0.25));
        r.Stroke(Grow(body, -1), 2, p.AccentDark.Shade(-0.35));
    }

    private static void DragToken(Raster r, Palette p)
    {
        var token = Circle(44, 44, 38);
        r.Glow(Offset(token, 0, 3), p.Shadow, 4);
        r.Fill(token, SpriteArt.Vertical(p.Accent.Shade(0.3), p.AccentDark, 6, 82));
        r.Stroke(Circle(44, 44, 30), 2, new Rgba(1, 1, 1, 0.35));
        // Four arrow heads: it can be moved in any direction.
        r.Fill(Polygon([(44, 14), (53, 25), (35, 25)]), new Rgba(1, 1, 1, 0.9));
        r.Fill(Polygon([(44, 74), (35, 63), (53, 63)]), new Rgba(1, 1, 1, 0.9));
        r.Fill(Polygon([(14, 44), (25, 35), (25, 53)]), new Rgba(1, 1, 1, 0.9));
        r.Fill(Polygon([(74, 44), (63, 53), (63, 35)]), new Rgba(1, 1, 1, 0.9));
        r.Fill(Circle(44, 44, 7), new Rgba(1, 1, 1, 0.9));
        r.Stroke(Grow(token, -1), 2, p.AccentDark.Shade(-0.35));
    }
}
