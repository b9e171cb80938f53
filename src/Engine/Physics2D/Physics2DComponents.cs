using GameShell.Engine.Templates;

namespace GameShell.Engine.Physics2D;

/// <summary>Makes the 2D physics components known to templates by their class names.</summary>
public static class Physics2DComponents
{
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Register<Body2D>().Register<BoxCollider2D>().Register<CircleCollider2D>().Register<PolygonCollider2D>();
    }
}
