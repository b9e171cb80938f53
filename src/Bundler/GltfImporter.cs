/*
 * Converts one glTF model into a set of prepared assets that keep the model's bundle and sit under
 * its package path. Import loads the file and runs one Importer, whose fields hold the state of
 * that single run. Run names the nodes, imports the animations and then writes the template;
 * writing a node imports its mesh, which brings in its material and that material's image. Curve
 * paths and joint paths both use the names fixed in the first step, so it must stay first.
 * Finished assets gather in one list, with the template put at its front last.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Rendering;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = GameShell.Engine.Assets.Mesh;

namespace GameShell.Bundler;

/// <summary>
/// Reads a glTF 2.0 model (".glb", or ".gltf" with its data embedded) and makes, under the model's package path: a
/// template of its node tree (meshes on their nodes, a clip player with its animations), one mesh per primitive
/// ("Role/hero.glb/Body.mesh"), one material per glTF material (".mat.json"), one clip per animation (".anim.json")
/// and the textures those materials use (".png").
/// </summary>
/// <remarks>
/// glTF is right-handed; the engine looks along +Z with +X to the right, so x is mirrored (positions, normals,
/// translations, rotations, bind matrices) and triangles are turned around to keep their outward side. Extras the
/// content generator writes: a material's "shader", "colors" and "floats"; an animation's "wrapMode" and "frameRate";
/// the scene's "defaultClip". Missing normals are computed, missing indices are made in vertex order.
/// </remarks>
internal static class GltfImporter
{
    /// <summary>
    /// With at most 65535 vertices the highest index is 65534, so a checked index always fits the
    /// 16 bits it is stored in.
    /// </summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// This matrix is its own inverse, so Mirror * M * Mirror expresses a transform M in the
    /// mirrored space.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    public static bool IsModel(string path) =>
        path.EndsWith(".glb", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Returns the template first, followed by the parts made from the model. Failures come out as
    /// ContentBuildException with the model's display path, so the user can tell which file is at
    /// fault.
    /// </summary>
    public static IReadOnlyList<PreparedAsset> Import(SourceAsset source)
    {
        ModelRoot model;
        try { model = ModelRoot.Load(source.SourcePath, new ReadSettings()); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new ContentBuildException($"not a readable glTF 2.0 model ({ex.Message})", source.DisplayPath, ex);
        }
        // The importer reports bad content with InvalidDataException, which does not name the
        // file; the display path is added here. Exception types not listed below pass through
        // unchanged.
        try { return new Importer(source, model).Run(); }
        catch (ContentBuildException) { throw; }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new ContentBuildException($"glTF model cannot be imported ({ex.Message})", source.DisplayPath, ex);
        }
    }

    private sealed class Importer(SourceAsset source, ModelRoot model)
    {
        private readonly List<PreparedAsset> _assets = new();
        /// <summary>
        /// Slash-separated object path of each node in the imported scene, starting below the
        /// template's root, such as "Hips/Spine/Head". A node missing here is not part of that
        /// scene; the animation and skin code both rely on this.
        /// </summary>
        private readonly Dictionary<Node, string> _paths = new();
        private readonly Dictionary<Node, string> _names = new();
        /// <summary>
        /// Package path of each material already written, so primitives that share a material also
        /// share one asset. _images does the same for textures.
        /// </summary>
        private readonly Dictionary<GltfMaterial, string> _materials = new();
        private readonly Dictionary<SharpGLTF.Schema2.Image, string> _images = new();
        /// <summary>
        /// Holds names with their suffix, so a mesh "Body" and a material "Body" can both keep
        /// their name, while a second mesh "Body" has to change.
        /// </summary>
        private readonly HashSet<string> _taken = new(StringComparer.Ordinal);
        /// <summary>
        /// One material shared by all primitives that name none; it is written when the first of
        /// them turns up.
        /// </summary>
        private string? _defaultMaterial;

        private string Root => source.PackagePath;

        public IReadOnlyList<PreparedAsset> Run()
        {
            // Only one scene is imported: the default one, or the first when no default is set.
            var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null)
                ?? throw new InvalidDataException("the model has no scene");
            var roots = scene.VisualChildren.ToList();
            // Must run before the animations and the node tree, which both look up the names and
            // paths it fills in.
            NameNodes(roots, "");
            var clips = ImportAnimations();
            // For "Role/hero.glb" this gives "hero", the name of the root object and of the
            // template.
            string modelName = Path.GetFileNameWithoutExtension(source.PackagePath);

            using var stream = new MemoryStream();
            // The writer buffers its output, so it has to be disposed before the stream is read;
            // that is why its block ends before ToArray.
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WritePropertyName("root");
                w.WriteStartObject();
                w.WriteString("name", modelName);
                // The clip player sits on the root object, which matches the curve paths: they
                // start at the root's children and leave out the root's own name.
                if (clips.Count > 0)
                {
                    w.WriteStartArray("components");
                    w.WriteStartObject();
                    w.WriteString("type", "ClipPlayer");
                    w.WriteStartObject("fields");
                    w.WriteStartArray("Clips");
                    foreach (var (_, path) in clips) WriteAsset(w, path);
                    w.WriteEndArray();
                    // The extra must equal a clip's final name, after cleaning and numbering;
                    // otherwise the first clip is used. With clips Run and Idle, "Idle" picks
                    // Idle, while "Jump" falls back to Run.
                    string defaultClip = Extra(scene.Extras, "defaultClip") is { } d && clips.Any(c => c.Name == d) ? d : clips[0].Name;
                    w.WritePropertyName("Clip");
                    WriteAsset(w, clips.First(c => c.Name == defaultClip).Path);
                    w.WriteBoolean("PlayOnEnable", true);
                    w.WriteEndObject();
                    w.WriteEndObject();
                    w.WriteEndArray();
                }
                WriteChildren(w, roots);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            var json = stream.ToArray();
            // Parsing the JSON just written yields the list of referenced assets, so they need not
            // be tracked while the nodes are written.
            var template = Template.FromJson(modelName, json);
            // Keeps the model's own package path, so a reference to "Role/hero.glb" finds the
            // template. Passing the JSON along means the source file need not be read again for
            // it.
            _assets.Insert(0, new PreparedAsset(source with { Type = BundleAssetType.Template }, json, template.AssetReferences, null));
            return _assets;
        }

        /// <summary>Object names unique among siblings, so joint and curve paths find one object each.</summary>
        private void NameNodes(IEnumerable<Node> nodes, string parentPath)
        {
            // A new set for each group of siblings: equal names under different parents are fine,
            // because their paths differ.
            var used = new HashSet<string>(StringComparer.Ordinal);
            foreach (var node in nodes)
            {
                string baseName = Clean(node.Name, $"Node{node.LogicalIndex}");
                string name = baseName;
                // Three siblings called Arm become Arm, Arm_2 and Arm_3. The loop keeps counting
                // if a numbered name is already used by another sibling.
                for (int i = 2; !used.Add(name); i++) name = $"{baseName}_{i}";
                _names[node] = name;
                string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
                _paths[node] = path;
                NameNodes(node.VisualChildren, path);
            }
        }

        private void WriteChildren(Utf8JsonWriter w, IEnumerable<Node> nodes)
        {
            var list = nodes.ToList();
            if (list.Count == 0) return;
            w.WriteStartArray("children");
            foreach (var node in list) WriteNode(w, node);
            w.WriteEndArray();
        }

        private void WriteNode(Utf8JsonWriter w, Node node)
        {
            w.WriteStartObject();
            w.WriteString("name", _names[node]);
            // A glTF node may give its transform as one matrix; the template stores position,
            // rotation and scale, so it is split up here.
            var local = node.LocalTransform.GetDecomposed();
            w.WriteStartObject("transform");
            WriteFloats(w, "position", MirrorPoint(local.Translation));
            var q = MirrorRotation(local.Rotation);
            WriteFloats(w, "rotation", q.X, q.Y, q.Z, q.W);
            // Scale is written as it is: mirroring x on both sides of a scale along the axes
            // cancels out.
            WriteFloats(w, "scale", local.Scale);
            w.WriteEndObject();
            // Runs once per node, so a mesh used by two nodes gives two mesh assets, such as Body
            // and Body_2. The skin belongs to the node, not the mesh, and decides the joint data
            // of each.
            var primitives = node.Mesh is { } mesh ? ImportMesh(node, mesh) : [];
            if (primitives.Count > 0)
            {
                w.WriteStartArray("components");
                // A first primitive goes on the node itself; more become child objects.
                WriteRenderer(w, primitives[0], node.Skin is not null);
                w.WriteEndArray();
            }
            var children = node.VisualChildren.ToList();
            if (children.Count > 0 || primitives.Count > 1)
            {
                w.WriteStartArray("children");
                // With three primitives on Body, the node itself shows primitive 0 and gets the
                // children Body_part1 and Body_part2. They share one array with the real child
                // nodes, since the object may hold only one "children" property.
                for (int i = 1; i < primitives.Count; i++)
                {
                    w.WriteStartObject();
                    w.WriteString("name", $"{_names[node]}_part{i}");
                    w.WriteStartArray("components");
                    WriteRenderer(w, primitives[i], node.Skin is not null);
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                foreach (var child in children) WriteNode(w, child);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        private static void WriteRenderer(Utf8JsonWriter w, (string Mesh, string Material) part, bool skinned)
        {
            // An unskinned part needs two components, a filter that holds the mesh and a renderer.
            // The skinned renderer holds the mesh itself, so it gets no filter.
            if (!skinned)
            {
                w.WriteStartObject();
                w.WriteString("type", "MeshFilter");
                w.WriteStartObject("fields");
                w.WritePropertyName("Mesh");
                WriteAsset(w, part.Mesh);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteStartObject();
            w.WriteString("type", skinned ? "SkinnedMeshRenderer" : "MeshRenderer");
            w.WriteStartObject("fields");
            if (skinned)
            {
                w.WritePropertyName("Mesh");
                WriteAsset(w, part.Mesh);
                w.WriteStartObject("RootBone");
                w.WriteString("ref", "");
                w.WriteEndObject();
            }
            w.WriteStartArray("SharedMaterials");
            WriteAsset(w, part.Material);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }

        /// <summary>
        /// Makes one mesh asset per primitive and returns the mesh and material paths in primitive
        /// order; WriteNode depends on that order when it puts the first on the node.
        /// </summary>
        private List<(string Mesh, string Material)> ImportMesh(Node node, GltfMesh mesh)
        {
            var parts = new List<(string, string)>();
            var primitives = mesh.Primitives;
            for (int p = 0; p < primitives.Count; p++)
            {
                var primitive = primitives[p];
                string what = $"mesh {Clean(mesh.Name, $"Mesh{mesh.LogicalIndex}")} primitive {p}";
                // Strips, fans, lines and points are refused, because the index code below reads
                // separate groups of three.
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                    throw new InvalidDataException($"{what} draws {primitive.DrawPrimitiveType}, only triangles are supported");
                var data = ReadPrimitive(primitive, node.Skin, what, out var jointPaths, out var bindMatrices);
                // A lone primitive is called Body; two become Body_0 and Body_1.
                string name = Unique(Clean(mesh.Name, $"Mesh{mesh.LogicalIndex}") + (primitives.Count > 1 ? $"_{p}" : ""), ".mesh");
                var asset = new Mesh(name, data, jointPaths, bindMatrices);
                string meshPath = $"{Root}/{name}.mesh";
                // The reference list is empty because a mesh does not name its material; the
                // renderer in the template names both.
                _assets.Add(new PreparedAsset(source with { PackagePath = meshPath, Type = BundleAssetType.Mesh }, MeshPayload.Encode(asset), [], null));
                parts.Add((meshPath, MaterialPath(primitive.Material)));
            }
            return parts;
        }

        /// <summary>
        /// Copies one primitive into engine form, mirrored and fully checked. Without a skin, both
        /// lists come back empty; with one, entry i of each belongs to joint i of the skin.
        /// </summary>
        private MeshData ReadPrimitive(MeshPrimitive primitive, Skin? skin, string what, out List<string> jointPaths, out List<Matrix4x4> bindMatrices)
        {
            var positionAccessor = primitive.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"{what} has no positions");
            int count = positionAccessor.Count;
            // Tested before any vertex data is copied, and the limit that makes the narrowing in
            // Index lossless.
            if (count > MaxVertices) throw new InvalidDataException($"{what} has {count} vertices, more than the {MaxVertices:N0} a mesh may have (16-bit indices)");
            var positions = positionAccessor.AsVector3Array().Select(MirrorPoint).ToArray();
            // Normals can be mirrored like points: flipping one axis treats directions the same
            // way and keeps their length.
            var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array().Select(MirrorPoint).ToArray();
            var uvs = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array().ToArray();
            int[] raw = primitive.IndexAccessor is null ? Enumerable.Range(0, count).ToArray() : primitive.GetIndices().Select(i => (int)i).ToArray();
            // Guarantees that t + 1 and t + 2 stay inside the array in the loop below.
            if (raw.Length % 3 != 0) throw new InvalidDataException($"{what} has {raw.Length} indices, not whole triangles");
            var indices = new ushort[raw.Length];
            for (int t = 0; t < raw.Length; t += 3)
            {
                // The mirror turns each triangle over; swapping two corners turns it back.
                indices[t] = Index(raw[t], count, what);
                // Corners (0, 1, 2) are stored as (0, 2, 1).
                indices[t + 1] = Index(raw[t + 2], count, what);
                indices[t + 2] = Index(raw[t + 1], count, what);
            }
            if (normals is not null && normals.Length != count) throw new InvalidDataException($"{what} has {normals.Length} normals for {count} vertices");
            if (uvs is not null && uvs.Length != count) throw new InvalidDataException($"{what} has {uvs.Length} texture coordinates for {count} vertices");
            // Has to come after the mirror and the corner swap. Each of them reverses the cross
            // product, so together they leave normals that point outward in the mirrored space.
            normals ??= ComputeNormals(positions, indices);
            var data = new MeshData(positions, indices, normals, uvs);
            jointPaths = [];
            bindMatrices = [];
            if (skin is null) return data;

            var jointsAccessor = primitive.GetVertexAccessor("JOINTS_0") ?? throw new InvalidDataException($"{what} is skinned but has no JOINTS_0");
            var weightsAccessor = primitive.GetVertexAccessor("WEIGHTS_0") ?? throw new InvalidDataException($"{what} is skinned but has no WEIGHTS_0");
            // Joint numbers are stored as bytes, which reach from 0 to 255.
            if (skin.JointsCount > 256) throw new InvalidDataException($"{what}: its skin has {skin.JointsCount} joints, more than 256");
            var jointValues = jointsAccessor.AsVector4Array().ToArray();
            var weightValues = weightsAccessor.AsVector4Array().ToArray();
            if (jointValues.Length != count || weightValues.Length != count) throw new InvalidDataException($"{what}: joints or weights do not match its {count} vertices");
            var joints = new byte[count * 4];
            var weights = new float[count * 4];
            for (int v = 0; v < count; v++)
            {
                var j = jointValues[v];
                var wv = weightValues[v];
                float sum = wv.X + wv.Y + wv.Z + wv.W;
                // Written as a negated test so that NaN is caught along with zero and negative
                // sums. Such a vertex follows its first listed joint with full weight instead of
                // causing a bad division.
                if (!(sum > 0)) { wv = new Vector4(1, 0, 0, 0); sum = 1; }
                for (int k = 0; k < 4; k++)
                {
                    int joint = (int)j[k];
                    // Checks all four slots, even those with zero weight, so an unused slot must
                    // still name an existing joint.
                    if (joint < 0 || joint >= skin.JointsCount) throw new InvalidDataException($"{what}: vertex {v} names joint {joint} of {skin.JointsCount}");
                    joints[v * 4 + k] = (byte)joint;
                    // Dividing by the sum makes the weights add up to 1: (2, 1, 1, 0) becomes
                    // (0.5, 0.25, 0.25, 0).
                    weights[v * 4 + k] = wv[k] / sum;
                }
            }
            data.SetSkin(joints, weights);
            // The lists must follow the skin's joint order, because the bytes stored above are
            // positions in it.
            for (int i = 0; i < skin.JointsCount; i++)
            {
                var (joint, inverseBind) = skin.GetJoint(i);
                jointPaths.Add(_paths.TryGetValue(joint, out var path) ? path : throw new InvalidDataException($"{what}: joint {joint.Name} is not in the scene"));
                // Vertices and node transforms are already mirrored, so the bind matrix has to
                // take a mirrored point and give a mirrored result.
                bindMatrices.Add(Mirror * inverseBind * Mirror);
            }
            return data;
        }

        /// <summary>
        /// The range test comes before the cast, so an index too large for 16 bits is reported
        /// rather than wrapped around to another vertex.
        /// </summary>
        private static ushort Index(int i, int count, string what) =>
            i >= 0 && i < count ? (ushort)i : throw new InvalidDataException($"{what}: index {i} is past its {count} vertices");

        /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' faces.</summary>
        public static Vector3[] ComputeNormals(Vector3[] positions, ushort[] indices)
        {
            var normals = new Vector3[positions.Length];
            for (int t = 0; t < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                // The cross product is left at its full length, twice the triangle's area, which
                // is what weights the sum. Corners (0,0,0), (0,1,0), (1,0,0) have area 0.5 and
                // give (0, 0, -1).
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                normals[a] += n; normals[b] += n; normals[c] += n;
            }
            // A vertex used by no triangle, or only by triangles without area, has a sum near
            // zero; normalizing that would give NaN, so it points up instead.
            for (int i = 0; i < normals.Length; i++)
                normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            return normals;
        }

        /// <summary>
        /// Materials are written on first use, so one that no imported primitive uses never becomes
        /// an asset.
        /// </summary>
        private string MaterialPath(GltfMaterial? material)
        {
            if (material is null) return _defaultMaterial ??= WriteMaterial(null);
            if (_materials.TryGetValue(material, out var path)) return path;
            return _materials[material] = WriteMaterial(material);
        }

        /// <summary>
        /// Builds the material's JSON from its base colour, alpha mode and extras, adds it to the
        /// assets and returns its package path. For null it writes a white material with the
        /// default shader and no texture.
        /// </summary>
        private string WriteMaterial(GltfMaterial? material)
        {
            string name = Unique(material is null ? "Default" : Clean(material.Name, $"Material{material.LogicalIndex}"), ".mat.json");
            string path = $"{Root}/{name}.mat.json";
            var color = Vector4.One;
            string? texturePath = null;
            if (material?.FindChannel("BaseColor") is { } baseColor)
            {
                color = baseColor.Color;
                // The base colour's texture is the only one followed; images used just by other
                // channels are not imported.
                if (baseColor.Texture?.PrimaryImage is { } image) texturePath = ImagePath(image);
            }
            var extras = material?.Extras as JsonObject;
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                // A "shader" extra that is not a string makes GetValue throw
                // InvalidOperationException, which Import reports as a content error.
                w.WriteString("shader", extras?["shader"]?.GetValue<string>() ?? BuiltInShaders.LitName);
                if (material?.Alpha == AlphaMode.BLEND) w.WriteNumber("renderQueue", GameShell.Engine.Assets.Material.TransparentQueue);
                w.WriteStartObject("colors");
                WriteFloats(w, MaterialProperties.ColorName, color.X, color.Y, color.Z, color.W);
                WriteFloats(w, "_MainCol", color.X, color.Y, color.Z, color.W);
                // Entries that are not arrays of three or four numbers are passed over without an
                // error, as are "floats" entries that are not plain values.
                if (extras?["colors"] is JsonObject colors)
                    foreach (var (key, value) in colors)
                        if (value is JsonArray a && a.Count is 3 or 4) WriteFloats(w, key, [.. a.Select(x => x!.GetValue<float>())]);
                w.WriteEndObject();
                w.WriteStartObject("floats");
                if (extras?["floats"] is JsonObject floats)
                    foreach (var (key, value) in floats)
                        if (value is JsonValue v) w.WriteNumber(key, v.GetValue<float>());
                w.WriteEndObject();
                if (texturePath is not null)
                {
                    w.WriteStartObject("textures");
                    // Both slots get the same image, just as both colour names above get the same
                    // colour.
                    foreach (var slot in new[] { MaterialProperties.MainTextureName, "_Diffuse" })
                    {
                        w.WriteStartObject(slot);
                        w.WriteString("asset", texturePath);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            var json = stream.ToArray();
            var parsed = GameShell.Engine.Assets.Material.FromJson(name, json);
            // Sorting by slot name gives the references a fixed order that does not depend on how
            // the parsed material enumerates them.
            var references = parsed.TextureReferences.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).ToList();
            _assets.Add(new PreparedAsset(source with { PackagePath = path, Type = BundleAssetType.Material }, json, references, null));
            return path;
        }

        /// <summary>
        /// Stores the PNG bytes unchanged and remembers the path, so materials that share an image
        /// share one texture.
        /// </summary>
        private string ImagePath(SharpGLTF.Schema2.Image image)
        {
            if (_images.TryGetValue(image, out var known)) return known;
            var content = image.Content;
            if (!content.IsPng) throw new InvalidDataException($"image {image.Name} is not a PNG (only PNG textures are supported)");
            string name = Unique(Clean(image.Name, $"Image{image.LogicalIndex}"), ".png");
            string path = $"{Root}/{name}.png";
            _assets.Add(new PreparedAsset(source with { PackagePath = path, Type = BundleAssetType.Texture }, content.Content.ToArray(), [], null));
            return _images[image] = path;
        }

        /// <summary>
        /// Writes one clip per animation of the model and returns the names and paths in file
        /// order, which decides the fallback default clip. It needs _paths to be filled.
        /// </summary>
        private List<(string Name, string Path)> ImportAnimations()
        {
            var clips = new List<(string, string)>();
            foreach (var animation in model.LogicalAnimations)
            {
                string clipName = Clean(animation.Name, $"Animation{animation.LogicalIndex}");
                string name = Unique(clipName, ".anim.json");
                var extras = animation.Extras as JsonObject;
                using var stream = new MemoryStream();
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    // Without extras a clip gets a frame rate of 30 and plays "Once".
                    w.WriteNumber("frameRate", extras?["frameRate"]?.GetValue<float>() ?? 30);
                    w.WriteNumber("length", animation.Duration);
                    w.WriteString("wrapMode", extras?["wrapMode"]?.GetValue<string>() ?? "Once");
                    w.WriteStartArray("curves");
                    foreach (var channel in animation.Channels)
                    {
                        // A channel is skipped when its node is outside the imported scene. The
                        // clip is still written, even if no curve is left in it.
                        if (channel.TargetNode is not { } target || !_paths.TryGetValue(target, out var path)) continue;
                        // Targets other than these three, such as morph weights, match no case and
                        // give no curve.
                        switch (channel.TargetNodePath)
                        {
                            case PropertyPath.translation:
                                // Keys are mirrored exactly as WriteNode mirrors the node's own
                                // transform; if the two differed, the pose would jump when the
                                // clip starts.
                                WriteCurve(w, path, "position", Keys(channel.GetTranslationSampler()).Select(k => (k.Key, Floats(MirrorPoint(k.Value)))));
                                break;
                            case PropertyPath.rotation:
                                WriteCurve(w, path, "rotation", Keys(channel.GetRotationSampler()).Select(k => { var q = MirrorRotation(k.Value); return (k.Key, new[] { q.X, q.Y, q.Z, q.W }); }));
                                break;
                            case PropertyPath.scale:
                                WriteCurve(w, path, "scale", Keys(channel.GetScaleSampler()).Select(k => (k.Key, Floats(k.Value))));
                                break;
                        }
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                var json = stream.ToArray();
                // The parsed clip is thrown away; the call serves to make a clip that the engine's
                // parser rejects fail the build.
                _ = AnimationClip.FromJson(name, json);
                string clipPath = $"{Root}/{name}.anim.json";
                _assets.Add(new PreparedAsset(source with { PackagePath = clipPath, Type = BundleAssetType.AnimationClip }, json, [], null));
                clips.Add((name, clipPath));
            }
            return clips;
        }

        /// <summary>Key times and values; a cubic spline keeps its values and drops its tangents.</summary>
        private static IEnumerable<(float Key, T Value)> Keys<T>(IAnimationSampler<T> sampler)
        {
            // Cubic keys carry two tangents beside the value and need their own accessor; linear
            // and step samplers share the other one.
            if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
                return sampler.GetCubicKeys().Select(k => (k.Key, k.Value.Value));
            return sampler.GetLinearKeys().Select(k => (k.Key, k.Value));
        }

        /// <summary>
        /// The value holds three floats for position and scale, four for rotation in x, y, z, w
        /// order, as in the node transforms.
        /// </summary>
        private static void WriteCurve(Utf8JsonWriter w, string path, string property, IEnumerable<(float Time, float[] Value)> keys)
        {
            w.WriteStartObject();
            w.WriteString("path", path);
            w.WriteString("property", property);
            w.WriteStartArray("keys");
            foreach (var (time, value) in keys)
            {
                w.WriteStartObject();
                w.WriteNumber("time", time);
                WriteFloats(w, "value", value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        /// <summary>
        /// Returns the name without its suffix, so the caller must append the same suffix to get
        /// the path reserved here. Asking twice for Body with ".mesh" gives Body, then Body_2.
        /// </summary>
        private string Unique(string name, string suffix)
        {
            string candidate = name;
            for (int i = 2; !_taken.Add(candidate + suffix); i++) candidate = $"{name}_{i}";
            return candidate;
        }
    }

    /// <summary>
    /// Writes a bare object, so the caller must be inside an array or have just written a property
    /// name.
    /// </summary>
    private static void WriteAsset(Utf8JsonWriter w, string path)
    {
        w.WriteStartObject();
        w.WriteString("asset", path);
        w.WriteEndObject();
    }

    private static void WriteFloats(Utf8JsonWriter w, string name, Vector3 v) => WriteFloats(w, name, v.X, v.Y, v.Z);

    private static void WriteFloats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static float[] Floats(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>
    /// Also used for normals and translations, since all of them change only the sign of x.
    /// </summary>
    private static Vector3 MirrorPoint(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>The same turn seen in the mirror: the axis flips with x, so y and z of the quaternion change sign.</summary>
    private static Quaternion MirrorRotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>
    /// Gives null when the extras are no object, the key is missing or the value is not a string,
    /// so a malformed "defaultClip" is ignored rather than reported.
    /// </summary>
    private static string? Extra(JsonNode? extras, string key) => extras is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>A name safe for package paths and object paths: no slash, comma or line break; a fallback when empty.</summary>
    private static string Clean(string? name, string fallback)
    {
        if (string.IsNullOrWhiteSpace(name)) return fallback;
        var sb = new StringBuilder(name.Length);
        // "a/b,c" becomes "a_b_c". Different names can turn out equal this way, so asset and node
        // names are made unique after cleaning, not before.
        foreach (char c in name.Trim()) sb.Append(c is '/' or '\\' or ',' or '\n' or '\r' or '#' ? '_' : c);
        return sb.ToString();
    }
}
