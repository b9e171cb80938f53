namespace GameShell.Engine.UI;

/// <summary>The corner of a grid where the first cell sits.</summary>
public enum GridCorner : byte
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
