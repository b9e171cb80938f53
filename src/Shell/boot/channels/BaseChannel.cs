/*
 * Sets the calls that ChannelManager forwards to the channel in use, which reports its results
 * back to the manager.
 */
namespace GameChannel;

/// <summary>A distribution channel's login, payment, user-centre and game-download functions.</summary>
public abstract class BaseChannel
{
    /// <summary>
    /// Must lead to ChannelManager.InitSDKComplete, now or later, or the callback given to InitSDK
    /// does not run.
    /// </summary>
    public abstract void Init();

    public abstract void Login();

    public abstract void Logout();

    public abstract void ShowUserCenter(int serverId, string roleId);

    public abstract void Pay(object[] paramList);

    public abstract void SubmitUserConfig(object[] paramList);

    public abstract void DownloadGame(object[] paramList);

    public abstract string GetBundleID();

    public abstract string GetPackageName();

    public virtual bool IsInternalChannel() => false;

    public virtual void DataTrackInit() { }

    public virtual bool IsGooglePlay() => false;
}
