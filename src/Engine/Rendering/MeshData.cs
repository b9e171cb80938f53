using System.Numerics;

namespace GameShell.Engine.Rendering;

/// <summary>A triangle mesh the engine built itself; backends upload it once per <see cref="Revision"/>.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, ushort[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh: {indices.Length} indices do not form whole triangles", nameof(indices));
        if (normals is not null && normals.Length != positions.Length) throw new ArgumentException($"mesh: {normals.Length} normals for {positions.Length} positions", nameof(normals));
        if (uvs is not null && uvs.Length != positions.Length) throw new ArgumentException($"mesh: {uvs.Length} texture coordinates for {positions.Length} positions", nameof(uvs));
        foreach (var index in indices)
            if (index >= positions.Length) throw new ArgumentException($"mesh: index {index} is past the {positions.Length} positions", nameof(indices));
        Positions = positions; Indices = indices; Normals = normals; Uvs = uvs;
    }

    public Vector3[] Positions { get; }
    public ushort[] Indices { get; }
    public Vector3[]? Normals { get; }
    public Vector2[]? Uvs { get; }

    /// <summary>Four joint indices per vertex for skinning, or none for a rigid mesh.</summary>
    public byte[]? Joints { get; private set; }

    /// <summary>Four joint weights per vertex (summing to 1), beside <see cref="Joints"/>.</summary>
    public float[]? Weights { get; private set; }

    public bool IsSkinned => Joints is not null;

    /// <summary>Makes the mesh skinned: four joints and weights per vertex.</summary>
    public void SetSkin(byte[] joints, float[] weights)
    {
        if (joints.Length != Positions.Length * 4 || weights.Length != Positions.Length * 4)
            throw new ArgumentException($"mesh: skinning needs four joints and weights for each of the {Positions.Length} vertices", nameof(joints));
        Joints = joints; Weights = weights;
        Revision++;
    }

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public Mathematics.Bounds LocalBounds
    {
        get
        {
            if (_bounds is { } b && _boundsRevision == Revision) return b;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            _bounds = Positions.Length == 0 ? default : Mathematics.Bounds.FromMinMax(min, max);
            _boundsRevision = Revision;
            return _bounds.Value;
        }
    }

    private Mathematics.Bounds? _bounds;
    private int _boundsRevision = -1;

    /// <summary>Bumped by <see cref="MarkChanged"/> after the arrays were edited in place.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;
}
