using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.UI;

/// <summary>A sprite (or, without one, a solid colour) drawn over its object's rectangle, optionally showing only a filled share.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1;

    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillMethod FillMethod = FillMethod.Horizontal;

    public FillOrigin FillOrigin = FillOrigin.Start;

    /// <summary>Share shown by a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>None draws with the default UI material.</summary>
    public Material? Material;

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Sizes the rectangle to the sprite's size in pixels (keeping the anchors); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } sprite || Rect is not { } rect) return;
        rect.SetSize(sprite.NativeSize);
    }

    /// <summary>How the frame picture crops this image.</summary>
    internal QuadFill QuadFill => Type != ImageType.Filled ? QuadFill.None : (FillMethod, FillOrigin) switch
    {
        (FillMethod.Horizontal, FillOrigin.Start) => QuadFill.FromLeft,
        (FillMethod.Horizontal, _) => QuadFill.FromRight,
        (FillMethod.Vertical, FillOrigin.Start) => QuadFill.FromBottom,
        _ => QuadFill.FromTop,
    };
}
