namespace GameShell.Engine.Rendering;

/// <summary>
/// One laid-out line: the UTF-16 range of the text it shows and where it starts (top left, window pixels). A line
/// that ends in an ellipsis (the text was cut after it) counts the ellipsis in its width.
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width, bool Ellipsis = false);
