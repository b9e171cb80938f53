namespace GameChannel;

/// <summary>The channel of every build: its initialisation completes at once and its store functions do nothing.</summary>
public class TestChannel : BaseChannel
{
    public override void Init() => ChannelManager.instance.InitSDKComplete("");

    public override void Login() { }

    public override void Logout() { }

    public override void ShowUserCenter(int serverId, string roleId) { }

    public override void Pay(object[] paramList) { }

    public override void SubmitUserConfig(object[] paramList) { }

    public override void DownloadGame(object[] paramList) { }

    public override string GetBundleID() => "com.morvel.framework";

    public override string GetPackageName() => "tessaloom";

    public override bool IsInternalChannel() => true;
}
