namespace GameShell.Engine.UI;

/// <summary>The axis along which a filled image grows.</summary>
public enum FillMethod : byte
{
    Horizontal,
    Vertical,
}
