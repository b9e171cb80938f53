namespace GameShell.Engine.UI;

public enum ImageType : byte
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only <see cref="Image.FillAmount"/> of the sprite, cut along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
