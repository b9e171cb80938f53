using System.Numerics;

namespace GameShell.Engine.Rendering;

/// <summary>A mesh drawn by one camera of the picture.</summary>
public struct MeshCommand
{
    /// <summary>Used when <see cref="Mesh"/> is none.</summary>
    public BuiltInMesh BuiltIn;

    public MeshData? Mesh;

    /// <summary>Object to world, System.Numerics convention (row vectors, translation in M41..M43).</summary>
    public Matrix4x4 World;

    /// <summary>None draws white with the default shader.</summary>
    public MaterialProperties? Material;

    /// <summary>Joint matrices of a skinned mesh (mesh space to world; <see cref="World"/> is then unused), the first <see cref="JointCount"/> valid; none for a rigid mesh.</summary>
    public Matrix4x4[]? Joints;

    public int JointCount;

    /// <summary>Drawn blended, without writing depth.</summary>
    public bool Transparent;

    /// <summary>Index of the camera command (as returned by <see cref="FramePicture.AddCamera"/>) that sees it.</summary>
    public int Camera;
}
