using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using GameShell.Engine.Core;

namespace GameShell.Engine.UI;

/// <summary>
/// A raycaster that also finds things on a canvas (2D colliders of UI objects). The UI system asks it for each canvas,
/// topmost first, before that canvas's own graphics, so a collider is hit over the images of its canvas and under the
/// canvases above.
/// </summary>
public interface ICanvasPointerRaycaster : IPointerRaycaster
{
    /// <param name="screenPosition">Screen pixels, origin at the window's bottom-left corner, y up.</param>
    bool TryRaycast(Canvas canvas, Vector2 screenPosition, [NotNullWhen(true)] out SceneObject? hit);
}
