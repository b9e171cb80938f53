using System.Collections;
using System.Globalization;
using AssetBundles;
using GameChannel;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;
using GameShell.Engine.Templates;

// The boot stages from the first frame to the script entry: StartInit, then (through the MD5 list, the version
// check and the downloads) GameStart, whose steps open the bundles in a fixed order.
public partial class GameLaunch
{
    private const string DataObjectAsset = "Data/dataobj.prefab";

    /// <summary>
    /// The script environment the boot drives. The program sets it before the launch scene loads; while it is
    /// null the boot runs every stage and stops with an error line where the scripts would be entered.
    /// </summary>
    public static IBootScripts? Scripts
    {
        get => ScriptsKey.Value;
        set => ScriptsKey.Value = value;
    }

    private static readonly ContextKey<IBootScripts?> ScriptsKey = new("GameLaunch.Scripts", null);

    /// <summary>Where the boot is: the last step of <see cref="LaunchSteps"/> begun.</summary>
    public LaunchStep BootStep { get; private set; } = LaunchStep.NotStarted;

    /// <summary>True once the script entry was called.</summary>
    public bool EnteredScripts { get; private set; }

    /// <summary>The bundles still to fetch, front first.</summary>
    internal IReadOnlyList<string> DownloadQueue => listDownUrl;

    /// <summary>The resource version being installed.</summary>
    internal string ResVerCurrent => resVerCurrent;

    internal IReadOnlyDictionary<string, string> Md5Entries => dicFileDownMD5;

    /// <summary>Attaches the asset bundle manager and then the script environment manager to the launch object.</summary>
    private void AttachManagers()
    {
        SceneObject.AddComponent<AssetBundleManager>();
        Scripts?.Attach(SceneObject);
    }

    /// <summary>Starts the boot stages: script environment, MD5 list, version check, downloads, bundle loading.</summary>
    private void StartInit()
    {
        Log.Info("StartInit......");
        if (Scripts is { } scripts) scripts.Init();
        else Log.Warning("StartInit: no script environment is configured; the boot stops before the scripts");
        StartTask(GetMD5File(() => StartTask(GameVersionCheck())));
    }

    private static string ScriptBundleName =>
        Scripts?.AssetbundleName ?? AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetBundleUtility.PackagePathToAssetsPath("Lua"))!;

    // Runs the step table from top to bottom; a step that fails ends the task, and the boot stays at that step.
    private IEnumerator GameStart()
    {
        var manager = AssetBundleManager.Instance;
        double start = Now;
        BaseAssetBundleAsyncLoader? loader = null;
        foreach (var step in LaunchSteps.All)
        {
            BootStep = step.Name;
            switch (step.Name)
            {
                case LaunchStep.ReadPackageName:
                    start = Now;
                    packageNameRead = false;
                    break;
                case LaunchStep.ShowResourceManager:
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "InitPackageName use {0}ms", ElapsedMs(start)));
                    break;
                case LaunchStep.InitializeResourceManager:
                    start = Now;
                    break;
                case LaunchStep.LogResourceManagerTime:
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager Initialize use {0}ms", ElapsedMs(start)));
                    break;
                case LaunchStep.LoadScriptBundle:
                    manager.SetAssetBundleResident(ScriptBundleName, true);
                    break;
                case LaunchStep.EnterScripts:
                    EnterScripts();
                    yield break;
            }
            if (step.Release)
            {
                loader!.Dispose();
                loader = null;
            }
            if (step.Name == LaunchStep.ReleaseDataLoaderAndMakeDataObject && !InstantiateDataObject()) yield break;
            if (step.Show is { } text) UpdateLoading(LaunchSteps.ShowValue, text);
            if (step.Load is { } bundle) loader = manager.LoadAssetBundleAsync(bundle == LaunchSteps.ScriptBundle ? ScriptBundleName : GetABFileName(bundle));
            switch (step.Then)
            {
                case LaunchWait.EndOfFrame:
                    yield return Wait.EndOfFrame;
                    break;
                case LaunchWait.Loader:
                    yield return loader;
                    break;
                case LaunchWait.NestedTask:
                    // A failure inside the manager's initialisation ends this task with it.
                    yield return step.Name == LaunchStep.ReadPackageName ? InitPackageName() : manager.Initialize();
                    break;
            }
            if (step.Name == LaunchStep.ReadPackageName && !packageNameRead) yield break;
        }
    }

    private void EnterScripts()
    {
        if (Scripts is not { } scripts)
        {
            Log.Error("GameStart: no script environment to enter");
            return;
        }
        EnteredScripts = true;
        scripts.EnterLuaGame();
        // Damage that still opens (or a bundle the boot did not open) is found once the game runs.
        PersistentBundleCheck = PersistentBundles.VerifyInBackground(SceneObject.World.Queue);
    }

    /// <summary>The background MD5 check of the persistent bundles started after the script entry; null before.</summary>
    internal Task<IReadOnlyList<string>>? PersistentBundleCheck { get; private set; }

    /// <summary>Instantiates the cached data object template as "dataObj"; false (logged) when it is missing.</summary>
    private bool InstantiateDataObject()
    {
        var asset = ResMgr.Instance.GetAssetCache(DataObjectAsset, "GameObject");
        SceneObject instance;
        switch (asset)
        {
            case Template template:
                try
                {
                    instance = TemplateInstantiator.Instantiate(TemplateDocument.Parse(template.Json, template.Name), null,
                        AssetBundleManager.Instance.AssetResolver, ComponentRegistry.Default, SceneObject.World);
                }
                catch (TemplateException ex)
                {
                    Log.Error("GameStart: cannot instantiate the data object " + DataObjectAsset + ": " + ex.Message);
                    return false;
                }
                break;
            default:
                Log.Error("GameStart: the data object " + DataObjectAsset + " is not in the asset cache");
                return false;
        }
        instance.Name = "dataObj";
        return true;
    }

    private IEnumerator InitPackageName()
    {
        var request = AssetBundleManager.Instance.RequestAssetFileAsync(BuildUtils.PackageNameFileName, false);
        yield return request;
        string? packageName = request.error is null ? request.text : null;
        string? error = request.error;
        request.Dispose();
        if (packageName is null)
        {
            Log.Error("InitPackageName: cannot read " + BuildUtils.PackageNameFileName + ": " + error);
            yield break;
        }
        AssetBundleManager.ManifestBundleName = packageName;
        try
        {
            ChannelManager.instance.Init(packageName);
        }
        catch (ArgumentException)
        {
            yield break;
        }
        packageNameRead = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "packageName = {0}", packageName));
    }

    private bool packageNameRead;

    private double Now => SceneObject.World.Clock.Now;

    private long ElapsedMs(double start) => (long)((Now - start) * 1000);
}
