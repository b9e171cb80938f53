using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Scene3D;
using GameShell.Engine.UI;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace GameShell.Engine.Physics2D;

public sealed partial class Physics2DWorld
{
    private readonly PointerPicker _raycaster;

    /// <summary>
    /// Maps a screen point (pixels, y up) to a world point for picking bodies in world space. By default the main
    /// camera's ray through the point meets the plane z = 0; null when there is no main camera or the ray misses.
    /// </summary>
    public Func<Vector2, Vector2?>? ScreenToWorld { get; set; }

    private Vector2? ThroughMainCamera(Vector2 screen)
    {
        if (Camera.GetMain(World) is not { } cam || cam.IsViewportEmpty) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        float distance = -ray.Origin.Z / ray.Direction.Z;
        if (distance < 0) return null;
        var hit = ray.GetPoint(distance);
        return new Vector2(hit.X, hit.Y);
    }

    /// <summary>Lets the UI system's pointer pick 2D colliders (added when the world has a UI system as physics starts).</summary>
    public IPointerRaycaster PointerRaycaster => _raycaster;

    /// <summary>
    /// The collider under a screen point: under the canvases, topmost canvas first, then in world space through
    /// <see cref="ScreenToWorld"/>. Among overlapping colliders a moving body wins over a static one; triggers are skipped.
    /// </summary>
    public Collider2D? PickCollider(Vector2 screenPosition)
    {
        if (_proxies.Count == 0) return null;
        Synchronize();
        var ui = UiSystem.For(World);
        if (ui is not null)
        {
            var canvases = ui.Canvases;
            for (int i = canvases.Count - 1; i >= 0; i--)
                if (PickOnCanvas(canvases[i], screenPosition) is { } hit) return hit;
        }
        return PickInWorld(screenPosition);
    }

    /// <summary>The collider under a screen point among the bodies under <paramref name="canvas"/>, or null.</summary>
    public Collider2D? PickOnCanvas(Canvas canvas, Vector2 screenPosition)
    {
        if (_proxies.Count == 0 || !_canvasSpaces.TryGetValue(canvas, out var space)) return null;
        space.Refresh();
        return Pick(space, space.ToMeters(new Vector3(screenPosition, 0)));
    }

    private Collider2D? PickInWorld(Vector2 screenPosition)
    {
        if (_proxies.Count == 0) return null;
        return (ScreenToWorld ?? ThroughMainCamera)(screenPosition) is { } world ? Pick(_worldSpace, _worldSpace.ToMeters(new Vector3(world, 0))) : null;
    }

    /// <summary>The collider at a world point of world space (not under a canvas), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint) => Pick(_worldSpace, _worldSpace.ToMeters(new Vector3(worldPoint, 0)));

    private Collider2D? _best;
    private Physics2DSpace? _querySpace;
    private AVector2 _queryPoint;

    private Collider2D? Pick(Physics2DSpace space, Vector2 meters)
    {
        _best = null;
        _querySpace = space;
        _queryPoint = BodyProxy.ToAether(meters);
        var box = new AABB(_queryPoint - new AVector2(1e-4f), _queryPoint + new AVector2(1e-4f));
        Aether.QueryAABB(_queryReport ??= Report, ref box);
        _querySpace = null;
        var best = _best;
        _best = null;
        return best;
    }

    private QueryReportFixtureDelegate? _queryReport;

    private bool Report(Fixture fixture)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider2D collider || !collider.IsActiveAndEnabled) return true;
        if (collider.Proxy?.Space != _querySpace || !fixture.TestPoint(ref _queryPoint)) return true;
        if (_best is null || (_best.Proxy?.Kind == BodyKind2D.Static && collider.Proxy?.Kind != BodyKind2D.Static)) _best = collider;
        return true;
    }

    /// <summary>Colliders under a canvas are hit over that canvas's images; those in world space under every canvas.</summary>
    private sealed class PointerPicker(Physics2DWorld owner) : ICanvasPointerRaycaster
    {
        public bool TryRaycast(Vector2 screenPosition, [NotNullWhen(true)] out SceneObject? hit)
        {
            hit = owner.PickInWorld(screenPosition)?.SceneObject;
            return hit is not null;
        }

        public bool TryRaycast(Canvas canvas, Vector2 screenPosition, [NotNullWhen(true)] out SceneObject? hit)
        {
            hit = owner.PickOnCanvas(canvas, screenPosition)?.SceneObject;
            return hit is not null;
        }
    }
}
