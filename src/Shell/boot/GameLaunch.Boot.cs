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
    private const float StepLoadValue = 8;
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

    /// <summary>Where the boot is: the last <see cref="GameStart"/> step begun, -1 before it runs.</summary>
    public int BootStep { get; private set; } = -1;

    /// <summary>True once the script entry was called.</summary>
    public bool EnteredScripts { get; private set; }

    /// <summary>The bundles still to fetch, front first.</summary>
    internal IReadOnlyList<string> DownloadQueue => listDownUrl;

    /// <summary>The resource version being installed.</summary>
    internal string ResVerCurrent => resVerCurrent;

    internal IReadOnlyDictionary<string, string> Md5List => dicFileDownMD5;

    partial void AttachManagers()
    {
        SceneObject.AddComponent<AssetBundleManager>();
        Scripts?.Attach(SceneObject);
    }

    partial void StartInit()
    {
        Log.Info("StartInit......");
        if (Scripts is { } scripts) scripts.Init();
        else Log.Warning("StartInit: no script environment is configured; the boot stops before the scripts");
        StartTask(GetMD5File(() => StartTask(GameVersionCheck())));
    }

    private static string ScriptBundleName =>
        Scripts?.AssetbundleName ?? AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetBundleUtility.PackagePathToAssetsPath("Lua"))!;

    private IEnumerator GameStart()
    {
        var manager = AssetBundleManager.Instance;
        BootStep = 0;
        double start = Now;
        packageNameRead = false;
        yield return InitPackageName();
        if (!packageNameRead) yield break;

        BootStep = 1;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "InitPackageName use {0}ms", ElapsedMs(start)));
        UpdateLoading(StepLoadValue, "初始化资源管理");
        yield return Wait.EndOfFrame;

        BootStep = 2;
        start = Now;
        // A failure inside the initialisation ends this task with it: the boot stops at this step.
        yield return manager.Initialize();

        BootStep = 3;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager Initialize use {0}ms", ElapsedMs(start)));
        yield return Wait.EndOfFrame;

        BootStep = 4;
        UpdateLoading(StepLoadValue, "初始化lua");
        yield return Wait.EndOfFrame;

        BootStep = 5;
        string scriptBundle = ScriptBundleName;
        manager.SetAssetBundleResident(scriptBundle, true);
        var loader = manager.LoadAssetBundleAsync(scriptBundle);
        yield return loader;
        BootStep = 6;
        loader.Dispose();
        yield return Wait.EndOfFrame;

        foreach (var (show, bundle, stepBase) in BundleSteps)
        {
            BootStep = stepBase;
            if (stepBase == 19)
            {
                // The role bundle is requested in the same frame as its text.
                UpdateLoading(StepLoadValue, show);
            }
            else
            {
                UpdateLoading(StepLoadValue, show);
                yield return Wait.EndOfFrame;
                BootStep = stepBase + 1;
            }
            loader = manager.LoadAssetBundleAsync(GetABFileName(bundle));
            yield return loader;
            BootStep++;
            loader.Dispose();
            if (bundle == "data" && !InstantiateDataObject()) yield break;
            yield return Wait.EndOfFrame;
        }

        BootStep = 24;
        UpdateLoading(StepLoadValue, "加载数值");
        yield return Wait.EndOfFrame;
        BootStep = 25;
        yield return Wait.EndOfFrame;

        BootStep = 26;
        if (Scripts is not { } scripts)
        {
            Log.Error("GameStart: no script environment to enter");
            yield break;
        }
        EnteredScripts = true;
        scripts.EnterLuaGame();
    }

    // Show text, bundle base name, and the step at which the text is shown (role shows and loads in one step).
    private static readonly (string Show, string Bundle, int Step)[] BundleSteps =
    [
        ("初始化图集", "spriteatlas", 7),
        ("初始化声音", "sound", 10),
        ("初始化数据", "data", 13),
        ("初始化UI", "ui", 16),
        ("初始化角色", "role", 19),
        ("初始化特效", "effect", 21),
    ];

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
