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
        if (GameUtility.SafeReadAllText(path) is { } text) ParseMd5List(text, shippedMd5, log: false);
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
        SendSignedBootRequest("GetMD5File", url, (text, signature) => OnMd5List(text, actionContinue, signature));
        yield return Wait.EndOfFrame;
    }

    internal void OnMd5List(string text, Action actionContinue, string? signature = null)
    {
        if (contentVerifier.AcceptList(text, signature) is { } refused)
        {
            RefuseContent(refused);
            return;
        }
        Log.Info("GetMD5File1:" + text);
        ParseMd5List(text, dicFileDownMD5, log: true);
        string ui = GetABFileName("ui");
        if (!dicFileDownMD5.TryGetValue(ui, out var uiMd5))
        {
            Log.Error("GetMD5File: the MD5 list has no entry for " + ui);
            return;
        }
        Log.Info("GetMD5File2 ui:" + uiMd5);
        actionContinue();
    }

    /// <summary>Lines "name=md5" at LF, nothing trimmed; a line without "=" is skipped, a later line wins.</summary>
    private static void ParseMd5List(string text, Dictionary<string, string> into, bool log)
    {
        string[] lines = text.Split('\n');
        if (log) Log.Info("GetMD5File2:" + lines.Length);
        int logged = 0;
        foreach (string line in lines)
        {
            // A list padded with millions of lines must not become millions of log lines.
            if (log && logged++ < MaxLoggedListLines) Log.Info("GetMD5File3:" + line);
            string[] pieces = line.Split('=');
            if (pieces.Length < 2) continue;
            into[pieces[0]] = pieces[1];
        }
        if (log && lines.Length > MaxLoggedListLines) Log.Info($"GetMD5File3: ... {lines.Length - MaxLoggedListLines} more lines not logged");
    }

    private const int MaxLoggedListLines = 2000;

    /// <summary>The most body bytes that unfinished installs hold before the next fetch waits for them.</summary>
    internal const long DefaultMaxInstallingBytes = 32L * 1024 * 1024;

    private BundleInstallQueue? installs;

    // The next bundle's fetch, set to begin the moment the current one's body has arrived.
    private WebRequest? webRequestNext;

    /// <summary>The download in flight, or the last one.</summary>
    internal WebRequest? CurrentRequest => webRequestCurrent;

    /// <summary>The bundles fetched and handed over to be installed, not yet recorded.</summary>
    internal BundleInstallQueue Installs => installs ??= new BundleInstallQueue(DefaultMaxInstallingBytes, RecordInstalled);

    // The fetches run one at a time in list order, each following the one before without waiting for a frame; each
    // body is handed to a background install, and a bundle is recorded once its own install has ended well.
    private IEnumerator DownLoadRes()
    {
        if (listDownUrl.Count == 0)
        {
            IsDownloading = false;
            yield return RecordResVer();
            yield break;
        }

        IsDownloading = true;
        fileDownCurrentShow = listDownUrl[0];
        fileDownCurrent = GetABFileName(fileDownCurrentShow);
        string file = fileDownCurrent;
        string? target = BundleTarget(file, out string? badName);
        if (target is null)
        {
            yield return StopAfterInstalls(null, () => Log.Error("DownLoadRes: bundle name \"" + file + "\" is refused: " + badName));
            yield break;
        }
        string listed = ListedMd5(file);
        if (HotUpdateChecks.Md5TextOf(listed) is null)
        {
            yield return StopAfterInstalls(null, () => StopDownload(file + ": the MD5 list value \"" + listed.Trim() + "\" is not 32 hexadecimal digits"));
            yield break;
        }

        string url = GetDownLoadUrl(file);
        var request = TakeNextRequest(url);
        if (request is null)
        {
            // Bodies waiting for their install are bounded, so memory stays near one bundle plus the bound.
            while (true)
            {
                if (Installs.Poll() is { } failure)
                {
                    yield return StopAfterInstalls(failure, null);
                    yield break;
                }
                if (Installs.HasRoomFor(target)) break;
                yield return null;
            }
            request = WebRequest.Get(url, DownloadOptions(null));
        }
        webRequestCurrent = request;
        FollowWithNext(request, target);
        while (!request.IsDone)
        {
            if (Installs.Poll() is { } failure)
            {
                request.Abort();
                yield return StopAfterInstalls(failure, null);
                yield break;
            }
            yield return null;
        }

        if (request.Error == WebRequest.NotStartedError)
        {
            // The follow-up found no room when its turn came: this bundle is fetched afresh once there is.
            StartTask(DownLoadRes());
            yield break;
        }
        if (request.Error is { } error)
        {
            yield return StopAfterInstalls(null, () => StopDownload(error));
            yield break;
        }
        byte[] bytes = request.Bytes ?? [];
        Log.Info("Download finish:" + bytes.Length + " " + request.IsDone);
        yield return Wait.EndOfFrame;

        // Verified, written and flushed off the main thread while the next bundle is fetched.
        Installs.Start(file, bytes, listed, target);
        listDownUrl.RemoveAt(0);
        request.Dispose();
        StartTask(DownLoadRes());
    }

    /// <summary>The empty-queue run: the resource version goes on record once every bundle before it is recorded.</summary>
    private IEnumerator RecordResVer()
    {
        if (Installs.Count == 0)
        {
            Tools.setPrefsValue("resVer", resVerCurrent);
        }
        else
        {
            while (!Installs.AllInstalled)
            {
                if (Installs.Poll() is { } failure)
                {
                    yield return StopAfterInstalls(failure, null);
                    yield break;
                }
                if (!Installs.AllInstalled) yield return null;
            }
            // Queued behind the bundles' records, the version is never saved before them; it shares the last save.
            var saved = Settings.Current.SetStringAsync("resVer", resVerCurrent);
            while (Installs.Count > 0 || !saved.IsCompleted)
            {
                Installs.Poll();
                yield return null;
            }
        }
        appResVersion = int.Parse(resVerCurrent, NumberStyles.Integer, CultureInfo.InvariantCulture);
        UpdateVersionInfo();
        StartTask(GameStart());
    }

    private static string? BundleTarget(string file, out string? badName) =>
        HotUpdateChecks.ResolveInFolder(AssetBundleUtility.GetPersistentDataPath(""), file, out badName);

    private static WebRequestOptions DownloadOptions(Task<bool>? startWhen) => new()
    {
        TimeoutSeconds = ShellConfig.DownloadTimeoutSeconds,
        StallTimeoutSeconds = ShellConfig.StallTimeoutSeconds,
        MaxResponseBytes = ShellConfig.MaxBundleBytes,
        StartWhen = startWhen,
    };

    /// <summary>The follow-up fetch set up by the previous run, when it is this bundle's; any other is dropped.</summary>
    private WebRequest? TakeNextRequest(string url)
    {
        var next = webRequestNext;
        webRequestNext = null;
        if (next is null || next.Url == url) return next;
        next.Dispose();
        return null;
    }

    /// <summary>
    /// Sets up the next bundle's fetch to begin when <paramref name="request"/>'s body has arrived, if that body then
    /// fits the bound beside the unfinished installs. A next bundle that fails its checks, or whose file an install
    /// may still be writing, is left to its own run.
    /// </summary>
    private void FollowWithNext(WebRequest request, string target)
    {
        if (listDownUrl.Count < 2) return;
        string next = GetABFileName(listDownUrl[1]);
        if (BundleTarget(next, out _) is not { } nextTarget || nextTarget == target || !Installs.HasRoomFor(nextTarget)) return;
        if (!dicFileDownMD5.TryGetValue(next, out var listed) || HotUpdateChecks.Md5TextOf(listed) is null) return;
        webRequestNext = WebRequest.Get(GetDownLoadUrl(next), DownloadOptions(RoomAfter(request, Installs)));
    }

    // Runs in the background: true once the body has arrived and fits the bound beside the installs still running.
    private static async Task<bool> RoomAfter(WebRequest request, BundleInstallQueue installs) =>
        await request.Ended.ConfigureAwait(false) && installs.HasRoomForBody(request.BytesReceived);

    private void DropNextRequest()
    {
        webRequestNext?.Dispose();
        webRequestNext = null;
    }

    /// <summary>Records an installed bundle's MD5 as <see cref="UpdateFileMD5"/> does, saved off the main thread.</summary>
    private Task RecordInstalled(string fileName) => Settings.Current.SetStringAsync(fileName, ListedMd5(fileName));

    /// <summary>
    /// Stops the download once the installs handed over before it have ended, recording those that went well. The
    /// earliest failure is reported: <paramref name="installFailure"/> or one found meanwhile (both come before this
    /// step in the list); without one, <paramref name="stopHere"/> reports this step's.
    /// </summary>
    private IEnumerator StopAfterInstalls(string? installFailure, Action? stopHere)
    {
        DropNextRequest();
        while (true)
        {
            if (Installs.Poll() is { } failure)
            {
                if (installFailure is null) installFailure = failure;
                else Log.Warning("DownLoadRes: " + failure);
                continue;
            }
            if (Installs.Count == 0) break;
            yield return null;
        }
        if (installFailure is not null) StopDownload(installFailure);
        else stopHere?.Invoke();
    }

    /// <summary>A GET of the MD5 list or the gate answer: size-capped, failures on the banner, an unusable URL logged.</summary>
    private void SendBootRequest(string stage, string url, HttpMgr.OnHttpOk onAnswer)
    {
        if (ShellConfig.ContentBaseUrl.Length == 0)
        {
            // A program run without any content server (a bare headless run) just stays on the loading screen.
            Log.Warning(stage + ": no content server is configured; the boot stops here");
            return;
        }
        try
        {
            HttpMgr.Instance.GetRequestCS(url, onAnswer, ShowBootError, ShellConfig.MaxListBytes);
        }
        catch (UriFormatException)
        {
            Log.Error(stage + ": the URL \"" + url + "\" is not an absolute URL; is the content server configured?");
        }
    }

    /// <summary>
    /// With trusted keys configured, the text's signature is fetched first (a missing one counts as unsigned) and
    /// handed over with the text; otherwise the text alone is fetched.
    /// </summary>
    private void SendSignedBootRequest(string stage, string url, Action<string, string?> onAnswer)
    {
        if (!contentVerifier.IsEnabled || ShellConfig.ContentBaseUrl.Length == 0)
        {
            SendBootRequest(stage, url, text => onAnswer(text, null));
            return;
        }
        string signatureUrl = ContentListVerifier.SignatureUrl(url);
        try
        {
            HttpMgr.Instance.GetRequestCS(signatureUrl,
                signature => SendBootRequest(stage, url, text => onAnswer(text, signature)),
                _ => SendBootRequest(stage, url, text => onAnswer(text, null)),
                ShellConfig.MaxListBytes);
        }
        catch (UriFormatException)
        {
            Log.Error(stage + ": the URL \"" + signatureUrl + "\" is not an absolute URL; is the content server configured?");
        }
    }

    /// <summary>A list that is not the publisher's stops the boot with the reason on the banner; nothing is installed.</summary>
    private void RefuseContent(string reason)
    {
        Log.Error("content refused: " + reason);
        ShowBootError("Content refused: " + reason);
    }

    /// <summary>A download that cannot be installed stops the boot like a network failure; nothing is recorded.</summary>
    private void StopDownload(string reason)
    {
        Log.Error("Download Error:" + reason);
        ShowBootError("Download Error: " + reason);
    }

    partial void UpdateDownUI()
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
