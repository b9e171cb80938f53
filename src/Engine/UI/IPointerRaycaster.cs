using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>
/// Finds the object under the pointer outside the UI (3D box colliders, 2D colliders). The UI system asks its raycasters,
/// in the order they were added, only when no UI element is under the pointer; events then go to the hit object and upward.
/// </summary>
public interface IPointerRaycaster
{
    /// <param name="screenPosition">Screen pixels, origin at the window's bottom-left corner, y up.</param>
    bool TryRaycast(Vector2 screenPosition, [NotNullWhen(true)] out SceneObject? hit);
}
