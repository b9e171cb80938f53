using AssetBundles;
using GameShell.Engine.Templates;

/// <summary>The resource system's components that scene templates may name.</summary>
public static class ResourceComponents
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<AssetBundleManager>();
        registry.Register<ResMgr>();
    }
}
