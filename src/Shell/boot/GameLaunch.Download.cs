using System.Collections;
using System.Globalization;
using AssetBundles;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;

// The MD5 list and the download loop: changed bundles are fetched one at a time, verified against the list,
// written beside their final name and renamed into place in the background, and only then recorded as installed.
public partial class GameLaunch
{
    private const string Md5ListFileName = "ab_hash.txt";

    public static string GetPlatform()
    {
        if (ShellConfig.Platform.Length > 0) return ShellConfig.Platform;
        if (OperatingSystem.IsAndroid()) return "android";
        if (OperatingSystem.IsIOS()) return "ios";
        return "edit";
    }

    public string GetDownLoadUrl(string res) =>
        HotUpdateChecks.WithoutCredentials(ShellConfig.ContentBaseUrl).TrimEnd('/') + "/qel_res/new/" + GetPlatform() + "/" + res;

    public string GetABFileName(string res) => res + ".assetbundle";

    /// <summary>True when the installed copy's MD5 equals the list's.</summary>
    /// <remarks>
    /// The installed copy is the persistent one when it exists (its MD5 as recorded at install), else the copy shipped
    /// with the program (its MD5 from the shipped MD5 list), so a fresh install fetches only what differs from it.
    /// </remarks>
    /// <exception cref="KeyNotFoundException">The MD5 list has no entry for the bundle.</exception>
    public bool CheckFileMD5(string file)
    {
        string key = GetABFileName(file);
        string listed = ListedMd5(key);
        return listed == InstalledMd5(key);
    }

    private string InstalledMd5(string key)
    {
        if (AssetBundleUtility.CheckPersistentFileExsits(key)) return Settings.Current.GetString(key, "");
        return ShippedMd5List().GetValueOrDefault(key, "");
    }

    private Dictionary<string, string> ShippedMd5List()
    {
        if (shippedMd5 is not null) return shippedMd5;
        shippedMd5 = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = AssetBundleUtility.GetStreamingAssetsFilePath(Md5ListFileName);
        var file = new FileInfo(path);
        if (!file.Exists || file.Length > ShellConfig.MaxListBytes) return shippedMd5;
        if (GameUtility.SafeReadAllText(path) is { } text) Md5List.Parse(text, shippedMd5);
        return shippedMd5;
    }

    private Dictionary<string, string>? shippedMd5;

    public void UpdateFileMD5(string file)
    {
        string key = GetABFileName(file);
        Tools.setPrefsValue(key, ListedMd5(key));
    }

    private string ListedMd5(string key) => dicFileDownMD5.TryGetValue(key, out var value)
        ? value
        : throw new KeyNotFoundException($"the MD5 list has no entry for {key}");

    private IEnumerator GetMD5File(Action actionContinue)
    {
        yield return Wait.EndOfFrame;
        string url = GetDownLoadUrl(Md5ListFileName);
        Log.Info("GetMD5File..." + url);
        contentVerifier = new ContentListVerifier();
        SendBootRequest(Md5ListStage, url, text => OnMd5List(text, actionContinue));
        yield return Wait.EndOfFrame;
    }

    internal void OnMd5List(string text, Action actionContinue)
    {
        Log.Info("GetMD5File1:" + text);
        Md5List.Parse(text, dicFileDownMD5, Log.Info);
        string ui = GetABFileName("ui");
        if (!dicFileDownMD5.TryGetValue(ui, out var uiMd5))
        {
            Log.Error("GetMD5File: the MD5 list has no entry for " + ui);
            return;
        }
        Log.Info("GetMD5File2 ui:" + uiMd5);
        actionContinue();
    }

    private DownloadPipeline? downloads;

    /// <summary>The download in flight, or the last one.</summary>
    internal WebRequest? CurrentRequest => webRequestCurrent;

    /// <summary>The update's bundles on their way from queued to recorded; null until the download stage runs.</summary>
    internal DownloadPipeline? Downloads => downloads;

    // The queued bundles go through the pipeline: fetched one at a time in list order, each following the one before
    // without waiting for a frame, streamed to disk while hashed, put in place in the background, recorded in order.
    private IEnumerator DownLoadRes()
    {
        if (listDownUrl.Count == 0)
        {
            IsDownloading = false;
            yield return RecordResVer(null);
            yield break;
        }

        IsDownloading = true;
        var pipeline = downloads = new DownloadPipeline(DownloadOptions, RecordInstalled) { Fetched = OnFetched };
        foreach (string name in listDownUrl) Queue(pipeline, name);
        while (true)
        {
            pipeline.Poll();
            if (pipeline.Current is { } current)
            {
                webRequestCurrent = current.Request ?? webRequestCurrent;
                fileDownCurrent = current.File;
                fileDownCurrentShow = Path.GetFileNameWithoutExtension(current.File);
            }
            if (pipeline.IsFinished) break;
            if (pipeline.Failure is { } failed)
            {
                if (failed.Alert) StopDownload(failed.Failure!);
                else Log.Error(failed.Failure!);
                yield break;
            }
            yield return null;
        }
        IsDownloading = false;
        yield return RecordResVer(pipeline);
    }

    private void Queue(DownloadPipeline pipeline, string name)
    {
        string file = GetABFileName(name);
        if (BundleTarget(file, out string? badName) is not { } target)
        {
            pipeline.AddRefused(file, "DownLoadRes: bundle name \"" + file + "\" is refused: " + badName, alert: false);
            return;
        }
        string listed = ListedMd5(file);
        if (HotUpdateChecks.Md5TextOf(listed) is null)
            pipeline.AddRefused(file, file + ": the MD5 list value \"" + listed.Trim() + "\" is not 32 hexadecimal digits", alert: true);
        else
            pipeline.Add(file, GetDownLoadUrl(file), listed, target);
    }

    private void OnFetched(DownloadPipeline.Item item)
    {
        Log.Info("Download finish:" + item.Request!.BytesReceived + " " + item.Request.IsDone);
        listDownUrl.RemoveAt(0);
        // The queue is empty: what is left (putting in place, recording) is not a download the lines show.
        if (listDownUrl.Count == 0) IsDownloading = false;
    }

    /// <summary>The empty-queue run: the resource version goes on record once every bundle before it is recorded.</summary>
    private IEnumerator RecordResVer(DownloadPipeline? pipeline)
    {
        if (pipeline is null)
        {
            Tools.setPrefsValue("resVer", resVerCurrent);
        }
        else
        {
            // Queued behind the bundles' records, the version is never saved before them.
            var saved = Settings.Current.SetStringAsync("resVer", resVerCurrent);
            while (!saved.IsCompleted) yield return null;
        }
        appResVersion = int.Parse(resVerCurrent, NumberStyles.Integer, CultureInfo.InvariantCulture);
        UpdateVersionInfo();
        StartTask(GameStart());
    }

    private static string? BundleTarget(string file, out string? badName) =>
        HotUpdateChecks.ResolveInFolder(AssetBundleUtility.GetPersistentDataPath(""), file, out badName);

    private static WebRequestOptions DownloadOptions() => new()
    {
        TimeoutSeconds = ShellConfig.DownloadTimeoutSeconds,
        StallTimeoutSeconds = ShellConfig.StallTimeoutSeconds,
        MaxResponseBytes = ShellConfig.MaxBundleBytes,
    };

    /// <summary>Records an installed bundle's MD5 as <see cref="UpdateFileMD5"/> does, saved off the main thread.</summary>
    private Task RecordInstalled(string fileName) => Settings.Current.SetStringAsync(fileName, ListedMd5(fileName));

    /// <summary>A download that cannot be installed stops the boot like a network failure; nothing is recorded.</summary>
    private void StopDownload(string reason)
    {
        Log.Error("Download Error:" + reason);
        ShowBootError("Download Error: " + reason);
    }

    /// <summary>Refreshes the download lines while a download runs.</summary>
    private void UpdateDownUI()
    {
        if (!IsDownloading || webRequestCurrent is not { } request) return;
        float p = request.Progress;
        if (p <= 0) p = 0;
        SetText(textDownProgress, DownloadLine(fileDownCurrentShow ?? "", p, request.BytesReceived));
        SetText(texpShowDown, CountLine(fileNumsDown, listDownUrl.Count));
        UpdateSliderDown(p);
    }

    /// <summary>"ui[45.00%]1.25MB": the bundle, its progress and, once it has any, the bytes received.</summary>
    internal static string DownloadLine(string name, float progress, long received)
    {
        string line = name + "[" + Tools.GetProbValue(progress) + "]";
        if (progress <= 0) return line;
        return line + (received < 1048576
            ? (received / 1024.0).ToString("F2", CultureInfo.InvariantCulture) + "KB"
            : (received / 1048576.0).ToString("F2", CultureInfo.InvariantCulture) + "MB");
    }

    /// <summary>"资源更新[2/3]" while the second of three bundles is fetched.</summary>
    internal static string CountLine(int queued, int left) => "资源更新[" + (queued - left + 1) + "/" + queued + "]";

    private static void SetText(GameShell.Engine.UI.TextLabel? label, string text)
    {
        if (label is { IsAlive: true }) TxtMgr.SetTextValue(label, text);
    }
}
