using GameShell.Engine.Templates;

/// <summary>The resource system's components that scene templates may name (the scene sets ResMgr's materials).</summary>
public static class ResourceComponents
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<ResMgr>();
    }
}
