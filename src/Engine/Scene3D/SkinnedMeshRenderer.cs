using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// Draws a skinned mesh whose vertices follow the joint objects in <see cref="Bones"/> (one per joint of the mesh).
/// Without bones it is drawn as a rigid mesh. When <see cref="Bones"/> is empty the joints are looked up by their paths
/// under <see cref="RootBone"/> (or this object's parent) on first draw.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Matrix4x4[] _jointMatrices = [];

    public Mesh? Mesh;

    /// <summary>The joint objects, in the mesh's joint order.</summary>
    public Transform?[] Bones = [];

    /// <summary>Where joint paths start; none means this object's parent (the model's root).</summary>
    public Transform? RootBone;

    /// <summary>Grows the bounds beyond the bind pose, for limbs that swing outside it.</summary>
    public float BoundsPadding = 0.25f;

    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh is not { } mesh) return new Bounds(Transform.Position, Vector3.Zero);
            var root = ModelRoot;
            var b = Transformed(mesh.Data.LocalBounds, root.WorldMatrix);
            b.Extents += new Vector3(BoundsPadding);
            return b;
        }
    }

    /// <summary>
    /// Joint matrices for this frame (mesh space to world space per joint), or an empty span for a rigid draw.
    /// The array is reused between frames.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> ComputeJointMatrices()
    {
        int count = UpdateJointMatrices();
        return _jointMatrices.AsSpan(0, count);
    }

    /// <summary>Fills the reused joint array and returns how many entries are valid (0 for a rigid draw).</summary>
    internal int UpdateJointMatrices()
    {
        if (Mesh is not { IsSkinned: true } mesh) return 0;
        ResolveBones(mesh);
        int count = mesh.JointPaths.Count;
        if (Bones.Length < count) return 0;
        if (_jointMatrices.Length != count) _jointMatrices = new Matrix4x4[count];
        var inverseBind = mesh.InverseBindMatrices;
        for (int i = 0; i < count; i++)
        {
            var bone = Bones[i];
            _jointMatrices[i] = bone is not null && bone.IsAlive ? inverseBind[i] * bone.WorldMatrix : ModelRoot.WorldMatrix;
        }
        return count;
    }

    internal Matrix4x4[] JointArray => _jointMatrices;

    /// <summary>The transform the mesh's model space is placed by when it is drawn rigid.</summary>
    public Transform ModelRoot => RootBone ?? Transform.Parent ?? Transform;

    private void ResolveBones(Mesh mesh)
    {
        if (Bones.Length == mesh.JointPaths.Count) return;
        var root = (RootBone ?? Transform.Parent ?? Transform).SceneObject;
        var bones = new Transform?[mesh.JointPaths.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = root.Find(mesh.JointPaths[i])?.Transform;
        Bones = bones;
    }
}
