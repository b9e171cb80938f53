namespace GameShell.Engine.Raylib;

/// <summary>Places rectangles in rows ("shelves") on a fixed page, left to right, a new shelf below when a row is full.</summary>
internal sealed class ShelfPacker
{
    private readonly int _width;
    private readonly int _height;
    private readonly int _padding;
    private int _x, _y, _shelfHeight;

    public ShelfPacker(int width, int height, int padding)
    {
        _width = width; _height = height; _padding = padding;
        _x = _y = padding;
    }

    /// <summary>False when the page has no room left for a <paramref name="width"/> by <paramref name="height"/> rectangle.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width + 2 * _padding > _width || height + 2 * _padding > _height) return false;
        if (_x + width + _padding > _width)
        {
            _y += _shelfHeight + _padding;
            _x = _padding;
            _shelfHeight = 0;
        }
        if (_y + height + _padding > _height) return false;
        x = _x; y = _y;
        _x += width + _padding;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }
}
