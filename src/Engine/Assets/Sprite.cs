using System.Numerics;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Assets;

/// <summary>A region of a texture drawn as one image. The rectangle is in texture pixels with y down from the top row, like <see cref="Texture.Pixels"/>.</summary>
public sealed class Sprite : Asset
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0) throw new ArgumentOutOfRangeException(nameof(rect), $"sprite {name}: size {rect.Width}x{rect.Height} is not positive");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"sprite {name}: pixels per unit {pixelsPerUnit} is not positive");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture, pivot in the centre.</summary>
    public Sprite(string name, Texture texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { }

    public Texture Texture { get; }

    public Rect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/>: (0,0) is the rectangle's top-left corner, (1,1) its bottom-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The sprite's size in pixels, what an image takes for "native size".</summary>
    public Vector2 NativeSize => new(Rect.Width, Rect.Height);

    /// <summary>The rectangle as texture coordinates in 0..1 (y down, like the rectangle).</summary>
    public Rect UvRect
    {
        get
        {
            float w = Texture.Width, h = Texture.Height;
            return new Rect(Rect.X / w, Rect.Y / h, Rect.Width / w, Rect.Height / h);
        }
    }
}
