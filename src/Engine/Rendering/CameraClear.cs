namespace GameShell.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear : byte
{
    None,
    Depth,
    ColorAndDepth,
}
