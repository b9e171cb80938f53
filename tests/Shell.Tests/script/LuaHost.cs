using AssetBundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Scripting;
using GameShell.Tests.resources;

namespace GameShell.Tests.script;

/// <summary>
/// A resource host over the script content with a fresh <see cref="LuaMgr"/> on a launch object. By default the manager
/// is initialised and the script bundle is loaded (resident, as the boot does), so <c>require</c> finds every module.
/// </summary>
internal sealed class LuaHost : IDisposable
{
    private readonly ResourceHost _resources;

    /// <param name="encryptedScripts">Use the build whose scripts are encrypted under <see cref="ScriptContent.ScriptKey"/>.</param>
    public LuaHost(bool initResources = true, bool loadScripts = true, bool initLua = true, bool encryptedScripts = false)
    {
        _resources = new ResourceHost(withContent: false);
        GameShell.Engine.Assets.DataAssetRegistry.Default.Register<LuaAsset>();
        ScriptContent.CopyTo(_resources.StreamingBundles, encryptedScripts);
        AssetBundleManager.ManifestBundleName = ScriptContent.PackageName;
        if (initResources) _resources.Initialize();
        if (loadScripts)
        {
            _resources.Manager.SetAssetBundleResident(ScriptBundle, true);
            _resources.Load(ScriptBundle);
        }
        Mgr = LuaMgr.Instance;
        if (initLua) Mgr.Init();
        Log.Clear();
    }

    public const string ScriptBundle = "lua.assetbundle";

    public LuaMgr Mgr { get; }

    public LuaEnv Env => Mgr.GetLuaEnv()!;

    public MemoryLogSink Log => _resources.Log;

    public World World => _resources.World;

    public List<Exception> FrameErrors => _resources.Errors;

    public IReadOnlyList<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public void Load(string bundle) => _resources.Load(bundle);

    public string StreamingBundles => _resources.StreamingBundles;

    public void InitializeResources() => _resources.Initialize();

    public void Step(int frames = 1) => _resources.Step(frames);

    /// <summary>Steps until the world's frame counter (of the frame about to run) reaches <paramref name="frame"/>.</summary>
    public void StepTo(long frame)
    {
        while (World.Time.FrameCount < frame) World.Step();
    }

    /// <summary>Evaluates a Lua expression.</summary>
    public object? Eval(string expression) => Env.DoString("return " + expression)[0];

    public void Run(string chunk) => Env.DoString(chunk);

    public void Dispose()
    {
        var env = Mgr.GetLuaEnv();
        if (Mgr.IsAlive) Mgr.SceneObject.Destroy();
        _resources.Dispose();
        env?.Dispose();
    }
}
