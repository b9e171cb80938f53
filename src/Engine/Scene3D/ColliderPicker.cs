using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.UI;

namespace GameShell.Engine.Scene3D;

/// <summary>
/// Lets pointer events reach 3D colliders: when no UI element is under the pointer, the main camera's ray through the
/// pointer picks the nearest collider it sees, and press, release, click, enter and exit go to that object's handlers
/// (and upward). <see cref="SceneRenderer.Install"/> adds one to the world's UI system.
/// </summary>
public sealed class ColliderPicker : IPointerRaycaster
{
    private readonly World _world;

    public ColliderPicker(World world) => _world = world;

    public bool TryRaycast(Vector2 screenPosition, [NotNullWhen(true)] out SceneObject? hit)
    {
        hit = null;
        if (Camera.GetMain(_world) is not { } camera || camera.TargetTexture is not null || camera.IsViewportEmpty) return false;
        var r = camera.PixelRect;
        if (!r.Contains(screenPosition)) return false;
        if (!ColliderQuery.Raycast(_world, camera.ScreenPointToRay(screenPosition), out var h, camera.FarClip, camera.CullingMask)) return false;
        hit = h.SceneObject;
        return true;
    }
}
