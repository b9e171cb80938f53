using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// Draws a mesh with materials. <see cref="SharedMaterials"/> are the materials as assigned (often assets shared by
/// many renderers); reading <see cref="OwnMaterial"/> or <see cref="OwnMaterials"/> first gives this renderer its own
/// copies, so edits through them change this renderer only.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _shared = [];
    private bool[] _own = [];

    /// <summary>The materials drawn, one per submesh (the first is used for a single mesh); none draws white.</summary>
    public Material?[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? [];
            _own = new bool[_shared.Length];
        }
    }

    /// <summary>The first material as assigned; setting it replaces the first entry.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0) SharedMaterials = [value];
            else { _shared[0] = value; _own[0] = false; }
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first read; setting it assigns the material as this renderer's own.</summary>
    public Material? OwnMaterial
    {
        get => _shared.Length > 0 ? Own(0) : null;
        set
        {
            SharedMaterial = value;
            _own[0] = value is not null;
        }
    }

    /// <summary>Copies of every material owned by this renderer, made on first read; the array is a fresh copy.</summary>
    public Material?[] OwnMaterials
    {
        get
        {
            var result = new Material?[_shared.Length];
            for (int i = 0; i < result.Length; i++) result[i] = Own(i);
            return result;
        }
        set
        {
            SharedMaterials = (Material?[])(value ?? []).Clone();
            for (int i = 0; i < _own.Length; i++) _own[i] = _shared[i] is not null;
        }
    }

    /// <summary>True once the material at <paramref name="index"/> is this renderer's own copy.</summary>
    public bool OwnsMaterial(int index) => (uint)index < (uint)_own.Length && _own[index];

    /// <summary>The box in world space around what is drawn, for culling and picking.</summary>
    public abstract Bounds WorldBounds { get; }

    private Material? Own(int index)
    {
        if (_own[index] || _shared[index] is not { } shared) return _shared[index];
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        _shared[index] = copy;
        _own[index] = true;
        return copy;
    }

    protected internal override void OnEnable() => SceneIndex.For(World).Add(this);

    protected internal override void OnDisable() => SceneIndex.For(World).Remove(this);

    /// <summary>The world box of a local box under <paramref name="world"/> (the box of its eight transformed corners).</summary>
    protected static Bounds Transformed(Bounds local, System.Numerics.Matrix4x4 world)
    {
        var center = System.Numerics.Vector3.Transform(local.Center, world);
        var e = local.Extents;
        var extents = new System.Numerics.Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new Bounds(center, extents * 2);
    }
}
