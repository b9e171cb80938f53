/*
 * Turns mesh data into raylib meshes and keeps them for reuse across draws. Get picks the
 * command's own MeshData, or else a built-in shape, and both paths end in Upload when nothing
 * current is cached. The returned Mesh is a struct copy whose pointers still belong to the cache,
 * so callers must not unload it.
 */
using System.Numerics;
using GameShell.Engine.Rendering;
using Raylib_cs;

namespace GameShell.Engine.Raylib;

/// <summary>GPU meshes: the built-in shapes, made on first use, and engine-built meshes (skin included) uploaded once per revision. Owns them all.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Revision;
    }

    private readonly Dictionary<BuiltInMesh, Mesh> _builtIn = [];
    /// <summary>
    /// Keyed by instance, so two MeshData objects with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<MeshData, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Mesh Get(in MeshCommand command) => command.Mesh is { } data ? Get(data) : GetBuiltIn(command.BuiltIn);

    private Mesh GetBuiltIn(BuiltInMesh kind)
    {
        if (_builtIn.TryGetValue(kind, out var mesh)) return mesh;
        // The engine's own shapes, so that picking, bounds and drawing agree.
        mesh = Upload(Primitives.Get(kind));
        _builtIn[kind] = mesh;
        return mesh;
    }

    private Mesh Get(MeshData data)
    {
        // Edits to the arrays are noticed through Revision alone: with 3 cached and 4 in the data,
        // the old mesh is unloaded and a new one uploaded.
        if (_uploaded.TryGetValue(data, out var entry) && entry.Revision == data.Revision) return entry.Gpu;
        if (entry is not null) RL.UnloadMesh(entry.Gpu);
        _uploaded[data] = entry = new Entry { Gpu = Upload(data), Revision = data.Revision };
        return entry.Gpu;
    }

    /// <summary>Copies the arrays into raylib-owned memory (freed by UnloadMesh) and uploads them.</summary>
    private static Mesh Upload(MeshData data)
    {
        int count = data.Positions.Length;
        var mesh = new Mesh { VertexCount = count, TriangleCount = data.Indices.Length / 3 };
        mesh.Vertices = Copy<Vector3, float>(data.Positions);
        mesh.Normals = data.Normals is { } n ? Copy<Vector3, float>(n) : null;
        mesh.TexCoords = data.Uvs is { } uv ? Copy<Vector2, float>(uv) : null;
        mesh.Indices = Copy<ushort, ushort>(data.Indices);
        if (data.Joints is { } joints && data.Weights is { } weights)
        {
            mesh.BoneIds = Copy<byte, byte>(joints);
            mesh.BoneWeights = Copy<float, float>(weights);
        }
        // UploadMesh writes the GPU ids into the struct, so it takes the local's address and must
        // run before the return.
        RL.UploadMesh(&mesh, false);
        return mesh;
    }

    /// <summary>
    /// Reinterprets bytes without converting elements: 24 Vector3 values of 12 bytes become 288
    /// bytes, or 72 floats.
    /// </summary>
    private static TOut* Copy<TIn, TOut>(TIn[] source) where TIn : unmanaged where TOut : unmanaged
    {
        uint bytes = (uint)(source.Length * sizeof(TIn));
        // UnloadMesh frees these arrays with raylib's allocator, so they must come from it; an
        // empty array still requests one byte.
        var target = (TOut*)RL.MemAlloc(Math.Max(bytes, 1));
        fixed (TIn* from = source) Buffer.MemoryCopy(from, target, bytes, bytes);
        return target;
    }

    public void Dispose()
    {
        foreach (var mesh in _builtIn.Values) RL.UnloadMesh(mesh);
        foreach (var entry in _uploaded.Values) RL.UnloadMesh(entry.Gpu);
        _builtIn.Clear();
        _uploaded.Clear();
    }
}
