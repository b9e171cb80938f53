/*
 * Checks what the UI hands over for drawing: order, clipping, source and destination rectangles,
 * fills, text sizes and fallbacks for unusable assets. The tests set up components, step the world
 * so that a new picture is built, then read its quads and texts, whose index is their place in the
 * draw order. Layout is given with y up from the bottom, while the picture uses window pixels with
 * y down, so an element's top in the picture is the screen height minus its upper edge.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;
using Color = GameShell.Engine.Mathematics.Color;
using Image = GameShell.Engine.UI.Image;

namespace GameShell.Engine.Tests.UI;

public sealed class UiRendererTests
{
    /// <summary>
    /// The index counts quads in draw order, so a higher one lies on top.
    /// </summary>
    private static Vector4 ColorOf(FramePicture picture, int quad) => picture.Quads[quad].Color;

    /// <summary>
    /// Needs an object that has an Image, such as one made by Panel.
    /// </summary>
    private static void Tint(SceneObject o, Color c) => o.GetComponent<Image>()!.Color = c;

    [Fact]
    public void ObjectsDrawParentFirstAndSiblingsInOrderSoLaterOnesAreOnTop()
    {
        using var ui = new UiFixture();
        var a = ui.Panel("a", null, 0, 0, 10, 10);
        var a1 = ui.Panel("a1", a, 0, 0, 5, 5);
        var b = ui.Panel("b", null, 20, 0, 10, 10);
        Tint(a, Color.Red); Tint(a1, Color.Green); Tint(b, Color.Blue);
        ui.Step();
        Assert.Equal([Color.Red.ToVector4(), Color.Green.ToVector4(), Color.Blue.ToVector4()],
            [ColorOf(ui.Picture, 0), ColorOf(ui.Picture, 1), ColorOf(ui.Picture, 2)]);

        // Moving the parent takes its child along: a1 still follows a directly, and both now come
        // after b.
        a.SetAsLastSibling();
        ui.Step();
        Assert.Equal([Color.Blue.ToVector4(), Color.Red.ToVector4(), Color.Green.ToVector4()],
            [ColorOf(ui.Picture, 0), ColorOf(ui.Picture, 1), ColorOf(ui.Picture, 2)]);
    }

    [Fact]
    public void CanvasesDrawInSortOrderAndInactiveOrDisabledPartsDrawNothing()
    {
        using var ui = new UiFixture();
        var top = new SceneObject("Top", ui: true, world: ui.World);
        top.AddComponent<Canvas>().SortOrder = 5;
        // Created before the blue panel but expected after it, so the order cannot come from the
        // order in which the panels were made.
        Tint(ui.Panel("over", top, 0, 0, 10, 10), Color.Red);
        Tint(ui.Panel("under", null, 0, 0, 10, 10), Color.Blue);
        ui.Panel("hidden", null, 0, 0, 10, 10).SetActive(false);
        ui.Panel("off", null, 0, 0, 10, 10).GetComponent<Image>()!.Enabled = false;
        ui.Step();
        // Counts the whole command list, so neither the inactive object nor the disabled image may
        // leave an entry.
        Assert.Equal(2, ui.Picture.Commands.Length);
        Assert.Equal(Color.Blue.ToVector4(), ColorOf(ui.Picture, 0));
        Assert.Equal(Color.Red.ToVector4(), ColorOf(ui.Picture, 1));
    }

    [Fact]
    public void AMaskClipsWhatLiesUnderItAndDropsWhatIsEntirelyOutside()
    {
        using var ui = new UiFixture();
        var view = ui.Element("view", null, 100, 100, 200, 100);
        view.AddComponent<RectMask>();
        ui.Panel("inside", view, 150, 50, 100, 100);
        // Spans canvas y 400..450, wholly above the view's top at 200, so it produces no quad.
        ui.Panel("outside", view, 0, 300, 50, 50);
        ui.Panel("after", null, 0, 0, 10, 10);
        ui.Step();
        var quads = ui.Picture.Quads;
        Assert.Equal(2, quads.Length);
        // Window space: the view spans x 100..300 and y 520..620.
        Assert.Equal(new PixelRect(100, 520, 200, 100), quads[0].Clip);
        // The destination keeps its full size although it reaches beyond the mask; only the clip
        // limits what is seen.
        Assert.Equal(new PixelRect(250, 470, 100, 100), quads[0].Destination);
        // This panel is not under the masked view, so the mask must not carry over to it.
        Assert.True(quads[1].Clip.IsUnbounded);
    }

    [Fact]
    public void AnImageDrawsItsSpriteRegionTintedAndFilled()
    {
        using var ui = new UiFixture();
        var texture = new Texture("atlas", 64, 32, new byte[64 * 32 * 4]);
        var image = ui.Panel("bar", null, 10, 20, 200, 40).GetComponent<Image>()!;
        image.Sprite = new Sprite("fill", texture, new GameShell.Engine.Mathematics.Rect(8, 4, 32, 16), new Vector2(0.5f, 0.5f));
        image.Color = new Color(1, 0.5f, 0.5f);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
        image.FillOrigin = FillOrigin.Start;
        // Values above 1 are stored as 1.
        image.FillAmount = 1.5f;
        Assert.Equal(1, image.FillAmount);
        image.FillAmount = 0.25f;
        ui.Step();
        var quad = ui.Picture.Quads[0];
        Assert.Same(texture, quad.Texture);
        Assert.Equal(new PixelRect(8, 4, 32, 16), quad.Source);
        // The top is 720 - (20 + 40) = 660. The rectangle stays whole at a quarter fill, because
        // the fill direction and amount travel as separate values.
        Assert.Equal(new PixelRect(10, 660, 200, 40), quad.Destination);
        // A vertical fill with its origin at Start grows upwards from the bottom.
        Assert.Equal(QuadFill.FromBottom, quad.Fill);
        Assert.Equal(0.25f, quad.FillAmount);
        Assert.Equal(new Vector4(1, 0.5f, 0.5f, 1), quad.Color);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteAndNativeSizeTakesItsPixels()
    {
        using var ui = new UiFixture();
        var texture = new Texture("t", 40, 20, new byte[40 * 20 * 4]);
        var image = ui.Panel("icon", null, 0, 0, 100, 100).GetComponent<Image>()!;
        // Without a region the sprite covers its whole texture, which makes its native size 40 by
        // 20.
        image.Sprite = new Sprite("wide", texture);
        image.PreserveAspect = true;
        ui.Step();
        // A 2:1 sprite fits the 100-unit square as 100 by 50, centred at canvas y 25..75, so its
        // window top is 720 - 75 = 645.
        Assert.Equal(new PixelRect(0, 645, 100, 50), ui.Picture.Quads[0].Destination);
        image.SetNativeSize();
        // Both anchors are at the same point, so SizeDelta is the size itself.
        Assert.Equal(new Vector2(40, 20), image.Rect!.SizeDelta);
    }

    [Fact]
    public void ASpriteWithoutUsableTextureDrawsItsColourAndWarnsOncePerAsset()
    {
        using var log = Log.Capture();
        using var ui = new UiFixture();
        var sprite = new Sprite("bad", new Texture("gone", 2, 2, new byte[16]));
        // The sprite stays assigned while its texture is gone, which is the first of the two
        // failures tested; the three bytes below are the second.
        sprite.Texture.Destroy();
        ui.Panel("a", null, 0, 0, 10, 10).GetComponent<Image>()!.Sprite = sprite;
        ui.Panel("b", null, 0, 0, 10, 10).GetComponent<Image>()!.Sprite = sprite;
        ui.Element("c", null, 0, 0, 10, 10).AddComponent<TextureImage>().Texture = new Texture("broken", new byte[] { 1, 2, 3 });
        ui.Step(3);
        Assert.Equal(3, ui.Picture.Quads.Length);
        // A quad without a texture is how the plain colour gets drawn.
        foreach (var quad in ui.Picture.Quads) Assert.Null(quad.Texture);
        // Two images share the bad sprite and three frames run, yet it warns once. Only the first
        // two words are compared, which ties the test to the asset's name and not to the full
        // wording.
        Assert.Equal(["UI: bad", "UI: broken"], log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => string.Join(' ', e.Message.Split(' ')[..2])));
    }

    [Fact]
    public void ALabelPassesItsTextScaledToPixelsAndFallsBackFromABrokenFont()
    {
        using var log = Log.Capture();
        // A window twice 1280 by 720 gives the canvas a scale of 2.
        using var ui = new UiFixture(2560, 1440);
        var label = ui.Element("title", null, 100, 100, 400, 50).AddComponent<TextLabel>();
        label.Text = "Score 分数 123";
        label.FontSize = 20;
        label.Color = Color.Yellow;
        label.HorizontalAlign = HorizontalAlign.Center;
        label.VerticalAlign = VerticalAlign.Middle;
        label.Font = new Font("not a font", [1, 2, 3]);
        ui.Step(2);
        var text = ui.Picture.Texts[0];
        // The very string of the label is passed on, not a copy.
        Assert.Same(label.Text, text.Text);
        Assert.Equal(40, text.Size);
        Assert.Null(text.Font);
        // Everything doubles: x 100 becomes 200, the size 800 by 100, and the top 1440 - (100 +
        // 50) * 2 = 1140.
        Assert.Equal(new PixelRect(200, 1140, 800, 100), text.Layout);
        Assert.Equal((HorizontalAlign.Center, VerticalAlign.Middle, true), (text.HorizontalAlign, text.VerticalAlign, text.Wrap));
        // Two frames ran, so the broken font must not warn again on the second.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void BestFitShrinksTheFontUntilTheTextFitsItsRectangle()
    {
        using var ui = new UiFixture();
        var label = ui.Element("fit", null, 0, 0, 100, 30).AddComponent<TextLabel>();
        label.Text = "abcdefghij";
        // Keeps the text on one line, so its full width has to fit.
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 5;
        label.MaxFontSize = 40;
        ui.Step();
        // The headless measurer gives half an em per Latin letter: ten letters fit 100 units at size 20.
        Assert.Equal(20, ui.Picture.Texts[0].Size);
        // Five letters would fit the width even at the maximum of 40.
        label.Text = "abcde";
        ui.Step();
        // Now the height (1.2 em line) limits: 30 / 1.2 = 25.
        Assert.Equal(25, ui.Picture.Texts[0].Size);
    }

    [Fact]
    public void ATextureImageShowsItsTextureWholeOrByUvRect()
    {
        using var ui = new UiFixture();
        var texture = new Texture("target", 200, 100, new byte[200 * 100 * 4]);
        var raw = ui.Element("view", null, 0, 0, 50, 50).AddComponent<TextureImage>();
        raw.Texture = texture;
        ui.Step();
        Assert.Same(texture, ui.Picture.Quads[0].Texture);
        // An empty source stands for the whole texture.
        Assert.True(ui.Picture.Quads[0].Source.IsEmpty);
        raw.UvRect = new GameShell.Engine.Mathematics.Rect(0.5f, 0, 0.5f, 0.5f);
        ui.Step();
        // The UV rectangle is scaled by the texture's 200 by 100 pixels: x 0.5 becomes 100, and
        // the size 0.5 by 0.5 becomes 100 by 50.
        Assert.Equal(new PixelRect(100, 0, 100, 50), ui.Picture.Quads[0].Source);
    }
}
