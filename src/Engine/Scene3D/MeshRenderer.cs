using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;

namespace GameShell.Engine.Scene3D;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/> with its materials, lit by the scene's light.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshFilter? Filter => GetComponent<MeshFilter>();

    public override Bounds WorldBounds
    {
        get
        {
            var filter = Filter;
            var local = filter?.Mesh is { } mesh ? mesh.Data.LocalBounds : Primitives.Get(filter?.BuiltIn ?? BuiltInMesh.Cube).LocalBounds;
            return Transformed(local, Transform.WorldMatrix);
        }
    }
}
