/*
 * Finds the nearest solid collider along a ray by letting Aether call ReportRay for candidate
 * fixtures. The callback can only return a number to steer the search, so it leaves the best hit
 * in the fields that Raycast reads afterwards; they are valid for one query at a time. Raycast
 * does not synchronize, so bodies are hit where the last step or Synchronize put them.
 */
using GameShell.Engine.Mathematics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace GameShell.Engine.Physics2D;

public sealed partial class Physics2DWorld
{
    private RayCastReportFixtureDelegate? _rayReport;
    private Fixture? _rayFixture;
    private AVector2 _rayPoint, _rayNormal;
    private float _rayFraction;

    /// <summary>
    /// The first solid collider in world space (not under a canvas) along <paramref name="ray"/> within
    /// <paramref name="distance"/> world units, or null. Triggers and shapes that hold the ray's origin are not hit.
    /// </summary>
    public RaycastHit2D? Raycast(Ray2D ray, float distance)
    {
        // Written as a negated comparison so that NaN is rejected too.
        if (!(distance > 0) || !float.IsFinite(distance) || ray.Direction == Vector2.Zero || _proxies.Count == 0) return null;
        var direction = Vector2.Normalize(ray.Direction);
        var from = _worldSpace.ToMeters(new Vector3(ray.Origin, 0));
        var to = _worldSpace.ToMeters(new Vector3(ray.Origin + direction * distance, 0));
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Y) || !float.IsFinite(to.X) || !float.IsFinite(to.Y)) return null;
        // A miss assigns nothing, so an earlier hit must be cleared first.
        _rayFixture = null;
        _rayFraction = 1;
        Aether.RayCast(_rayReport ??= ReportRay, BodyProxy.ToAether(from), BodyProxy.ToAether(to));
        if (_rayFixture?.Tag is not Collider2D collider) return null;
        _rayFixture = null;
        var point = _worldSpace.ToWorldPoint(BodyProxy.ToNumerics(_rayPoint), 0);
        // The fraction is independent of units: 0.25 of a 10-unit ray gives 2.5 world units.
        return new RaycastHit2D(collider, new Vector2(point.X, point.Y), BodyProxy.ToNumerics(_rayNormal), _rayFraction * distance);
    }

    private float ReportRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider2D { IsActiveAndEnabled: true } c || c.Proxy?.Space != _worldSpace) return -1;
        _rayFixture = fixture;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        // Returning the fraction clips the ray here, so later reports are nearer and the last one
        // stored wins; the -1 above skips a fixture without clipping.
        return fraction;
    }
}
