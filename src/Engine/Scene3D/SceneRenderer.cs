/*
 * Builds the 3D part of a world's picture each time the BuildPicture phase runs. Install ties one
 * renderer to a world, hooks the phase and, when there is a UI, adds a pointer picker; Uninstall
 * undoes this. Build walks the sorted cameras, and DrawCamera adds the camera command, gathers
 * visible renderers and emitters as depth keys, sorts them and emits their commands. The keys hold
 * positions in the scene index's lists, so those lists must not change between gathering and
 * drawing. The key buffers are shared by all cameras and refilled for each.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Particles;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// Turns each enabled camera's view of the scene into frame-picture commands before the UI is drawn: cameras by
/// depth; per camera the renderers its culling mask and view volume let through, opaque ones front to back, then
/// transparent ones and particles back to front; one directional light plus the ambient light.
/// Allocates nothing per frame once its sort buffers have grown.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>
    /// Holds its keys weakly, so an entry does not keep a world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, SceneRenderer> Renderers = new();

    private readonly SceneIndex _index;
    /// <summary>
    /// True when the picture is not the UI's own, in which case this renderer must empty it before
    /// each build.
    /// </summary>
    private readonly bool _ownsPicture;
    private readonly Action _buildHandler;
    /// <summary>
    /// Both sets only grow, so a camera or renderer is warned about once in this object's life and
    /// not on every frame.
    /// </summary>
    private readonly HashSet<Camera> _warnedEmpty = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _warnedFailed = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch space: only the first entries, up to the counts in DrawCamera, belong to the current
    /// camera; the rest is left from earlier ones.
    /// </summary>
    private DepthKey[] _opaque = new DepthKey[64];
    private DepthKey[] _transparent = new DepthKey[64];

    private SceneRenderer(World world, FramePicture picture, bool ownsPicture)
    {
        World = world;
        Picture = picture;
        _index = SceneIndex.For(world);
        _ownsPicture = ownsPicture;
        _buildHandler = OnBuildPhase;
    }

    /// <summary>
    /// Draws the scene of <paramref name="world"/> into its UI system's picture (under the UI), or into
    /// <paramref name="picture"/> or a new one when there is no UI; and lets the pointer reach 3D colliders through the main camera.
    /// </summary>
    public static SceneRenderer Install(World world, FramePicture? picture = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Checked before anything is registered, so a refused second call leaves the first
        // installation untouched.
        if (Renderers.TryGetValue(world, out _)) throw new InvalidOperationException("SceneRenderer.Install: this world already draws its scene");
        var ui = UiSystem.For(world);
        // The picture is owned without a UI, or when the caller passes one other than the UI's.
        // With a UI and no picture argument it is shared, and clearing it here could wipe what
        // others put in it.
        var renderer = new SceneRenderer(world, picture ?? ui?.Picture ?? new FramePicture(), ownsPicture: ui is null || (picture is not null && picture != ui.Picture));
        Renderers.Add(world, renderer);
        // Ahead of the UI's own handler, so the UI draws over the scene.
        world.AddPhaseHandlerFirst(FramePhase.BuildPicture, renderer._buildHandler);
        if (ui is not null) ui.AddRaycaster(renderer.Picker = new ColliderPicker(world));
        return renderer;
    }

    /// <summary>The scene renderer of <paramref name="world"/>, or none.</summary>
    public static SceneRenderer? For(World world) => Renderers.TryGetValue(world, out var r) ? r : null;

    public World World { get; }

    public FramePicture Picture { get; }

    /// <summary>The pointer raycaster added to the UI system, or none without one.</summary>
    public ColliderPicker? Picker { get; private set; }

    /// <summary>Meshes and particle systems drawn last frame, for tests and diagnostics.</summary>
    public int MeshesDrawn { get; private set; }
    public int ParticleSystemsDrawn { get; private set; }

    /// <summary>
    /// Removing the table entry last lets Install run again for this world. The picture keeps its
    /// last content.
    /// </summary>
    public void Uninstall()
    {
        World.RemovePhaseHandler(FramePhase.BuildPicture, _buildHandler);
        if (Picker is not null) UiSystem.For(World)?.RemoveRaycaster(Picker);
        Renderers.Remove(World);
    }

    private void OnBuildPhase()
    {
        if (_ownsPicture) Picture.Clear();
        Build(Picture);
    }

    /// <summary>Adds every camera's pass to <paramref name="picture"/>.</summary>
    public void Build(FramePicture picture)
    {
        // The counts add up over the cameras of one build, so a mesh seen by two cameras counts
        // twice.
        MeshesDrawn = 0;
        ParticleSystemsDrawn = 0;
        // This list belongs to the scene index and is refilled by each SortedCameras call, so
        // nothing inside the loop may ask for it again.
        var cameras = _index.SortedCameras();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            if (camera.IsViewportEmpty)
            {
                if (_warnedEmpty.Add(camera)) Log.Warning($"Camera: {camera.Name} has an empty viewport and draws nothing");
                continue;
            }
            DrawCamera(picture, camera);
        }
    }

    private void DrawCamera(FramePicture picture, Camera camera)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var target = camera.TargetSize;
        var r = camera.PixelRect;
        // The viewport's Y is flipped to count from the top edge: on a target 720 high, a
        // rectangle at Y 0 with height 180 starts at 720 - 0 - 180 = 540.
        var command = new CameraCommand
        {
            View = view,
            Projection = projection,
            Clear = camera.ClearFlags,
            ClearColor = camera.BackgroundColor.ToVector4(),
            Viewport = new PixelRect(r.X, target.Y - r.Y - r.Height, r.Width, r.Height),
            Target = camera.TargetTexture,
            Ambient = _index.Ambient.ToVector4(),
        };
        // With no enabled light the command keeps its default light values. Otherwise W is set to
        // 1, whatever the intensity.
        if (_index.MainLight is { } light)
        {
            command.LightDirection = Vector3.Normalize(light.Transform.Forward);
            command.LightColor = (light.Color * light.Intensity).ToVector4() with { W = 1 };
        }
        // The camera goes in before its meshes and particles because their commands refer to it by
        // this index.
        int cameraIndex = picture.AddCamera(command);
        // Row vectors are used, so the view comes first in the product.
        var frustum = new Frustum(view * projection);

        int opaqueCount = 0, transparentCount = 0;
        var renderers = _index.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!camera.Sees(renderer.SceneObject.Layer)) continue;
            var bounds = renderer.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            // View space looks down -Z, so the sign is turned to get distance in front: a centre
            // at Z -12 has depth 12.
            float depth = -Vector3.Transform(bounds.Center, view).Z;
            // The first material alone decides for the whole renderer; one without a material
            // counts as opaque.
            bool transparent = renderer.SharedMaterial is { IsTransparent: true };
            if (transparent) Append(ref _transparent, ref transparentCount, new DepthKey(depth, i, false));
            else Append(ref _opaque, ref opaqueCount, new DepthKey(depth, i, false));
        }
        var emitters = _index.Emitters;
        for (int i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            // Emitters are tested by particle count and layer but not against the frustum. Each
            // gets a single depth from its object's position and joins the transparent list, so it
            // interleaves with transparent meshes.
            if (emitter.ParticleCount == 0 || !camera.Sees(emitter.SceneObject.Layer)) continue;
            float depth = -Vector3.Transform(emitter.Transform.Position, view).Z;
            Append(ref _transparent, ref transparentCount, new DepthKey(depth, i, true));
        }
        // Nearest first lets the depth test reject hidden opaque pixels; farthest first on the
        // next line is what blending needs.
        Sort(_opaque.AsSpan(0, opaqueCount), 1);
        Sort(_transparent.AsSpan(0, transparentCount), -1);
        for (int i = 0; i < opaqueCount; i++) DrawRenderer(picture, renderers[_opaque[i].Index], cameraIndex, false);
        for (int i = 0; i < transparentCount; i++)
        {
            var key = _transparent[i];
            if (key.IsParticles) DrawParticles(picture, emitters[key.Index], cameraIndex);
            else DrawRenderer(picture, renderers[key.Index], cameraIndex, true);
        }
    }

    private void DrawRenderer(FramePicture picture, Renderer renderer, int cameraIndex, bool transparent)
    {
        var command = new MeshCommand { Camera = cameraIndex, Material = renderer.SharedMaterial?.Properties, Transparent = transparent };
        switch (renderer)
        {
            case MeshRenderer mesh:
                var filter = mesh.Filter;
                // A mesh asset wins over the built-in shape. A missing filter, or one set to None,
                // falls back to the cube.
                if (filter?.Mesh is { } asset) command.Mesh = asset.Data;
                else command.BuiltIn = filter?.BuiltIn is { } kind and not BuiltInMesh.None ? kind : BuiltInMesh.Cube;
                command.World = mesh.Transform.WorldMatrix;
                break;
            case SkinnedMeshRenderer skinned:
                // Without a mesh nothing is added and the count stays as it is.
                if (skinned.Mesh is not { } skin) return;
                command.Mesh = skin.Data;
                int joints;
                // A failure to pose one model must not stop the frame, so it is logged and the
                // mesh goes out without joint data.
                try { joints = skinned.UpdateJointMatrices(); }
                catch (Exception ex)
                {
                    if (_warnedFailed.Add(renderer)) Log.Warning($"SkinnedMeshRenderer: {renderer.Name} cannot pose its joints ({ex.Message}); drawn in its bind pose");
                    joints = 0;
                }
                // The model root places the skinned mesh, not the renderer's own transform.
                command.World = skinned.ModelRoot.WorldMatrix;
                if (joints > 0) { command.Joints = skinned.JointArray; command.JointCount = joints; }
                break;
            default:
                return;
        }
        picture.AddMesh(command);
        MeshesDrawn++;
    }

    private void DrawParticles(FramePicture picture, ParticleEmitter emitter, int cameraIndex)
    {
        emitter.GetDrawData(out var positions, out var sizes, out var colors);
        var command = new ParticleCommand { Positions = positions, Sizes = sizes, Colors = colors, Count = emitter.ParticleCount, Camera = cameraIndex };
        // A live sprite takes precedence and narrows the texture to its rectangle. Otherwise a
        // live plain texture is used with the default source, and with neither the command carries
        // no texture.
        if (emitter.Sprite is { } sprite && sprite.IsAlive)
        {
            command.Texture = sprite.Texture;
            var r = sprite.Rect;
            command.Source = new PixelRect(r.X, r.Y, r.Width, r.Height);
        }
        else if (emitter.Texture is { IsAlive: true } texture) command.Texture = texture;
        picture.AddParticles(command);
        ParticleSystemsDrawn++;
    }

    /// <summary>
    /// The array is passed by reference because growing replaces it, and the field must then point
    /// to the new one.
    /// </summary>
    private static void Append(ref DepthKey[] keys, ref int count, DepthKey key)
    {
        if (count == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        keys[count++] = key;
    }

    /// <summary>
    /// Index points into the emitters when IsParticles is set, else into the renderers.
    /// </summary>
    private readonly record struct DepthKey(float Depth, int Index, bool IsParticles);

    /// <summary>By depth (times <paramref name="sign"/>), ties by index; in place, without the delegate the library sorts allocate.</summary>
    private static void Sort(Span<DepthKey> keys, int sign)
    {
        // Quicksort for spans over 16 keys; what remains is finished by the insertion sort below.
        while (keys.Length > 16)
        {
            var pivot = keys[keys.Length / 2];
            // After the partition, keys up to hi do not sort after the pivot and keys from lo on
            // do not sort before it; a key left between them is already in place.
            int lo = 0, hi = keys.Length - 1;
            while (lo <= hi)
            {
                while (Less(keys[lo], pivot, sign)) lo++;
                while (Less(pivot, keys[hi], sign)) hi--;
                if (lo <= hi) { (keys[lo], keys[hi]) = (keys[hi], keys[lo]); lo++; hi--; }
            }
            // Recurse into the smaller side, loop on the larger, so the stack stays shallow.
            if (hi + 1 < keys.Length - lo) { Sort(keys[..(hi + 1)], sign); keys = keys[lo..]; }
            else { Sort(keys[lo..], sign); keys = keys[..(hi + 1)]; }
        }
        // Shifts later keys right until the key fits; a span of zero or one key skips the loop.
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && Less(key, keys[j], sign)) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = key;
        }
    }

    /// <summary>
    /// The sign reverses depth only: with -1, depths 9 and 4 become -9 and -4, so 9 comes first.
    /// Ties still go by ascending index, which keeps the draw order steady although the sort itself
    /// is not stable.
    /// </summary>
    private static bool Less(in DepthKey a, in DepthKey b, int sign)
    {
        float da = a.Depth * sign, db = b.Depth * sign;
        return da < db || (da == db && a.Index < b.Index);
    }

    /// <summary>The six planes of a view volume, from a world-to-clip matrix (OpenGL depth).</summary>
    private readonly struct Frustum
    {
        /// <summary>
        /// Each plane has its normal in XYZ and its offset in W, positive towards the inside. They
        /// are not normalised, since only the sign of the result is used.
        /// </summary>
        private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

        /// <summary>
        /// The columns give clip x, y, z and w as dot products with a point. The left limit x &gt;=
        /// -w thus becomes (c3 + c0) · p &gt;= 0, and the other five follow the same way, with near
        /// at z &gt;= -w.
        /// </summary>
        public Frustum(Matrix4x4 m)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _left = c3 + c0; _right = c3 - c0; _bottom = c3 + c1; _top = c3 - c1; _near = c3 + c2; _far = c3 - c2;
        }

        /// <summary>
        /// A box is dropped only when it lies wholly outside one plane, so one near a corner of the
        /// volume may pass without being visible.
        /// </summary>
        public bool Intersects(Bounds b) =>
            Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

        private static bool Inside(Vector4 plane, Bounds b)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            // How far the box extends along the normal. With normal (1, 0, 0), W 0 and centre X
            // -2, an extent of 3 gives -2 + 3 = 1 and is kept, while an extent of 1 gives -1 and
            // is dropped.
            float reach = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
            return Vector3.Dot(n, b.Center) + plane.W + reach >= 0;
        }
    }
}
