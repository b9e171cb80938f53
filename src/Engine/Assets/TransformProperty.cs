namespace GameShell.Engine.Assets;

/// <summary>The transform channel an animation curve drives.</summary>
public enum TransformProperty
{
    Position,
    Rotation,
    Scale,
}
