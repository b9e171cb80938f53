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

    /// <summary>Bumped by <see cref="MarkChanged"/> after the arrays were edited in place.</summary>
    public int Revision { get; private set; }

    public void MarkChanged() => Revision++;
}
