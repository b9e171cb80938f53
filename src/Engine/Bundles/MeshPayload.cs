/*
 * Turns a mesh into one flat byte block and back. Encode dumps the arrays one after another, with
 * no padding or section offsets, so Decode can find each section only by reading them all in the
 * same order with the counts and flags from the header. A single cursor moves through the payload,
 * each read checks the bytes left, and the cursor must finish exactly at the end. Any change to
 * the order or element size on one side has to be made on the other.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using GameShell.Engine.Assets;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Bundles;

/// <summary>
/// The stored form of a mesh, little-endian: "GSM1", uint16 format version (1), uint16 flags (1 normals, 2 UVs, 4 skin),
/// uint32 vertex count, uint32 index count, uint16 joint count; then float3 positions, float3 normals, float2 UVs,
/// 4 bytes of joint indices and float4 weights per vertex (each when flagged), uint16 indices, and per joint a
/// uint16-length UTF-8 path and 16 floats of its inverse bind matrix (row by row, System.Numerics order).
/// </summary>
public static class MeshPayload
{
    private const uint Magic = 0x314D5347; // "GSM1"
    private const ushort Version = 1;
    private const ushort HasNormals = 1, HasUvs = 2, HasSkin = 4;
    /// <summary>
    /// Adds up to 18; the fields sit at offsets 0, 4, 6, 8, 12 and 16, which Decode reads by
    /// literal number.
    /// </summary>
    private const int HeaderSize = 4 + 2 + 2 + 4 + 4 + 2;

    public static byte[] Encode(Mesh mesh)
    {
        var d = mesh.Data;
        // Flags add up: a mesh with normals and skin but no UVs stores 1 + 4 = 5.
        ushort flags = (ushort)((d.Normals is null ? 0 : HasNormals) | (d.Uvs is null ? 0 : HasUvs) | (d.IsSkinned ? HasSkin : 0));
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8);
        w.Write(Magic); w.Write(Version); w.Write(flags);
        w.Write((uint)d.Positions.Length); w.Write((uint)d.Indices.Length); w.Write((ushort)mesh.JointPaths.Count);
        // Span and byte array writes add no length prefix, so the reader depends on the vertex
        // count in the header.
        w.Write(MemoryMarshal.AsBytes<Vector3>(d.Positions));
        if (d.Normals is { } n) w.Write(MemoryMarshal.AsBytes<Vector3>(n));
        if (d.Uvs is { } uv) w.Write(MemoryMarshal.AsBytes<Vector2>(uv));
        if (d.IsSkinned) { w.Write(d.Joints!); w.Write(MemoryMarshal.AsBytes<float>(d.Weights!)); }
        w.Write(MemoryMarshal.AsBytes<ushort>(d.Indices));
        for (int i = 0; i < mesh.JointPaths.Count; i++)
        {
            var path = Encoding.UTF8.GetBytes(mesh.JointPaths[i]);
            // The length is written by hand as a uint16, since BinaryWriter's own string format
            // uses a variable-length prefix that Decode does not read.
            w.Write((ushort)path.Length); w.Write(path);
            // The span needs a variable to point at, hence the local copy of the matrix.
            var m = mesh.InverseBindMatrices[i];
            w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)));
        }
        w.Flush();
        return stream.ToArray();
    }

    /// <exception cref="InvalidDataException">The payload is cut short, of another version, or inconsistent.</exception>
    public static Mesh Decode(string name, ReadOnlyMemory<byte> payload)
    {
        var span = payload.Span;
        if (span.Length < HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) throw new InvalidDataException("mesh payload does not start with GSM1");
        if (BinaryPrimitives.ReadUInt16LittleEndian(span[4..]) != Version) throw new InvalidDataException($"mesh payload version {BinaryPrimitives.ReadUInt16LittleEndian(span[4..])} is not {Version}");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(span[6..]);
        long vertices = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        long indices = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        int joints = BinaryPrimitives.ReadUInt16LittleEndian(span[16..]);
        // 65,536 vertices are still accepted, because a 16-bit index reaches 0 to 65,535. The cap
        // also bounds the vertex arrays allocated below.
        if (vertices > ushort.MaxValue + 1L) throw new InvalidDataException($"mesh payload: {vertices} vertices are more than 16-bit indices reach");
        int at = HeaderSize;
        var positions = Read<Vector3>(span, ref at, vertices);
        var normals = (flags & HasNormals) != 0 ? Read<Vector3>(span, ref at, vertices) : null;
        var uvs = (flags & HasUvs) != 0 ? Read<Vector2>(span, ref at, vertices) : null;
        byte[]? jointIds = null;
        float[]? weights = null;
        if ((flags & HasSkin) != 0)
        {
            jointIds = Read<byte>(span, ref at, vertices * 4);
            weights = Read<float>(span, ref at, vertices * 4);
        }
        var index = Read<ushort>(span, ref at, indices);
        var paths = new string[joints];
        var bind = new Matrix4x4[joints];
        for (int i = 0; i < joints; i++)
        {
            if (at + 2 > span.Length) throw Short();
            int length = BinaryPrimitives.ReadUInt16LittleEndian(span[at..]);
            at += 2;
            if (at + length > span.Length) throw Short();
            paths[i] = Encoding.UTF8.GetString(span.Slice(at, length));
            at += length;
            bind[i] = Read<Matrix4x4>(span, ref at, 1)[0];
        }
        // Leftover bytes mean the counts or flags disagree with the content, so they are refused
        // as well as missing ones.
        if (at != span.Length) throw new InvalidDataException($"mesh payload has {span.Length - at} bytes past its end");
        try
        {
            var data = new MeshData(positions, index, normals, uvs);
            if (jointIds is not null) data.SetSkin(jointIds, weights!);
            // With 3 joints, indices 0 to 2 pass and 3 throws; a skinned mesh with vertices but no
            // joints therefore fails at its first index.
            if (jointIds is not null)
                foreach (var j in jointIds)
                    if (j >= joints) throw new InvalidDataException($"mesh payload: joint index {j} past its {joints} joints");
            return new Mesh(name, data, paths, bind);
        }
        catch (ArgumentException ex) { throw new InvalidDataException(ex.Message, ex); }
    }

    /// <summary>
    /// Copies count elements out at the cursor and advances it, so the result does not share the
    /// payload's memory. A count of zero gives an empty array.
    /// </summary>
    private static T[] Read<T>(ReadOnlySpan<byte> span, ref int at, long count) where T : unmanaged
    {
        // Multiplied as long: the largest index count times 2 bytes is about 8.6 billion, beyond
        // int. The cast below happens only after the size is known to fit the span.
        long bytes = count * Marshal.SizeOf<T>();
        if (bytes > span.Length - at) throw Short();
        var result = MemoryMarshal.Cast<byte, T>(span.Slice(at, (int)bytes)).ToArray();
        at += (int)bytes;
        return result;
    }

    private static InvalidDataException Short() => new("mesh payload is cut short");
}
