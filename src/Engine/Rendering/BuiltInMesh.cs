namespace GameShell.Engine.Rendering;

/// <summary>
/// Shapes every backend draws, all of size 1 centred on the origin: a cube, a two-sided quad in the XY plane, a sphere of
/// diameter 1, a plane in the XZ plane facing +Y, a cylinder of height 1 and diameter 1 along Y. <see cref="Primitives"/> builds them.
/// </summary>
public enum BuiltInMesh : byte
{
    None,
    Cube,
    Quad,
    Sphere,
    Plane,
    Cylinder,
}
