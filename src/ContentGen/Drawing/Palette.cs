/*
 * Holds the colours that the sprite painters read, as immutable records built once. A palette name
 * from the generation plan goes through Named, which searches All, and the palette found is handed
 * to every painter of that sprite folder. A new look therefore needs its own instance and an entry
 * in All.
 */
namespace GameShell.ContentGen.Drawing;

/// <summary>The colours of one look of the sample game's UI; each content version may draw its sprites in its own.</summary>
public sealed record Palette
{
    /// <summary>
    /// Named compares this exactly, case included: "Classic" does not find "classic".
    /// </summary>
    public required string Name { get; init; }
    public required Rgba BackgroundTop { get; init; }
    public required Rgba BackgroundBottom { get; init; }
    public required Rgba BackgroundGlow { get; init; }
    public required Rgba PanelTop { get; init; }
    public required Rgba PanelBottom { get; init; }
    public required Rgba PanelEdge { get; init; }
    public required Rgba Accent { get; init; }
    public required Rgba AccentDark { get; init; }
    public required Rgba BannerTop { get; init; }
    public required Rgba BannerBottom { get; init; }
    public required Rgba FieldFill { get; init; }
    public required Rgba FieldEdge { get; init; }
    /// <summary>
    /// Unlike the required colours, this one and the four metals below have defaults that neither
    /// Classic nor Sunset overrides. The coin, star and gear icons use only these, so they come out
    /// the same in both looks.
    /// </summary>
    public Rgba Shadow { get; init; } = new(0.02, 0.03, 0.08, 0.45);
    public Rgba Gold { get; init; } = Rgba.Hex("#F6C342");
    public Rgba GoldDark { get; init; } = Rgba.Hex("#C98A12");
    public Rgba Steel { get; init; } = Rgba.Hex("#AEB9CC");
    public Rgba SteelDark { get; init; } = Rgba.Hex("#6E7B93");

    /// <summary>Version 1: night blue with a teal accent.</summary>
    public static Palette Classic { get; } = new()
    {
        Name = "classic",
        BackgroundTop = Rgba.Hex("#1B2A4A"),
        BackgroundBottom = Rgba.Hex("#0C1426"),
        BackgroundGlow = Rgba.Hex("#3A6EA5"),
        PanelTop = Rgba.Hex("#F4F7FC"),
        PanelBottom = Rgba.Hex("#DCE4F2"),
        PanelEdge = Rgba.Hex("#9FB2D3"),
        Accent = Rgba.Hex("#26B5A8"),
        AccentDark = Rgba.Hex("#17857C"),
        BannerTop = Rgba.Hex("#3F7FD0"),
        BannerBottom = Rgba.Hex("#2A5AA6"),
        FieldFill = Rgba.Hex("#FFFFFF"),
        FieldEdge = Rgba.Hex("#8EA3C7"),
    };

    /// <summary>Version 2: a warm evening look, so a hot update is plain to see.</summary>
    public static Palette Sunset { get; } = new()
    {
        Name = "sunset",
        BackgroundTop = Rgba.Hex("#5A2A4E"),
        BackgroundBottom = Rgba.Hex("#22101F"),
        BackgroundGlow = Rgba.Hex("#E0774A"),
        PanelTop = Rgba.Hex("#FFF6EC"),
        PanelBottom = Rgba.Hex("#F6DFC8"),
        PanelEdge = Rgba.Hex("#D9A27A"),
        Accent = Rgba.Hex("#E8643C"),
        AccentDark = Rgba.Hex("#B2431F"),
        BannerTop = Rgba.Hex("#D9534F"),
        BannerBottom = Rgba.Hex("#A83A46"),
        FieldFill = Rgba.Hex("#FFFFFF"),
        FieldEdge = Rgba.Hex("#CF9C7C"),
    };

    /// <summary>
    /// Must stay below Classic and Sunset: static initialisers run in textual order, so placed
    /// above them this list would capture nulls. Named returns the first match, so names should be
    /// unique.
    /// </summary>
    public static IReadOnlyList<Palette> All { get; } = [Classic, Sunset];

    /// <exception cref="ArgumentException">No palette has that name.</exception>
    public static Palette Named(string name) => All.FirstOrDefault(p => p.Name == name)
        ?? throw new ArgumentException($"no palette named \"{name}\" (known: {string.Join(", ", All.Select(p => p.Name))})", nameof(name));
}
