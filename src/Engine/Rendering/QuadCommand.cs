using System.Numerics;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Rendering;

/// <summary>A UI rectangle: a texture region or, without a texture, a solid colour, optionally showing only a filled share.</summary>
public struct QuadCommand
{
    /// <summary>Where it lands, in window pixels.</summary>
    public PixelRect Destination;

    /// <summary>None draws a solid <see cref="Color"/>.</summary>
    public Texture? Texture;

    /// <summary>Region of the texture in texture pixels (rows top-down); empty means the whole texture.</summary>
    public PixelRect Source;

    /// <summary>Tint (RGBA, 0 to 1) multiplied with the texture, or the colour of a solid quad.</summary>
    public Vector4 Color;

    /// <summary>Set by <see cref="FramePicture"/> from its clip stack when the command is added.</summary>
    public PixelRect Clip;

    public QuadFill Fill;

    /// <summary>Share shown when <see cref="Fill"/> is set, 0 to 1.</summary>
    public float FillAmount;

    /// <summary>None draws with the default UI material; otherwise the backend draws with this material's shader (a grey effect).</summary>
    public Material? Material;

    /// <summary>The destination and source after the fill crop; both are cut at the same share so the image is not squeezed.</summary>
    public readonly void GetFilledRects(PixelRect fullSource, out PixelRect destination, out PixelRect source)
    {
        destination = Destination;
        source = fullSource;
        if (Fill == QuadFill.None) return;
        float share = Math.Clamp(FillAmount, 0f, 1f);
        destination = Crop(destination, Fill, share);
        source = Crop(source, Fill, share);
    }

    /// <summary>The source region to use for a texture of the given size.</summary>
    public readonly PixelRect ResolveSource(int textureWidth, int textureHeight) =>
        Source.IsEmpty ? new PixelRect(0, 0, textureWidth, textureHeight) : Source;

    private static PixelRect Crop(PixelRect r, QuadFill fill, float share) => fill switch
    {
        QuadFill.FromLeft => r with { Width = r.Width * share },
        QuadFill.FromRight => new PixelRect(r.X + r.Width * (1 - share), r.Y, r.Width * share, r.Height),
        QuadFill.FromTop => r with { Height = r.Height * share },
        QuadFill.FromBottom => new PixelRect(r.X, r.Y + r.Height * (1 - share), r.Width, r.Height * share),
        _ => r,
    };
}
