using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Tests.ui;

/// <summary>A progress bar on a manual-clock world: background, bar, optional mask, percentage and status texts.</summary>
internal sealed class ProgressBarFixture : IDisposable
{
    private ProgressBarFixture(World world, MyProgressBar bar, UiRect barRect, UiRect? maskRect, TextLabel percent, TextLabel status)
    {
        World = world;
        Bar = bar;
        BarRect = barRect;
        MaskRect = maskRect;
        Percent = percent;
        Status = status;
    }

    public World World { get; }
    public MyProgressBar Bar { get; }
    public UiRect BarRect { get; }
    public UiRect? MaskRect { get; }
    public TextLabel Percent { get; }
    public TextLabel Status { get; }

    public float BarWidth => BarRect.SizeDelta.X;

    /// <param name="maskStartX">Adds a mask image at this anchored x (mask mode); null builds a width-mode bar.</param>
    public static ProgressBarFixture Create(float bgWidth = 400, float? maskStartX = null, float maskYMax = 0)
    {
        var world = new World(new ManualClock());
        world.ErrorReporter = (ex, where) => throw new InvalidOperationException($"unexpected error in {where}", ex);
        var bar = Build(null, bgWidth, maskStartX, maskYMax);
        return new ProgressBarFixture(world, bar, bar.imageBar!.SceneObject.UiRect!, bar.imageMask?.SceneObject.UiRect, bar.textProgress!, bar.textShow!);
    }

    /// <summary>Builds a bar under <paramref name="parent"/> (a root when null) in the current world; its creation runs before this returns.</summary>
    public static MyProgressBar Build(SceneObject? parent, float bgWidth = 400, float? maskStartX = null, float maskYMax = 0)
    {
        var holder = new SceneObject("ProgressBar", ui: true);
        if (parent is not null) holder.SetParent(parent);
        holder.SetActive(false); // fields are set before the creation behaviour runs, as a template does
        var bg = Child(holder, "BG", new Vector2(bgWidth, 20)).AddComponent<Image>();
        var barImage = Child(bg.SceneObject, "Bar", new Vector2(50, 20)).AddComponent<Image>();
        Image? mask = null;
        if (maskStartX is { } x)
        {
            mask = Child(bg.SceneObject, "Mask", new Vector2(bgWidth, 20)).AddComponent<Image>();
            mask.SceneObject.UiRect!.AnchoredPosition = new Vector2(x, 3);
        }
        var bar = holder.AddComponent<MyProgressBar>();
        bar.imageBG = bg;
        bar.imageBar = barImage;
        bar.imageMask = mask;
        bar.maskYMax = maskYMax;
        bar.textProgress = Child(holder, "Percent", new Vector2(100, 30)).AddComponent<TextLabel>();
        bar.textShow = Child(holder, "Status", new Vector2(300, 30)).AddComponent<TextLabel>();
        holder.SetActive(true);
        return bar;
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        o.SetParent(parent);
        o.UiRect!.SizeDelta = size;
        return o;
    }

    public void Dispose() => World.Dispose();
}
