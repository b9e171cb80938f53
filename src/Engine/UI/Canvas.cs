using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>
/// The root of a UI tree: sizes its object's rectangle from the window each frame and scales it so that UI units become
/// screen pixels (see <see cref="UiSpace"/>). Only UI under a canvas on a root object is drawn and receives pointer events.
/// Canvases draw in ascending <see cref="SortOrder"/>; equal orders keep the scene's root order.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1280, 720);

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 matches the window's width to the reference width, 1 its height, values between blend both (logarithmically).</summary>
    public float MatchWidthOrHeight;

    /// <summary>Pixels per UI unit in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor = 1;

    public int SortOrder;

    /// <summary>Pixels per UI unit as of the last layout.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The canvas's size in UI units as of the last layout.</summary>
    public Vector2 Size => SceneObject.UiRect?.SizeDelta ?? Vector2.Zero;

    /// <summary>Pixels per UI unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1;
        float logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Lays the root rectangle over a window of <paramref name="screenSize"/> pixels; children follow their anchors.</summary>
    public void UpdateLayout(Vector2 screenSize)
    {
        if (SceneObject.UiRect is not { } rect) return;
        float scale = ScaleFor(screenSize);
        Scale = scale;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = screenSize / scale;
        var localScale = new Vector3(scale, scale, 1);
        if (rect.LocalScale != localScale) rect.LocalScale = localScale;
        if (rect.LocalRotation != Quaternion.Identity) rect.LocalRotation = Quaternion.Identity;
    }
}
