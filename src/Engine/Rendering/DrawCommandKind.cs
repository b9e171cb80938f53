namespace GameShell.Engine.Rendering;

/// <summary>What a <see cref="DrawCommand"/> points at.</summary>
public enum DrawCommandKind : byte
{
    Quad,
    Text,
    Mesh,
    Particles,
    Camera,
}
