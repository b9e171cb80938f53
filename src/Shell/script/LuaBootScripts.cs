using GameShell.Engine.Core;

/// <summary>
/// The boot's way to the script environment: attaches <see cref="LuaMgr"/> to the launch object and forwards the
/// boot calls to it. The program installs it with <c>GameLaunch.Scripts = new LuaBootScripts()</c>.
/// </summary>
public sealed class LuaBootScripts : IBootScripts
{
    public void Attach(SceneObject launchObject)
    {
        ArgumentNullException.ThrowIfNull(launchObject);
        launchObject.AddComponent<LuaMgr>();
    }

    /// <summary>Creates the environment on a worker thread; the manager's <see cref="LuaMgr.Init"/> takes it over.</summary>
    public void Prepare() => LuaMgr.PrepareEnvironment();

    public void Init() => LuaMgr.Instance.Init();

    public string AssetbundleName => LuaMgr.Instance.AssetbundleName!;

    public void EnterLuaGame() => LuaMgr.Instance.EnterLuaGame();
}
