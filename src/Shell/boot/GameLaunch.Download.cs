using System.Collections;
using System.Globalization;
using AssetBundles;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;

// The MD5 list and the download loop: changed bundles are fetched one at a time, verified against the list,
// written beside their final name and renamed into place, and only then recorded as installed.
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

    /// <summary>True when the installed copy's recorded MD5 equals the list's.</summary>
    /// <exception cref="KeyNotFoundException">The MD5 list has no entry for the bundle.</exception>
    public bool CheckFileMD5(string file)
    {
        string key = GetABFileName(file);
        string listed = ListedMd5(key);
        return listed == Settings.Current.GetString(key, "");
    }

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
        HttpMgr.Instance.GetRequestCS(url, text => OnMd5List(text, actionContinue), ShowBootError, ShellConfig.MaxListBytes);
        yield return Wait.EndOfFrame;
    }

    private void OnMd5List(string text, Action actionContinue)
    {
        Log.Info("GetMD5File1:" + text);
        string[] lines = text.Split('\n');
        Log.Info("GetMD5File2:" + lines.Length);
        foreach (string line in lines)
        {
            Log.Info("GetMD5File3:" + line);
            string[] pieces = line.Split('=');
            if (pieces.Length < 2) continue;
            dicFileDownMD5[pieces[0]] = pieces[1];
        }
        string ui = GetABFileName("ui");
        if (!dicFileDownMD5.TryGetValue(ui, out var uiMd5))
        {
            Log.Error("GetMD5File: the MD5 list has no entry for " + ui);
            return;
        }
        Log.Info("GetMD5File2 ui:" + uiMd5);
        actionContinue();
    }

    private IEnumerator DownLoadRes()
    {
        if (listDownUrl.Count == 0)
        {
            IsDownloading = false;
            Tools.setPrefsValue("resVer", resVerCurrent);
            appResVersion = int.Parse(resVerCurrent, NumberStyles.Integer, CultureInfo.InvariantCulture);
            UpdateVersionInfo();
            StartTask(GameStart());
            yield break;
        }

        IsDownloading = true;
        fileDownCurrentShow = listDownUrl[0];
        fileDownCurrent = GetABFileName(fileDownCurrentShow);
        string? target = HotUpdateChecks.ResolveInFolder(AssetBundleUtility.GetPersistentDataPath(""), fileDownCurrent, out string? badName);
        if (target is null)
        {
            Log.Error("DownLoadRes: bundle name \"" + fileDownCurrent + "\" is refused: " + badName);
            yield break;
        }
        string listed = ListedMd5(fileDownCurrent);
        if (HotUpdateChecks.Md5TextOf(listed) is null)
        {
            StopDownload(fileDownCurrent + ": the MD5 list value \"" + listed.Trim() + "\" is not 32 hexadecimal digits");
            yield break;
        }

        webRequestCurrent = WebRequest.Get(GetDownLoadUrl(fileDownCurrent), new WebRequestOptions
        {
            TimeoutSeconds = ShellConfig.DownloadTimeoutSeconds,
            StallTimeoutSeconds = ShellConfig.StallTimeoutSeconds,
            MaxResponseBytes = ShellConfig.MaxBundleBytes,
        });
        var request = webRequestCurrent;
        while (!request.IsDone) yield return null;

        if (request.Error is not null)
        {
            StopDownload(request.Error);
            yield break;
        }
        byte[] bytes = request.Bytes ?? [];
        Log.Info("Download finish:" + bytes.Length + " " + request.IsDone);
        yield return Wait.EndOfFrame;

        if (HotUpdateChecks.CheckBody(bytes, listed) is { } mismatch)
        {
            StopDownload(fileDownCurrent + ": " + mismatch);
            yield break;
        }
        if (!GameUtility.SafeWriteAllBytes(target, bytes))
        {
            StopDownload(fileDownCurrent + ": the bundle could not be written to " + target);
            yield break;
        }
        UpdateFileMD5(fileDownCurrentShow);
        listDownUrl.RemoveAt(0);
        request.Dispose();
        StartTask(DownLoadRes());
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
        string progress = fileDownCurrentShow + "[" + Tools.GetProbValue(p) + "]";
        if (p > 0)
        {
            long n = request.BytesReceived;
            progress += n < 1048576
                ? (n / 1024.0).ToString("F2", CultureInfo.InvariantCulture) + "KB"
                : (n / 1048576.0).ToString("F2", CultureInfo.InvariantCulture) + "MB";
        }
        SetText(textDownProgress, progress);
        SetText(texpShowDown, "资源更新[" + (fileNumsDown - listDownUrl.Count + 1) + "/" + fileNumsDown + "]");
        UpdateSliderDown(p);
    }

    private static void SetText(GameShell.Engine.UI.TextLabel? label, string text)
    {
        if (label is { IsAlive: true }) TxtMgr.SetTextValue(label, text);
    }
}
