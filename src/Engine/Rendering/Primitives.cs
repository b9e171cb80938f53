/*
 * Builds shapes one unit across, centred on the origin, and hands them out through Get. Each sits
 * behind a Lazy, so its build method runs on the first request and later requests get the same
 * MeshData. A build method adds vertices to a Builder before the triangles that use them, because
 * Triangle reads the positions back to settle the winding. Build then copies the lists into arrays
 * for MeshData, whose constructor checks them.
 */
using System.Numerics;

namespace GameShell.Engine.Rendering;

/// <summary>
/// The meshes of <see cref="BuiltInMesh"/>, built once and shared (never edit them). Triangles wind so that
/// (b - a) x (c - a) points out of the surface.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<MeshData> CubeMesh = new(BuildCube);
    private static readonly Lazy<MeshData> QuadMesh = new(BuildQuad);
    private static readonly Lazy<MeshData> SphereMesh = new(() => BuildSphere(24, 16));
    private static readonly Lazy<MeshData> PlaneMesh = new(BuildPlane);
    private static readonly Lazy<MeshData> CylinderMesh = new(() => BuildCylinder(24));

    /// <summary>The mesh of a built-in shape; none gives the cube.</summary>
    public static MeshData Get(BuiltInMesh kind) => kind switch
    {
        BuiltInMesh.Quad => QuadMesh.Value,
        BuiltInMesh.Sphere => SphereMesh.Value,
        BuiltInMesh.Plane => PlaneMesh.Value,
        BuiltInMesh.Cylinder => CylinderMesh.Value,
        _ => CubeMesh.Value,
    };

    /// <summary>
    /// Vertex extends the three vertex lists together, so one index addresses position, normal and
    /// texture coordinate alike.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Adds triangle a, b, c turned so that it faces along <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The cross product is perpendicular to the triangle; if it points against outward,
            // swapping two corners reverses it. Only the sign counts, so outward need not have
            // unit length. The plane's p0, p1, p2 give (0, -1, 0) against (0, 1, 0) and are stored
            // as p0, p2, p1.
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            // Indices are 16-bit, so a shape must stay within 65536 vertices; the 24 by 16 sphere
            // has 25 * 17 = 425.
            Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
        }

        /// <summary>A quad of four corners in order around its edge, facing <paramref name="normal"/>.</summary>
        public void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int a = Vertex(p0, normal, new(0, 1)), b = Vertex(p1, normal, new(1, 1)), c = Vertex(p2, normal, new(1, 0)), d = Vertex(p3, normal, new(0, 0));
            Triangle(a, b, c, normal);
            Triangle(a, c, d, normal);
        }

        public MeshData Build() => new(Positions.ToArray(), Indices.ToArray(), Normals.ToArray(), Uvs.ToArray());
    }

    private static MeshData BuildCube()
    {
        var b = new Builder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero and the face would
            // collapse; hence X for the two Y faces.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            u *= 0.5f; v *= 0.5f;
            b.Face(c - u - v, c + u - v, c + u + v, c - u + v, n);
        }
        return b.Build();
    }

    /// <summary>Both faces, so it shows from either side; the texture reads left to right along +X on both.</summary>
    private static MeshData BuildQuad()
    {
        var b = new Builder();
        // The two faces repeat the corner positions because a vertex holds only one normal.
        foreach (var n in (ReadOnlySpan<Vector3>)[-Vector3.UnitZ, Vector3.UnitZ])
        {
            int p0 = b.Vertex(new(-0.5f, -0.5f, 0), n, new(0, 1)), p1 = b.Vertex(new(0.5f, -0.5f, 0), n, new(1, 1));
            int p2 = b.Vertex(new(0.5f, 0.5f, 0), n, new(1, 0)), p3 = b.Vertex(new(-0.5f, 0.5f, 0), n, new(0, 0));
            b.Triangle(p0, p1, p2, n);
            b.Triangle(p0, p2, p3, n);
        }
        return b.Build();
    }

    private static MeshData BuildPlane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int p0 = b.Vertex(new(-0.5f, 0, -0.5f), n, new(0, 1)), p1 = b.Vertex(new(0.5f, 0, -0.5f), n, new(1, 1));
        int p2 = b.Vertex(new(0.5f, 0, 0.5f), n, new(1, 0)), p3 = b.Vertex(new(-0.5f, 0, 0.5f), n, new(0, 0));
        b.Triangle(p0, p1, p2, n);
        b.Triangle(p0, p2, p3, n);
        return b.Build();
    }

    private static MeshData BuildSphere(int slices, int stacks)
    {
        var b = new Builder();
        for (int j = 0; j <= stacks; j++)
        {
            float phi = MathF.PI * j / stacks;
            // The extra column at i = slices lies on column 0 but has u = 1 instead of 0, so the
            // last slice does not run the texture backwards.
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2 * MathF.PI * i / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new((float)i / slices, (float)j / stacks));
            }
        }
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * (slices + 1) + i, c = a + slices + 1;
                // The normals of two opposite corners add up to a direction out of the cell,
                // enough for the sign test in Triangle.
                var mid = b.Normals[a] + b.Normals[c + 1];
                // In the top row a and a + 1 meet at the pole, so this triangle would have no
                // area; the bottom row skips the other one likewise, leaving 2 * 24 * 15 = 720.
                if (j > 0) b.Triangle(a, a + 1, c + 1, mid);
                if (j < stacks - 1) b.Triangle(a, c + 1, c, mid);
            }
        return b.Build();
    }

    private static MeshData BuildCylinder(int slices)
    {
        var b = new Builder();
        for (int i = 0; i <= slices; i++)
        {
            float theta = 2 * MathF.PI * i / slices;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(n * 0.5f + new Vector3(0, -0.5f, 0), n, new((float)i / slices, 1));
            b.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n, new((float)i / slices, 0));
        }
        for (int i = 0; i < slices; i++)
        {
            // Column i added its bottom vertex and then its top one, so a and a + 2 are bottom, a
            // + 1 and a + 3 top.
            int a = i * 2;
            var n = b.Normals[a] + b.Normals[a + 2];
            b.Triangle(a, a + 2, a + 3, n);
            b.Triangle(a, a + 3, a + 1, n);
        }
        // The caps need rim vertices of their own, since the side's normals point sideways.
        foreach (float y in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = b.Vertex(new(0, y, 0), n, new(0.5f, 0.5f));
            // Read after the centre is added: with 50 side vertices the bottom centre is 50 and
            // its rim 51 to 75.
            int first = b.Positions.Count;
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2 * MathF.PI * i / slices;
                b.Vertex(new(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n, new(0.5f + MathF.Cos(theta) * 0.5f, 0.5f + MathF.Sin(theta) * 0.5f));
            }
            for (int i = 0; i < slices; i++) b.Triangle(centre, first + i, first + i + 1, n);
        }
        return b.Build();
    }
}
