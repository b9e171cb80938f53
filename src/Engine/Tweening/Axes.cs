namespace GameShell.Engine.Tweening;

/// <summary>Which components a tween drives: vector axes, or the colour channels in the same bit order (R G B A).</summary>
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
    XYZ = X | Y | Z,
    R = X,
    G = Y,
    B = Z,
    A = W,
    RGB = XYZ,
    RGBA = X | Y | Z | W,
}
