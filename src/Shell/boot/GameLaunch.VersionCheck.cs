using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using AssetBundles;
using GameShell.Engine.Platform;
using GameShell.Engine.Tasks;

// The version check: ask the gate which resource version is current and queue the bundles that changed,
// or fall back to the shipped bundles when the gate announces older versions than this build.
public partial class GameLaunch
{
    /// <summary>Base names of every bundle a fall-back removes from the persistent bundle folder.</summary>
    private static readonly string[] FallbackBundles = ["ui", "data", "lua", "effect", "role", "sound", "spriteatlas", "map", "assetsmap_bytes"];

    private IEnumerator GameVersionCheck()
    {
        UpdateLoading(0, "初始化资源包");
        yield return Wait.EndOfFrame;
        SendBootRequest(GateStage, HotUpdateChecks.WithoutCredentials(ShellConfig.GateUrl), OnGateAnswer);
        yield return Wait.EndOfFrame;
    }

    internal void OnGateAnswer(string answer)
    {
        Log.Info("gate:" + answer);
        try
        {
            if (ReadGateAnswer(answer)) StartTask(DownLoadRes());
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or KeyNotFoundException or FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            Log.Error("GameVersionCheck: malformed gate answer: " + ex.Message);
        }
    }

    /// <summary>Applies the answer; false when it carries an error message (shown) and the boot stops.</summary>
    private bool ReadGateAnswer(string answer)
    {
        var root = JsonNode.Parse(answer) as JsonObject ?? throw new InvalidDataException("the root is not a JSON object");
        if (!root.TryGetPropertyValue("errorMsg", out var errorNode) || errorNode is null)
            throw new InvalidDataException("\"errorMsg\" is missing or null");
        string errorMsg = Tools.getDicValue(root, "errorMsg");
        if (!Tools.isNullString(errorMsg))
        {
            ShowBootError(errorMsg);
            return false;
        }
        var info = root["info"] as JsonObject ?? throw new InvalidDataException("\"info\" is missing or not an object");
        Log.Info("isOnReview:" + Tools.getDicValue(info, "isOnReview"));
        string platform = GetPlatform();
        string resVerNew = Tools.getDicValue(info, "resVerNew_" + platform);
        string appVerNew = Tools.getDicValue(info, "appVerNew_" + platform);
        resVerCurrent = resVerNew;
        string resDown = Tools.getDicValue(info, "resDownArrayNew");
        string stored = Tools.getPrefsValue("resVer", appResVersion.ToString(CultureInfo.InvariantCulture));
        Log.Info("resDown:" + resDown);
        Log.Info("resVer:" + resVerNew + " - " + stored);

        if (ParseDecimal(appVerNew) < ParseDecimal(appVersion) || ParseWhole(resVerNew) < appResVersion)
        {
            FallBackToShipped();
        }
        else if (contentVerifier.RefuseOlderThan(stored) is { } older)
        {
            // A valid but old signed pair replayed: going back is only allowed to the shipped copy, above.
            RefuseContent(older);
            return false;
        }
        else if (!Tools.isNullString(resDown) && resVerNew != stored)
        {
            string[] names = resDown.Split('#');
            // Every name is checked before any is queued, so a bad answer queues nothing.
            foreach (string name in names)
                if (HotUpdateChecks.CheckFileName(GetABFileName(name)) is { } reason)
                    throw new InvalidDataException($"bundle name \"{name}\" from the gate is refused: {reason}");
            // A name without an MD5 entry fails the whole answer before anything is queued.
            listDownUrl.AddRange(names.Where(name => !CheckFileMD5(name)).ToList());
            UpdateVersionInfo();
        }
        fileNumsDown = listDownUrl.Count;
        return true;
    }

    private void FallBackToShipped()
    {
        resVerCurrent = appResVersion.ToString(CultureInfo.InvariantCulture);
        UpdateVersionInfo();
        foreach (string name in FallbackBundles)
        {
            string file = GetABFileName(name);
            GameUtility.SafeDeleteFile(AssetBundleUtility.GetPersistentDataPath(file));
            Tools.setPrefsValue(file, "");
        }
    }

    private static decimal ParseDecimal(string text) =>
        decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture);

    private static int ParseWhole(string text) =>
        int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
