using System.Numerics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Assets;

/// <summary>
/// A triangle mesh asset (from a glTF model or built in code). A skinned mesh also names its joints, by path from
/// the model's root object, with the inverse bind matrix of each.
/// </summary>
public sealed class Mesh : Asset
{
    private readonly string[] _jointPaths;
    private readonly Matrix4x4[] _inverseBindMatrices;

    public Mesh(string name, MeshData data, IReadOnlyList<string>? jointPaths = null, IReadOnlyList<Matrix4x4>? inverseBindMatrices = null) : base(name)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _jointPaths = jointPaths?.ToArray() ?? [];
        _inverseBindMatrices = inverseBindMatrices?.ToArray() ?? [];
        if (_jointPaths.Length != _inverseBindMatrices.Length)
            throw new ArgumentException($"mesh {name}: {_jointPaths.Length} joints but {_inverseBindMatrices.Length} bind matrices", nameof(inverseBindMatrices));
        if (data.IsSkinned && _jointPaths.Length == 0) throw new ArgumentException($"mesh {name}: skinned vertices but no joints", nameof(jointPaths));
    }

    public MeshData Data { get; }

    /// <summary>Joint paths relative to the model's root object ("Hips/Spine"), in skin order.</summary>
    public IReadOnlyList<string> JointPaths => _jointPaths;

    /// <summary>Model space to each joint's space at bind time, System.Numerics convention.</summary>
    public IReadOnlyList<Matrix4x4> InverseBindMatrices => _inverseBindMatrices;

    public bool IsSkinned => Data.IsSkinned;

    public int VertexCount => Data.Positions.Length;

    public int TriangleCount => Data.Indices.Length / 3;
}
