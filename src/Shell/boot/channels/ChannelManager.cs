/*
 * Keeps the channel in use and forwards calls to it, holding callers' callbacks in fields until an
 * outcome is reported back. Init must come first, since InitSDK and StartDownLoadGame throw
 * without a channel. Downloads and installs share the callback fields that DownLoadGameEnd runs.
 */
using GameShell.Engine.Platform;

namespace GameChannel;

/// <summary>Holds the build's channel, its package name and version strings the scripts keep here.</summary>
public class ChannelManager : MySingleton<ChannelManager>
{
    private BaseChannel? channel;
    private Action? initDelFun;

    public Action? downLoadGameSucceed;
    public Action? downLoadGameFail;
    public Action<int>? downLoadGameProgress;

    public string? packageName { get; protected set; }

    public string? noticeVersion { get; set; }

    public string? resVersion { get; set; }

    public string? appVersion { get; set; }

    public string? svnVersion { get; set; }

    public void Init(string packageName)
    {
        this.packageName = packageName;
        channel = CreateChannel(packageName);
    }

    /// <summary>A new channel for a package name that names a <see cref="ChannelType"/> member.</summary>
    /// <exception cref="ArgumentException">The name is not a member (logged first).</exception>
    public BaseChannel CreateChannel(string packageName)
    {
        // Only member names count: a number such as "0" would parse too, yet names no package.
        if (!Enum.IsDefined(typeof(ChannelType), packageName ?? ""))
        {
            // The match is case-sensitive: "Test" passes, while "test", "0" and null (checked as
            // "") end here.
            string message = $"CreateChannel: \"{packageName}\" is not a channel type";
            Log.Error(message);
            throw new ArgumentException(message, nameof(packageName));
        }
        return new TestChannel();
    }

    public void InitSDK(Action? delFun)
    {
        // Stored before Channel.Init because a channel may complete inside that call; TestChannel
        // does, so the callback runs before DataTrackInit.
        initDelFun = delFun;
        Channel.Init();
        Channel.DataTrackInit();
    }

    public void InitSDKComplete(string msg)
    {
        var continuation = initDelFun;
        if (continuation is null) return;
        // Cleared before the call, so a repeated report does nothing and the callback can itself
        // use InitSDK.
        initDelFun = null;
        continuation();
    }

    public void StartDownLoadGame(string url, Action? succeed, Action? fail, Action<int>? progress, string saveName)
    {
        downLoadGameFail = fail;
        downLoadGameSucceed = succeed;
        downLoadGameProgress = progress;
        Channel.DownloadGame([url, saveName]);
    }

    public void DownLoadGameEnd(bool succeed)
    {
        // Picked before the fields are emptied and run last, so the callback can start another
        // download without its new callbacks being wiped.
        var done = succeed ? downLoadGameSucceed : downLoadGameFail;
        downLoadGameSucceed = null;
        downLoadGameFail = null;
        downLoadGameProgress = null;
        done?.Invoke();
    }

    public void DownLoadGameProgress(int progress) => downLoadGameProgress?.Invoke(progress);

    public void InstallGame(Action? succeed, Action? fail)
    {
        downLoadGameSucceed = succeed;
        downLoadGameFail = fail;
        AndroidSDKHelper.FuncCall("InstallApk");
    }

    /// <summary>
    /// Also true before Init, while there is no channel.
    /// </summary>
    public bool IsInternalVersion() => channel is null || channel.IsInternalChannel();

    private BaseChannel Channel => channel ?? throw new InvalidOperationException("ChannelManager: Init must run first");
}
