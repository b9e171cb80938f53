/*
 * Finds what a ray hits by testing it against each collider that SceneIndex lists for the world.
 * Both queries drop triggers and masked layers first, then leave the geometry to
 * BoxCollider.Raycast; one keeps only the nearest hit, the other collects the hits and sorts them.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Scene3D;

/// <summary>Ray queries against the enabled 3D colliders of a world.</summary>
public static class ColliderQuery
{
    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/> on a layer in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(World world, Ray ray, out ColliderHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
    {
        hit = default;
        bool found = false;
        if (ray.Direction == System.Numerics.Vector3.Zero) return false;
        var colliders = SceneIndex.For(world).Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            int layer = c.SceneObject.Layer;
            // The cast turns a negative layer into a huge number, so one test rejects both ends.
            // Without it layer 32 would wrap in the shift and test bit 0.
            if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) continue;
            // The best distance so far becomes the new limit. A box exactly at that limit still
            // passes it, so the strict comparison keeps the collider enabled earlier.
            if (c.Raycast(ray, found ? hit.Distance : maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every collider the ray hits, nearest first.</summary>
    public static List<ColliderHit> RaycastAll(World world, Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = false)
    {
        var hits = new List<ColliderHit>();
        if (ray.Direction == System.Numerics.Vector3.Zero) return hits;
        foreach (var c in SceneIndex.For(world).Colliders)
        {
            if (c.IsTrigger && !includeTriggers) continue;
            int layer = c.SceneObject.Layer;
            if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }
}
