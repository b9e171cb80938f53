using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Scene3D;

/// <summary>Which mesh the <see cref="MeshRenderer"/> of the same object draws: a mesh asset, else a built-in shape.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;

    /// <summary>Drawn when <see cref="Mesh"/> is none.</summary>
    public BuiltInMesh BuiltIn = BuiltInMesh.Cube;
}
