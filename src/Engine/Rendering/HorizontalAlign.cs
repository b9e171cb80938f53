/*
 * Selects each line's x in TextLayout; a default TextCommand gets Left.
 */
namespace GameShell.Engine.Rendering;

public enum HorizontalAlign : byte
{
    Left,
    Center,
    Right,
}
