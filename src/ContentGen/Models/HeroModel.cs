/*
 * Builds a small skinned, animated character in memory and returns it as GLB bytes. Build turns
 * the Skeleton table into a node tree, collects coloured boxes in a Builder, packs them into one
 * primitive, binds that mesh to the nodes and then adds the two clips. One numbering ties these
 * steps together: a Joint value is at once a row of Skeleton, an index into the node array, a
 * joint slot of the skin and the byte stored with a vertex. Colours work alike, as the Cloth,
 * Skin, Trim and Dark constants are texel positions in the palette image.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace GameShell.ContentGen.Models;

/// <summary>
/// The role preview's character as a binary glTF: a blocky figure (legs, body, arms, head) skinned to a small
/// skeleton, with a looping "idle" and a one-off "wave" of the right arm. Deterministic: the same bytes every run.
/// Built in glTF's own frame (+Y up, facing +Z); the content build mirrors it into the engine's.
/// </summary>
public static class HeroModel
{
    public const string FileName = "hero.glb";

    /// <summary>
    /// Components run from 0 to 1. glTF reads a base colour texture as sRGB, so these are sRGB
    /// values, not linear ones.
    /// </summary>
    private static readonly Vector4 SkinColor = new(1f, 0.8f, 0.64f, 1);
    private static readonly Vector4 ClothColor = new(0.22f, 0.46f, 0.9f, 1);
    private static readonly Vector4 TrimColor = new(0.95f, 0.75f, 0.2f, 1);
    /// <summary>
    /// Must equal the number of colours in Palette, because Box divides by it. With five colours
    /// and a 4 here, Trim would look up 2.5 / 4 = 0.625, which is texel 3 of five instead of 2.
    /// </summary>
    private const int PaletteSize = 4;

    /// <summary>
    /// The order is a contract with Skeleton, whose row numbers must equal these values. A parent
    /// also has to come before its children.
    /// </summary>
    private enum Joint : byte { Hips, Spine, Head, ArmL, ArmR, LegL, LegR }

    /// <summary>Where each joint sits in model space at bind time (no rotations), and its parent.</summary>
    private static readonly (Joint Joint, Joint? Parent, Vector3 Position)[] Skeleton =
    [
        (Joint.Hips, null, new(0, 0.9f, 0)),
        (Joint.Spine, Joint.Hips, new(0, 1.0f, 0)),
        (Joint.Head, Joint.Spine, new(0, 1.55f, 0)),
        (Joint.ArmL, Joint.Spine, new(0.34f, 1.48f, 0)),
        (Joint.ArmR, Joint.Spine, new(-0.34f, 1.48f, 0)),
        (Joint.LegL, Joint.Hips, new(0.13f, 0.9f, 0)),
        (Joint.LegR, Joint.Hips, new(-0.13f, 0.9f, 0)),
    ];

    public static byte[] Build()
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Hero");
        scene.Extras = new JsonObject { ["defaultClip"] = "idle" };

        var armature = scene.CreateNode("Armature");
        var nodes = new Node[Skeleton.Length];
        foreach (var (joint, parent, position) in Skeleton)
        {
            // Reads a node made in an earlier pass of this loop; a child listed before its parent
            // would find null here.
            var parentNode = parent is { } p ? nodes[(int)p] : armature;
            var parentPosition = parent is { } pp ? Skeleton[(int)pp].Position : Vector3.Zero;
            var node = parentNode.CreateNode(joint.ToString());
            // The table holds model-space positions, but a node's transform is relative to its
            // parent. Head, for example, gets 1.55 - 1.0 = 0.55 above Spine.
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, position - parentPosition);
            nodes[(int)joint] = node;
        }

        // One material over one primitive, coloured through a palette texture, so the material controller's
        // effects (rim flash, fade) cover the whole figure.
        var material = Material(model, "Hero", Palette());
        var mesh = model.CreateMesh("Body");
        Primitive(model, mesh, material, b =>
        {
            // Centres and full sizes are in model space at bind time, and each box follows a
            // single joint. The arm boxes end at 1.26 + 0.22 = 1.48, the height of the arm joints,
            // so the arms turn about their upper ends.
            b.Box(new(0, 1.22f, 0), new(0.5f, 0.6f, 0.3f), Joint.Spine, Cloth);
            b.Box(new(0.34f, 1.26f, 0), new(0.14f, 0.44f, 0.14f), Joint.ArmL, Cloth);
            b.Box(new(-0.34f, 1.26f, 0), new(0.14f, 0.44f, 0.14f), Joint.ArmR, Cloth);
            b.Box(new(0.13f, 0.46f, 0), new(0.18f, 0.86f, 0.2f), Joint.LegL, Cloth);
            b.Box(new(-0.13f, 0.46f, 0), new(0.18f, 0.86f, 0.2f), Joint.LegR, Cloth);
            b.Box(new(0, 1.78f, 0), new(0.36f, 0.36f, 0.34f), Joint.Head, Skin);
            b.Box(new(0.34f, 0.98f, 0), new(0.12f, 0.12f, 0.12f), Joint.ArmL, Skin);
            b.Box(new(-0.34f, 0.98f, 0), new(0.12f, 0.12f, 0.12f), Joint.ArmR, Skin);
            // The head's front face lies at z = 0.34 / 2 = 0.17. These boxes span 0.16 to 0.18, so
            // they stand out from it instead of sharing its plane, which would flicker.
            b.Box(new(0.08f, 1.8f, 0.17f), new(0.06f, 0.06f, 0.02f), Joint.Head, Dark);
            b.Box(new(-0.08f, 1.8f, 0.17f), new(0.06f, 0.06f, 0.02f), Joint.Head, Dark);
            b.Box(new(0, 0.96f, 0), new(0.54f, 0.1f, 0.34f), Joint.Hips, Trim);
            b.Box(new(0, 2.0f, 0), new(0.4f, 0.08f, 0.38f), Joint.Head, Trim);
            b.Box(new(0.13f, 0.05f, 0.03f), new(0.2f, 0.1f, 0.28f), Joint.LegL, Dark);
            b.Box(new(-0.13f, 0.05f, 0.03f), new(0.2f, 0.1f, 0.28f), Joint.LegR, Dark);
        });

        var body = scene.CreateNode("Body");
        body.Mesh = mesh;
        var skinned = model.CreateSkin("Skeleton");
        // The inverse bind matrices come from where the nodes stand now, so the nodes must already
        // be in the bind pose. Identity fits because the vertices are in model space. The array
        // order becomes the joint numbering that the vertices refer to.
        skinned.BindJoints(Matrix4x4.Identity, nodes);
        body.Skin = skinned;

        Idle(model, nodes);
        Wave(model, nodes);
        return model.WriteGLB().ToArray();
    }

    // Texel of each colour in the palette texture.
    private const int Cloth = 0, Skin = 1, Trim = 2, Dark = 3;

    /// <summary>
    /// Encodes the colours as an image one pixel high, in the order of the texel constants. A
    /// component of 0.8 becomes 0.8 * 255 = 204.
    /// </summary>
    private static byte[] Palette()
    {
        Vector4[] colors = [ClothColor, SkinColor, TrimColor, new(0.12f, 0.1f, 0.14f, 1)];
        var rgba = new byte[colors.Length * 4];
        for (int i = 0; i < colors.Length; i++)
            for (int c = 0; c < 4; c++) rgba[i * 4 + c] = (byte)MathF.Round(colors[i][c] * 255);
        return GameShell.Engine.Assets.PngEncoder.Encode(colors.Length, 1, rgba);
    }

    private static SharpGLTF.Schema2.Material Material(ModelRoot model, string name, byte[] palettePng)
    {
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        var image = model.UseImage(new SharpGLTF.Memory.MemoryImage(palettePng));
        image.Name = "HeroPalette";
        var baseColor = material.FindChannel("BaseColor") ?? throw new InvalidOperationException("a metallic-roughness material has a base colour");
        // The leading 0 selects TEXCOORD_0, which Primitive fills. Nearest filtering without
        // mipmaps keeps neighbouring palette colours from blending into each other.
        baseColor.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
        // The rim-light shader, with a soft blue rim that the hit flash turns red for a moment.
        material.Extras = new JsonObject
        {
            ["shader"] = "GameShell/RimLight",
            ["colors"] = new JsonObject { ["_RimColor"] = new JsonArray(0.3f, 0.5f, 0.95f, 1f) },
            ["floats"] = new JsonObject { ["_RimOffset"] = 0.1f, ["_RimPower"] = 3f, ["_Opacity"] = 1f },
        };
        return material;
    }

    /// <summary>
    /// Keys are in seconds, and each channel ends on the value it starts with, so the two-second
    /// loop has no jump.
    /// </summary>
    private static void Idle(ModelRoot model, Node[] nodes)
    {
        var idle = model.CreateAnimation("idle");
        idle.Extras = new JsonObject { ["wrapMode"] = "Loop", ["frameRate"] = 30 };
        var hips = Skeleton[(int)Joint.Hips].Position;
        // A translation channel replaces the node's local translation, so the keys include the
        // rest position. The table's value can be used directly because Hips hangs from the
        // untransformed armature. The other joints descend from Hips, so the whole figure sinks by
        // 0.03.
        idle.CreateTranslationChannel(nodes[(int)Joint.Hips], new Dictionary<float, Vector3>
        {
            [0] = hips, [1] = hips + new Vector3(0, -0.03f, 0), [2] = hips,
        });
        idle.CreateRotationChannel(nodes[(int)Joint.Head], new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity, [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.08f), [2] = Quaternion.Identity,
        });
        // A positive turn about +Z moves a hanging arm towards +X, which is outwards for ArmL
        // only; the sign mirrors it so that both arms swing away from the body.
        foreach (var (arm, sign) in new[] { (Joint.ArmL, 1f), (Joint.ArmR, -1f) })
            idle.CreateRotationChannel(nodes[(int)arm], new Dictionary<float, Quaternion>
            {
                [0] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * 0.06f),
                [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * 0.14f),
                [2] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * 0.06f),
            });
    }

    /// <summary>The right arm swings up beside the head, waves three times and comes down.</summary>
    private static void Wave(ModelRoot model, Node[] nodes)
    {
        var wave = model.CreateAnimation("wave");
        wave.Extras = new JsonObject { ["wrapMode"] = "Once", ["frameRate"] = 30 };
        // Degrees away from hanging straight down, outwards on the -X side: 90 is level and 155 is
        // nearly upright. Keep it below 180, since interpolation takes the shorter way round and
        // would otherwise swing the arm through the body's side.
        static Quaternion Up(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180);
        wave.CreateRotationChannel(nodes[(int)Joint.ArmR], new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity, [0.25f] = Up(155), [0.45f] = Up(125), [0.65f] = Up(155),
            [0.85f] = Up(125), [1.05f] = Up(155), [1.3f] = Quaternion.Identity,
        });
        // The negative angle tips the head towards +X, away from the raised arm. Both channels end
        // at 1.3 seconds in the bind rotation.
        wave.CreateRotationChannel(nodes[(int)Joint.Head], new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity, [0.4f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.12f), [1.3f] = Quaternion.Identity,
        });
    }

    /// <summary>
    /// Collects vertices in parallel lists, where entry i of each belongs to vertex i, except that
    /// Joints takes four bytes per vertex.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<ushort> Indices = new();
        public readonly List<byte> Joints = new();
        public readonly List<Vector4> Weights = new();
        public readonly List<Vector2> Uvs = new();

        public void Box(Vector3 center, Vector3 size, Joint joint, int color)
        {
            // Aims at the middle of the texel: Skin gives (1 + 0.5) / 4 = 0.375.
            var uv = new Vector2((color + 0.5f) / PaletteSize, 0.5f);
            var half = size / 2;
            // Corners are not shared between faces, so each face keeps its own flat normal. A box
            // adds 24 vertices and 36 indices.
            foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
            {
                // Picks an axis perpendicular to the normal; using Y for the top and bottom faces
                // would make the cross product zero and collapse them.
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                int first = Positions.Count;
                foreach (var (a, b) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (1, 1), (-1, 1)])
                {
                    // The product is per component: n moves the corner out to the face, while a
                    // and b select the corner within it.
                    Positions.Add(center + (n + u * a + v * b) * half);
                    Normals.Add(n);
                    Uvs.Add(uv);
                    // Only the first slot carries weight, so the box moves rigidly with its joint;
                    // the other three are unused.
                    Joints.AddRange([(byte)joint, 0, 0, 0]);
                    Weights.Add(new Vector4(1, 0, 0, 0));
                }
                // Counter-clockwise seen from outside, as glTF wants its front faces.
                bool flip = Vector3.Dot(Vector3.Cross(Positions[first + 1] - Positions[first], Positions[first + 2] - Positions[first]), n) < 0;
                // Indices are 16 bits wide, and a vertex number above 65535 would wrap. The 14
                // boxes in Build use 14 * 24 = 336 vertices.
                ushort p0 = (ushort)first, p1 = (ushort)(first + 1), p2 = (ushort)(first + 2), p3 = (ushort)(first + 3);
                Indices.AddRange(flip ? [p0, p2, p1, p0, p3, p2] : [p0, p1, p2, p0, p2, p3]);
            }
        }
    }

    private static void Primitive(ModelRoot model, SharpGLTF.Schema2.Mesh mesh, SharpGLTF.Schema2.Material material, Action<Builder> fill)
    {
        var b = new Builder();
        fill(b);
        var primitive = mesh.CreatePrimitive();
        primitive.Material = material;
        primitive.SetVertexAccessor("POSITION", Vertices(model, b.Positions.ToArray(), DimensionType.VEC3, EncodingType.FLOAT, true));
        primitive.SetVertexAccessor("NORMAL", Vertices(model, b.Normals.ToArray(), DimensionType.VEC3, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("TEXCOORD_0", Vertices(model, b.Uvs.ToArray(), DimensionType.VEC2, EncodingType.FLOAT, false));
        primitive.SetVertexAccessor("JOINTS_0", Vertices(model, b.Joints.ToArray(), DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false));
        primitive.SetVertexAccessor("WEIGHTS_0", Vertices(model, b.Weights.ToArray(), DimensionType.VEC4, EncodingType.FLOAT, false));
        var indexBytes = MemoryMarshal.AsBytes(b.Indices.ToArray().AsSpan()).ToArray();
        var indexView = model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indices = model.CreateAccessor();
        indices.SetIndexData(indexView, 0, b.Indices.Count, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indices);
    }

    /// <summary>
    /// Copies the array's raw memory into a buffer view of its own, so T must be tightly packed and
    /// match the given dimensions and encoding.
    /// </summary>
    private static Accessor Vertices<T>(ModelRoot model, T[] data, DimensionType dimensions, EncodingType encoding, bool bounds) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        // Divides by the bytes per vertex, not by the array length, because joints arrive as
        // single bytes: 1344 / (4 * 1) = 336 vertices. Encodings other than UNSIGNED_BYTE are
        // counted as four bytes per component.
        int count = bytes.Length / (dimensions switch { DimensionType.VEC4 => 4, DimensionType.VEC3 => 3, DimensionType.VEC2 => 2, _ => 1 } * (encoding == EncodingType.UNSIGNED_BYTE ? 1 : 4));
        accessor.SetVertexData(view, 0, count, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, false));
        // glTF requires minimum and maximum values on POSITION, so only that caller asks for them.
        if (bounds) accessor.UpdateBounds();
        return accessor;
    }
}
