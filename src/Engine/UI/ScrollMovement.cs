namespace GameShell.Engine.UI;

/// <summary>What a scroll view does when its content is moved past its edges.</summary>
public enum ScrollMovement : byte
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past an edge and springs back when released.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
