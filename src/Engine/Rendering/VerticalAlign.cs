/*
 * Names three vertical positions in one byte, Top being the default.
 */
namespace GameShell.Engine.Rendering;

public enum VerticalAlign : byte
{
    Top,
    Middle,
    Bottom,
}
