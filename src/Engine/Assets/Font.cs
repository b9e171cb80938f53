namespace GameShell.Engine.Assets;

/// <summary>A TrueType font carried as its file bytes; backends rasterise it.</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] ttf) : base(name) => Data = ttf;

    public byte[] Data { get; }
}
