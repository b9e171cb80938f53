using GameShell.Engine.Assets;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.UI;

/// <summary>Shows any texture (a render texture included) over its object's rectangle.</summary>
public sealed class TextureImage : Graphic
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, in 0..1 texture coordinates with y down from the top row.</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    /// <summary>Sizes the rectangle to the texture's size in pixels; nothing without a texture.</summary>
    public void SetNativeSize()
    {
        if (Texture is not { } texture || Rect is not { } rect) return;
        rect.SetSize(new System.Numerics.Vector2(texture.Width * UvRect.Width, texture.Height * UvRect.Height));
    }
}
