using System.Collections;
using System.Globalization;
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
        catch (InvalidDataException ex)
        {
            Log.Error("GameVersionCheck: malformed gate answer: " + ex.Message);
        }
    }

    /// <summary>Applies the answer; false when it carries an error message (shown) and the boot stops.</summary>
    /// <exception cref="InvalidDataException">The answer is malformed, or names a bundle the MD5 list lacks or a refused name.</exception>
    private bool ReadGateAnswer(string text)
    {
        var answer = GateAnswer.Read(text, GetPlatform());
        if (!Tools.isNullString(answer.ErrorMsg))
        {
            ShowBootError(answer.ErrorMsg);
            return false;
        }
        Log.Info("isOnReview:" + answer.IsOnReview);
        var (resVerNew, appVerNew, resDown) = (answer.ResVerNew, answer.AppVerNew, answer.ResDown);
        resVerCurrent = resVerNew;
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
            {
                string file = GetABFileName(name);
                if (HotUpdateChecks.CheckFileName(file) is { } reason)
                    throw new InvalidDataException($"bundle name \"{name}\" from the gate is refused: {reason}");
                if (!dicFileDownMD5.ContainsKey(file)) throw new InvalidDataException($"the MD5 list has no entry for {file}");
            }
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
        decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"version \"{text}\" is not a decimal number");

    private static int ParseWhole(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new InvalidDataException($"version \"{text}\" is not a whole number");
}
