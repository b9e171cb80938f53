using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

/// <summary>
/// The boot component on the launch object. At creation it switches the scene's activation lists, attaches the
/// managers and shows the loading screen; from its first frame it runs the boot stages up to the script entry.
/// Afterwards it holds the scene references the scripts read and the two calls that end the loading screen.
/// </summary>
/// <remarks>
/// It replaces the shared singleton creation: it does not register itself, and the accessor finds it by scene search.
/// The boot stages live in further partial files: AttachManagers, StartInit and UpdateDownUI are their entry points;
/// the bundle sequence is the table <see cref="LaunchSteps"/>.
/// </remarks>
public partial class GameLaunch : ComponentSingleton<GameLaunch>
{
    public const string StartingText = "启动中";

    public GameLoadUI? gameLoadUI;
    public TextLabel? textDebug;
    public bool isNewUser;
    public SceneObject?[]? gameObjectsActive;
    public SceneObject?[]? gameObjectsDeActive;
    public float scaleParticle = 1;
    public string? userNameTest;
    public bool isDisableCheat;
    public bool isDisableModelTest;
    public bool isDisableItemCheat;
    public AlertTopUI? alertTopUI;
    /// <summary>The native SDK bridge component (SdkMgr).</summary>
    public Component? sdkMgr;
    /// <summary>Per-file download line.</summary>
    public TextLabel? textDownProgress;
    /// <summary>Download count line.</summary>
    public TextLabel? texpShowDown;
    /// <summary>Version line.</summary>
    public TextLabel? texpVersion;
    public static string appVersion
    {
        get => AppVersionKey.Value;
        set => AppVersionKey.Value = value;
    }

    /// <summary>The shipped resource version until the update installs another.</summary>
    public static int appResVersion
    {
        get => AppResVersionKey.Value;
        set => AppResVersionKey.Value = value;
    }

    private static readonly ContextKey<string> AppVersionKey = new("GameLaunch.appVersion", "1.3");
    private static readonly ContextKey<int> AppResVersionKey = new("GameLaunch.appResVersion", 1);

    private List<string> listDownUrl = new();
    private WebRequest? webRequestCurrent;
    private ContentListVerifier contentVerifier = new();
    private string? fileDownCurrent;
    private string? fileDownCurrentShow;
    private int fileNumsDown;
    private string resVerCurrent = "1";
    private Dictionary<string, string> dicFileDownMD5 = new();
    private bool IsDownloading;

    /// <summary>Replaces the shared singleton creation.</summary>
    protected override void OnCreate()
    {
        Switch(gameObjectsActive, true);
        Switch(gameObjectsDeActive, false);
        AttachManagers();
        if (Component.IsLive(gameLoadUI))
        {
            gameLoadUI!.SceneObject.SetActive(true);
            gameLoadUI.sliderDownload?.SceneObject.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        // A desktop screen has no sleep setting for the program to switch off.
        if (Component.IsLive(gameLoadUI)) gameLoadUI!.ShowLoadTxt(StartingText);
        StartInit();
    }

    protected override void OnUpdate() => UpdateDownUI();

    /// <summary>Shows the bar instead of the slider, adds <paramref name="loadValue"/> (0 or less adds 1) and shows <paramref name="txt"/>.</summary>
    public void UpdateLoading(float loadValue, string txt)
    {
        if (!ShowBar(true)) return;
        gameLoadUI!.ShowLoad(loadValue, txt, null);
    }

    public void UpdateLoadTxt(string txt)
    {
        if (!ShowBar(true)) return;
        gameLoadUI!.ShowLoadTxt(txt);
    }

    /// <summary>Shows the download slider instead of the bar, at <paramref name="value"/> (0 to 1).</summary>
    public void UpdateSliderDown(float value)
    {
        if (!ShowBar(false)) return;
        gameLoadUI!.sliderDownload!.Value = value;
    }

    public void UpdateVersionInfo() => TxtMgr.SetTextValue(texpVersion!, "v " + appVersion + "\nres:" + resVerCurrent);

    /// <summary>Bytes received so far by the download in flight; 0 when there is none.</summary>
    public long GetCurrentLength() => webRequestCurrent?.BytesReceived ?? 0;

    /// <summary>
    /// The scripts' signal that their first screen is ready: the bar fills, and on the frame it shows full its
    /// progress text is cleared and then <paramref name="action"/> runs.
    /// </summary>
    public void MainUILoadCompleted(Action? action)
    {
        var loadUI = gameLoadUI!;
        loadUI.FinishLoad(() =>
        {
            loadUI.ClearProressTxt();
            action?.Invoke();
        });
    }

    /// <summary>Destroys the loading screen object.</summary>
    public void UILoadDestroy() => gameLoadUI!.Destroy();

    public void UpdateProgress() { }

    /// <summary>Switches the bar on and the slider off (or the reverse); false when the loading screen is gone.</summary>
    private bool ShowBar(bool bar)
    {
        if (!Component.IsLive(gameLoadUI)) return false;
        gameLoadUI!.progressBar!.SceneObject.SetActive(bar);
        gameLoadUI.sliderDownload!.SceneObject.SetActive(!bar);
        return true;
    }

    private static void Switch(SceneObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (var o in objects)
            if (o is { IsAlive: true }) o.SetActive(active);
    }
}
