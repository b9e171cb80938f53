using AssetBundles;

namespace GameShell.Tests.boot;

/// <summary>
/// Tests of the boot and its services read process-wide state (the boot settings, the native activity, the channel
/// and HTTP singletons), so they run alone, after the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BootStatics
{
    public const string Name = "boot statics";

    /// <summary>
    /// Destroys the registered managers, which earlier tests may have left on worlds of their own, so that a manager
    /// attached in the current world registers itself instead of giving way to them.
    /// </summary>
    public static void ForgetRegisteredManagers()
    {
        AssetBundleManager.Instance.SceneObject.Destroy();
        ResMgr.Instance.SceneObject.Destroy();
        HttpMgr.Instance.SceneObject.Destroy();
    }
}
