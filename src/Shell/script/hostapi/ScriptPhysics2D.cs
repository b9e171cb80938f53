using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Physics2D;

namespace GameShell.script.hostapi;

/// <summary>The current world's 2D physics for scripts (<c>host.Physics2D.gravity</c>, layer pairs, point queries).</summary>
public static class ScriptPhysics2D
{
    private static Physics2DWorld Physics => Physics2DWorld.For(World.Current);

    /// <summary>Metres per second squared.</summary>
    public static Vector2 gravity
    {
        get => Physics.Gravity;
        set => Physics.Gravity = value;
    }

    /// <summary>UI units per physics metre for bodies under a canvas.</summary>
    public static float uiUnitsPerMeter
    {
        get => Physics.UiUnitsPerMeter;
        set => Physics.UiUnitsPerMeter = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Physics.Layers.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Physics.Layers.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The first solid collider in world space along the ray within <paramref name="distance"/>, or none.</summary>
    public static RaycastHit2D? Raycast(Ray2D ray, float distance) => Physics.Raycast(ray, distance);

    /// <summary>The collider under a screen point (pixels, y up), under the canvases first; none when nothing is there.</summary>
    public static Collider2D? PickAtScreen(Vector2 screenPosition) => Physics.PickCollider(screenPosition);
}
