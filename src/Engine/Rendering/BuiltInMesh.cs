namespace GameShell.Engine.Rendering;

/// <summary>Meshes every backend provides: unit cube, unit quad in the XY plane facing -Z, sphere of diameter 1.</summary>
public enum BuiltInMesh : byte
{
    None,
    Cube,
    Quad,
    Sphere,
}
