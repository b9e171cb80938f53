/*
 * Builds a fixed load of quads and text runs once, so that the loops given the same instance have
 * the same work every frame. The constructor makes the checker textures first, because the quads
 * refer to them, then lays out quads and texts from one random sequence. Fill replays those stored
 * arrays into a picture and changes nothing in the scene.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Raylib.Bench;

/// <summary>The frame both loops draw: 1,000 quads (half solid, half from four textures) and 100 text runs of Latin and Chinese.</summary>
internal sealed class BenchScene
{
    public const int QuadCount = 1000;
    public const int TextCount = 100;
    public const float TextSize = 18;

    public BenchScene(int width, int height)
    {
        // The fixed seed repeats the layout on each run at the same size. Width must be at least
        // 300 and height at least 40, or a negative bound below makes Next throw.
        var random = new Random(7);
        Textures = Enumerable.Range(0, 4).Select(i => Checker($"sprite{i}", 32, i)).ToArray();
        Quads = Enumerable.Range(0, QuadCount).Select(i => new QuadCommand
        {
            Destination = new PixelRect(random.Next(width - 40), random.Next(height - 40), 16 + random.Next(24), 16 + random.Next(24)),
            Texture = i % 2 == 0 ? null : Textures[i % 4],
            Color = new Vector4(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1),
        }).ToArray();
        string[] samples = ["启动中 Loading 75%", "Score 12345", "玩家 Player 名称", "Connecting to server…", "下载资源 3/12 bundles"];
        // The index suffix makes all the strings different although the samples repeat: i = 7
        // takes sample 2 and ends in "#7".
        Texts = Enumerable.Range(0, TextCount).Select(i => (
            Text: $"{samples[i % samples.Length]} #{i}",
            Position: new Vector2(random.Next(width - 300), random.Next(height - 30)))).ToArray();
    }

    public Texture[] Textures { get; }
    public QuadCommand[] Quads { get; }
    public (string Text, Vector2 Position)[] Texts { get; }

    /// <summary>What the engine does each frame: clear the picture and add every command.</summary>
    public void Fill(FramePicture picture)
    {
        picture.Clear();
        foreach (ref readonly var quad in Quads.AsSpan()) picture.AddQuad(quad);
        foreach (var (text, position) in Texts)
            picture.AddText(text, new PixelRect(position.X, position.Y, 400, 30), TextSize, Vector4.One);
    }

    private static Texture Checker(string name, int size, int seed)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                // Cells are 4 pixels wide and the seed flips the pattern: pixel (5, 0) sums to 1
                // with seed 0 and gets 96, but to 2 with seed 1 and gets 255.
                byte v = (byte)(((x / 4 + y / 4 + seed) & 1) == 0 ? 255 : 96);
                pixels[i] = v; pixels[i + 1] = v; pixels[i + 2] = v; pixels[i + 3] = 255;
            }
        return new Texture(name, size, size, pixels);
    }
}
