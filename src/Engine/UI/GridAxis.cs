namespace GameShell.Engine.UI;

/// <summary>The direction in which a grid fills a line before starting the next.</summary>
public enum GridAxis : byte
{
    /// <summary>Fill rows: left to right (from the start corner), then the next row.</summary>
    Horizontal,
    /// <summary>Fill columns, then the next column.</summary>
    Vertical,
}
