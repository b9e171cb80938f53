namespace GameShell.Engine.Rendering;

/// <summary>An axis-aligned rectangle in pixels, y pointing down: window pixels for destinations and clips, texture pixels for sources.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    /// <summary>The clip of a command that is not clipped.</summary>
    public static readonly PixelRect Unbounded = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public bool IsUnbounded => this == Unbounded;

    public bool Contains(float x, float y) => x >= X && y >= Y && x < Right && y < Bottom;

    /// <summary>The overlap of both rectangles; empty (zero size) when they do not overlap.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        float left = MathF.Max(X, other.X), top = MathF.Max(Y, other.Y);
        float right = MathF.Min(Right, other.Right), bottom = MathF.Min(Bottom, other.Bottom);
        return right <= left || bottom <= top ? new PixelRect(left, top, 0, 0) : new PixelRect(left, top, right - left, bottom - top);
    }
}
