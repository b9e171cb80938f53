/*
 * Turns UI canvases into quads, text and solid rectangles in a frame picture, and maps screen
 * points back to caret positions. Build walks each canvas's object tree through DrawTree, which
 * sets the clip, hands each graphic to its draw method, recurses into the children and then adds
 * the caret. Rectangles become window pixels through WindowRect, which depends on the shared
 * window height, so both public entry points refresh that height first. Labels, carets and caret
 * hit tests all build their text through TextCommandFor, which keeps carets and clicks lined up
 * with the drawn glyphs.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>
/// Draws the canvases of a <see cref="UiSystem"/> into a frame picture: canvases in sort order, each object's graphics
/// before its children, children in sibling order, so later siblings draw on top; masks clip what lies under them.
/// Allocates nothing per frame once warmed up. A sprite without a usable texture draws its solid colour and a font
/// that cannot be used falls back to the default font, each with one warning per asset.
/// </summary>
public sealed class UiRenderer
{
    private readonly UiSystem _system;
    private readonly TextLayout _layout;
    /// <summary>
    /// Keyed by asset identity, so a second, different problem with an asset already warned about
    /// stays silent.
    /// </summary>
    private readonly HashSet<Asset> _warned = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Textures whose decoding failed once; UsableTexture does not try them again.
    /// </summary>
    private readonly HashSet<Texture> _undecodable = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Window height in pixels, used to flip y. It must be current before any call to WindowRect.
    /// </summary>
    private float _windowHeight;

    internal UiRenderer(UiSystem system)
    {
        _system = system;
        _layout = new TextLayout(system.Measurer);
    }

    /// <summary>Adds the UI of every active canvas to <paramref name="picture"/>.</summary>
    public void Build(FramePicture picture)
    {
        _windowHeight = _system.ScreenSize.Y;
        var canvases = _system.Canvases;
        for (int i = 0; i < canvases.Count; i++) DrawTree(picture, canvases[i].SceneObject);
    }

    /// <summary>
    /// Draws one object and its subtree. An inactive object, or one without a UI rectangle, ends
    /// the walk for everything below it. A pushed clip must be popped on each way out, or it would
    /// also cut later siblings.
    /// </summary>
    private void DrawTree(FramePicture picture, SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.UiRect is not { } rect) return;
        var components = o.Components;
        // Keeps its default value only when no behaviour is enabled, and then the drawing loop
        // below finds nothing to draw.
        PixelRect window = default;
        bool haveWindow = false;
        bool clipped = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not Behaviour { IsActiveAndEnabled: true }) continue;
            if (!haveWindow) { window = WindowRect(rect); haveWindow = true; }
            // The clip goes on before any drawing, so a mask also cuts its own object's graphics,
            // wherever it stands among the components. Several masks on one object share a
            // rectangle, so one push is enough.
            if (c is RectMask && !clipped)
            {
                picture.PushClip(window);
                clipped = true;
            }
        }
        // Nothing under an empty mask can show.
        if (clipped && picture.CurrentClip.IsEmpty)
        {
            picture.PopClip();
            return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { IsActiveAndEnabled: true } image: DrawImage(picture, image, window); break;
                case TextureImage { IsActiveAndEnabled: true } texture: DrawTexture(picture, texture, window); break;
                case TextLabel { IsActiveAndEnabled: true } label: DrawLabel(picture, label, rect, window); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(picture, children[i]);
        // Carets come after the children so that text held by a child object does not cover them.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is InputField { IsFocused: true } field) DrawCaret(picture, field);
        if (clipped) picture.PopClip();
    }

    private PixelRect WindowRect(UiRect rect) => UiSpace.ScreenToWindow(rect.WorldRect, _windowHeight);

    /// <summary>
    /// True when a command could not change a pixel: no alpha, no area, or wholly outside the clip.
    /// The current clip is consulted only when one has been pushed.
    /// </summary>
    private static bool Hidden(FramePicture picture, PixelRect destination, Vector4 color) =>
        color.W <= 0 || destination.IsEmpty || (picture.ClipDepth > 0 && picture.CurrentClip.Intersect(destination).IsEmpty);

    private void DrawImage(FramePicture picture, Image image, PixelRect window)
    {
        var color = image.DrawColor.ToVector4();
        // Tested before the texture is looked at, so an image that cannot show causes no decoding
        // and no warning.
        if (Hidden(picture, window, color)) return;
        var quad = new QuadCommand { Destination = window, Color = color, Fill = image.QuadFill, FillAmount = image.FillAmount, Material = image.Material };
        if (image.Sprite is { } sprite && UsableTexture(sprite, sprite.Texture))
        {
            var r = sprite.Rect;
            quad.Texture = sprite.Texture;
            quad.Source = new PixelRect(r.X, r.Y, r.Width, r.Height);
            if (image.PreserveAspect) quad.Destination = Fit(window, r.Width, r.Height);
        }
        picture.AddQuad(quad);
    }

    private void DrawTexture(FramePicture picture, TextureImage image, PixelRect window)
    {
        var color = image.DrawColor.ToVector4();
        if (Hidden(picture, window, color)) return;
        var quad = new QuadCommand { Destination = window, Color = color };
        if (image.Texture is { } texture && UsableTexture(texture, texture))
        {
            quad.Texture = texture;
            // Texture coordinates become texels: on a 256 by 128 texture, (0.5, 0, 0.5, 1) gives
            // the source (128, 0, 128, 128).
            var uv = image.UvRect;
            // The whole texture needs no size, so a render texture is never read back here.
            if (uv != new Rect(0, 0, 1, 1)) quad.Source = new PixelRect(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        }
        picture.AddQuad(quad);
    }

    private void DrawLabel(FramePicture picture, TextLabel label, UiRect rect, PixelRect window)
    {
        if (label.Text.Length == 0) return;
        var command = TextCommandFor(label, rect, window, out _);
        if (Hidden(picture, window, command.Color)) return;
        picture.AddText(command);
    }

    /// <param name="scale">Window pixels per UI unit of the label.</param>
    private TextCommand TextCommandFor(TextLabel label, UiRect rect, PixelRect window, out float scale)
    {
        float localHeight = rect.Rect.Height;
        // A label 40 units high that covers 60 pixels has scale 1.5, so font size 24 is drawn at
        // 36 pixels. A rectangle without height gives no ratio, so the canvas scale stands in, or
        // 1 without a canvas at the root.
        scale = localHeight > 0 ? window.Height / localHeight : CanvasScale(rect);
        var font = label.Font is { } f && UsableFont(f) ? f : null;
        float size = label.BestFit ? FittedSize(label, font, window, scale) : label.FontSize;
        return new TextCommand
        {
            Text = label.Text, Font = font, Size = size * scale, Color = label.DrawColor.ToVector4(), Layout = window,
            HorizontalAlign = label.HorizontalAlign, VerticalAlign = label.VerticalAlign, Wrap = label.Wrap,
            Ellipsis = label.Ellipsis,
        };
    }

    private static float CanvasScale(UiRect rect) => rect.SceneObject.Root.GetComponent<Canvas>()?.Scale ?? 1;

    /// <summary>The largest size (in UI units, whole steps) within the label's range whose text fits its rectangle; cached until something changes.</summary>
    private float FittedSize(TextLabel label, Font? font, PixelRect window, float scale)
    {
        // Text is compared by reference, which is cheap; an equal string in a new instance only
        // costs another search. The stored text starts as null and a label's text is never null,
        // so the first call always measures.
        if (ReferenceEquals(label.FittedText, label.Text) && label.FittedWidth == window.Width && label.FittedHeight == window.Height
            && label.FittedScale == scale && label.FittedMin == label.MinFontSize && label.FittedMax == label.MaxFontSize
            && label.FittedFont == font && label.FittedWrap == label.Wrap)
            return label.FittedSize;
        // Sizes are whole and at least 1. A maximum below the minimum is raised to it, which skips
        // the search.
        float lo = MathF.Max(1, MathF.Floor(label.MinFontSize)), hi = MathF.Max(lo, MathF.Floor(label.MaxFontSize));
        float wrapWidth = label.Wrap ? window.Width : float.PositiveInfinity;
        while (lo < hi)
        {
            // Binary search in which lo is the minimum or a size that fitted. Rounding up
            // guarantees progress: with lo 10 and hi 11, rounding down would try 10 forever. From
            // 10 to 40 it tries 25 first, then 33 if that fits or 17 if not. When nothing fits,
            // the minimum is returned.
            float mid = MathF.Ceiling((lo + hi) / 2);
            var size = _layout.Measure(label.Text, font, mid * scale, wrapWidth);
            if (size.X <= window.Width + 0.01f && size.Y <= window.Height + 0.01f) lo = mid; else hi = mid - 1;
        }
        label.FittedSize = lo;
        label.FittedText = label.Text;
        label.FittedWidth = window.Width;
        label.FittedHeight = window.Height;
        label.FittedScale = scale;
        label.FittedMin = label.MinFontSize;
        label.FittedMax = label.MaxFontSize;
        label.FittedFont = font;
        label.FittedWrap = label.Wrap;
        return lo;
    }

    private void DrawCaret(FramePicture picture, InputField field)
    {
        if (!Component.IsLive(field.TextComponent) || field.TextComponent!.Rect is not { } rect) return;
        var label = field.TextComponent;
        var command = TextCommandFor(label, rect, WindowRect(rect), out float scale);
        var lines = _layout.Lay(command);
        float lineHeight = _layout.LineHeight;
        var (start, length) = field.Selection;
        if (length > 0)
        {
            var color = field.SelectionColor.ToVector4();
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i];
                int from = Math.Max(start, line.Start), to = Math.Min(start + length, line.Start + line.Length);
                if (to <= from) continue;
                float x0 = XAt(command, line, from), x1 = XAt(command, line, to);
                picture.AddSolid(new PixelRect(x0, line.Y, x1 - x0, lineHeight), color);
            }
        }
        if (!field.CaretVisible) return;
        // The shown text can be shorter than the caret position, so the index is clamped to stay
        // measurable.
        int caret = Math.Min(field.CaretPosition, command.Text.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Both line ends count, so a caret where one line ends and the next starts is drawn at
            // the end of the earlier line, and the return below prevents a second one.
            if (caret < line.Start || caret > line.Start + line.Length) continue;
            picture.AddSolid(new PixelRect(XAt(command, line, caret), line.Y, MathF.Max(1, field.CaretWidth * scale), lineHeight), field.CaretColor.ToVector4());
            return;
        }
    }

    /// <summary>The caret index nearest to a screen point inside an input field's text.</summary>
    public int CaretIndexAt(InputField field, Vector2 screenPosition)
    {
        if (!Component.IsLive(field.TextComponent) || field.TextComponent!.Rect is not { } rect) return field.Text.Length;
        // Pointer code can call this outside Build, so the height is refreshed here too.
        _windowHeight = _system.ScreenSize.Y;
        var command = TextCommandFor(field.TextComponent, rect, WindowRect(rect), out _);
        var lines = _layout.Lay(command);
        var point = UiSpace.ScreenToWindow(screenPosition, _windowHeight);
        // Points below the text use the last line and points above it the first.
        int row = lines.Length - 1;
        for (int i = 0; i < lines.Length; i++)
            if (point.Y < lines[i].Y + _layout.LineHeight) { row = i; break; }
        if (row < 0) return 0;
        var line = lines[row];
        int best = line.Start;
        float bestDistance = float.MaxValue;
        for (int i = line.Start; i <= line.Start + line.Length; i++)
        {
            // Skips the middle of a surrogate pair, so the caret never splits a character.
            if (i > line.Start && i < command.Text.Length && char.IsLowSurrogate(command.Text[i])) continue;
            float distance = MathF.Abs(XAt(command, line, i) - point.X);
            // The strict comparison gives a tie to the earlier index.
            if (distance < bestDistance) { bestDistance = distance; best = i; }
        }
        return Math.Min(best, field.Text.Length);
    }

    /// <summary>
    /// Window x of a text index, found by measuring the line's text before it. The index must not
    /// lie before the line's start, or the slice throws.
    /// </summary>
    private float XAt(in TextCommand command, TextLine line, int index) =>
        line.X + _system.Measurer.MeasureWidth(command.Text.AsSpan(line.Start, index - line.Start), command.Font, command.Size);

    /// <summary>
    /// Largest centred rectangle with the given proportions: a 50 by 50 sprite in a 200 by 100 box
    /// scales by 2 to 100 by 100, inset 50 at the left. Without a usable size the box is returned
    /// unchanged.
    /// </summary>
    private static PixelRect Fit(PixelRect box, float width, float height)
    {
        if (width <= 0 || height <= 0 || box.IsEmpty) return box;
        float scale = MathF.Min(box.Width / width, box.Height / height);
        float w = width * scale, h = height * scale;
        return new PixelRect(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
    }

    /// <summary>False (after one warning for <paramref name="owner"/>) when the texture was destroyed or its data cannot be decoded.</summary>
    private bool UsableTexture(Asset owner, Texture texture)
    {
        if (owner.IsAlive && texture.IsAlive)
        {
            if (texture.IsDecoded) return true;
            if (!_undecodable.Contains(texture))
            {
                try
                {
                    // Reading the width makes undecodable data throw here, where it can be caught,
                    // rather than later in drawing. Other exception types pass through.
                    _ = texture.Width;
                    return true;
                }
                catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException)
                {
                    _undecodable.Add(texture);
                    WarnOnce(owner, $"UI: {owner.Name} cannot be drawn ({ex.Message}); drawing its colour instead");
                    return false;
                }
            }
        }
        WarnOnce(owner, $"UI: {owner.Name} has no usable texture; drawing its colour instead");
        return false;
    }

    /// <summary>
    /// On false, callers pass a null font, which selects the default.
    /// </summary>
    private bool UsableFont(Font font)
    {
        if (font.IsAlive && Font.IsFontFile(font.Data)) return true;
        WarnOnce(font, $"UI: font {font.Name} cannot be used; drawing with the default font");
        return false;
    }

    private void WarnOnce(Asset asset, string message)
    {
        if (_warned.Add(asset)) Log.Warning(message);
    }
}
