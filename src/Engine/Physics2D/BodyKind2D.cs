namespace GameShell.Engine.Physics2D;

/// <summary>How a 2D body moves: pushed by forces and contacts, moved only by its velocity, or not at all.</summary>
public enum BodyKind2D
{
    Dynamic,
    /// <summary>Moves by its velocity and pushes dynamic bodies; nothing pushes it and gravity ignores it.</summary>
    Kinematic,
    Static,
}
