namespace GameShell.Engine.Rendering;

/// <summary>How a "filled" image shows only a share of itself, named after the side the fill grows from.</summary>
public enum QuadFill : byte
{
    None,
    FromLeft,
    FromRight,
    FromTop,
    FromBottom,
}
