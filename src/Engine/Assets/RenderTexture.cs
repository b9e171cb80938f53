namespace GameShell.Engine.Assets;

/// <summary>A texture a camera draws into. Its pixels on the CPU stay blank: only a backend holds what was drawn.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height, Blank(width, height, name)) { }

    private static byte[] Blank(int width, int height, string name)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture {name}: size {width}x{height} is not within 1..8192");
        return new byte[width * height * 4];
    }
}
