using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>Approximate metrics without any font: wide characters one em, everything else half an em.</summary>
public sealed class HeadlessTextMeasurer : TextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public override float GetAdvance(int codepoint, Font? font, float size) =>
        codepoint < 0x20 ? 0 : IsWide(codepoint) ? size : size * 0.5f;
}
