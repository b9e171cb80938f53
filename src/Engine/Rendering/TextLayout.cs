using System.Numerics;
using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>
/// Breaks text into lines and aligns them in a box. Lines break at line feeds and, when wrapping,
/// after spaces or next to wide (CJK) characters; a word longer than the box breaks where it overflows.
/// With <see cref="TextCommand.Ellipsis"/> the lines that do not fit the box are dropped and the last one kept ends
/// in "…", so the text never draws outside its box. Owns a reusable line buffer: the span returned by
/// <see cref="Lay"/> is valid until the next call.
/// </summary>
public sealed class TextLayout
{
    private const int TabSpaces = 4;

    /// <summary>Drawn after the last line kept when text is cut.</summary>
    public const char EllipsisChar = '\u2026';

    private readonly TextMeasurer _measurer;
    private TextLine[] _lines = new TextLine[8];
    private int _count;

    public TextLayout(TextMeasurer measurer) => _measurer = measurer;

    /// <summary>Line height of the last layout.</summary>
    public float LineHeight { get; private set; }

    public ReadOnlySpan<TextLine> Lay(in TextCommand text)
    {
        BreakLines(text.Text, text.Font, text.Size, text.Wrap ? text.Layout.Width : float.PositiveInfinity);
        if (text.Ellipsis) Cut(text.Text, text.Font, text.Size, text.Layout);
        Align(text.Layout, text.HorizontalAlign, text.VerticalAlign);
        return _lines.AsSpan(0, _count);
    }

    /// <summary>Size of the text's lines when wrapped at <paramref name="wrapWidth"/> (infinity: no wrapping).</summary>
    public Vector2 Measure(string text, Font? font, float size, float wrapWidth = float.PositiveInfinity)
    {
        BreakLines(text, font, size, wrapWidth);
        float widest = 0;
        for (int i = 0; i < _count; i++) widest = MathF.Max(widest, _lines[i].Width);
        return new Vector2(widest, _count * LineHeight);
    }

    private void BreakLines(string text, Font? font, float size, float maxWidth)
    {
        _count = 0;
        LineHeight = _measurer.GetLineHeight(font, size);
        _measurer.Prepare(text, font, size);
        float spaceAdvance = _measurer.GetAdvance(' ', font, size);

        int lineStart = 0, breakAt = -1;
        float width = 0, contentWidth = 0, widthAtBreak = 0, contentAtBreak = 0;
        bool previousWide = false;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int units);
            int cp = rune.Value;
            if (cp == '\n')
            {
                AddLine(lineStart, i - lineStart, contentWidth);
                i += units; lineStart = i; width = contentWidth = 0; breakAt = -1; previousWide = false;
                continue;
            }
            bool space = cp is ' ' or '\t';
            bool wide = TextMeasurer.IsWide(cp);
            float advance = cp == '\t' ? spaceAdvance * TabSpaces : cp == '\r' ? 0 : _measurer.GetAdvance(cp, font, size);
            if ((wide || previousWide) && !space && i > lineStart)
            {
                breakAt = i; widthAtBreak = width; contentAtBreak = contentWidth;
            }
            if (!space && i > lineStart && width + advance > maxWidth)
            {
                if (breakAt > lineStart)
                {
                    AddLine(lineStart, breakAt - lineStart, contentAtBreak);
                    lineStart = breakAt; width -= widthAtBreak; contentWidth = width;
                }
                else
                {
                    AddLine(lineStart, i - lineStart, contentWidth);
                    lineStart = i; width = contentWidth = 0;
                }
                breakAt = -1;
            }
            width += advance;
            if (space)
            {
                breakAt = i + units; widthAtBreak = width; contentAtBreak = contentWidth;
            }
            else contentWidth = width;
            previousWide = wide;
            i += units;
        }
        AddLine(lineStart, text.Length - lineStart, contentWidth);
    }

    // Keeps the lines that fit the box's height (at least one); the last kept line is shortened until it and the
    // ellipsis fit the box's width. Text that fits is left alone.
    private void Cut(string text, Font? font, float size, PixelRect box)
    {
        int fit = Math.Max(1, (int)MathF.Floor((box.Height + 0.01f) / LineHeight));
        ref var last = ref _lines[Math.Min(fit, _count) - 1];
        if (_count <= fit && last.Width <= box.Width + 0.01f) return;
        _count = Math.Min(fit, _count);
        float room = box.Width - _measurer.GetAdvance(EllipsisChar, font, size);
        int length = last.Length;
        float width = _measurer.MeasureWidth(text.AsSpan(last.Start, length), font, size);
        while (length > 0 && (width > room || char.IsWhiteSpace(text[last.Start + length - 1])))
        {
            length -= length > 1 && char.IsLowSurrogate(text[last.Start + length - 1]) ? 2 : 1;
            width = _measurer.MeasureWidth(text.AsSpan(last.Start, length), font, size);
        }
        last = new TextLine(last.Start, length, 0, 0, width + _measurer.GetAdvance(EllipsisChar, font, size), Ellipsis: true);
    }

    private void AddLine(int start, int length, float width)
    {
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new TextLine(start, length, 0, 0, width);
    }

    private void Align(PixelRect box, HorizontalAlign horizontal, VerticalAlign vertical)
    {
        float height = _count * LineHeight;
        float top = vertical switch
        {
            VerticalAlign.Middle => box.Y + (box.Height - height) / 2,
            VerticalAlign.Bottom => box.Bottom - height,
            _ => box.Y,
        };
        for (int i = 0; i < _count; i++)
        {
            ref var line = ref _lines[i];
            float x = horizontal switch
            {
                HorizontalAlign.Center => box.X + (box.Width - line.Width) / 2,
                HorizontalAlign.Right => box.Right - line.Width,
                _ => box.X,
            };
            line = line with { X = x, Y = top + i * LineHeight };
        }
    }
}
