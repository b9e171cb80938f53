namespace GameShell.Engine.UI;

/// <summary>The side a filled image grows from: <see cref="Start"/> is the left (horizontal) or bottom (vertical) edge.</summary>
public enum FillOrigin : byte
{
    Start = 0,
    End = 1,
}
