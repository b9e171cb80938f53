/*
 * Checks how ChannelManager turns a type name into a channel, and when it calls back for SDK
 * initialisation, a game download and an install. xUnit builds a new instance for each test, so
 * `_channels` starts without Init; one test goes through `ChannelManager.instance` instead, whose
 * state outlives it. The download tests hand over callbacks first, then report progress and the
 * end themselves.
 */
using GameChannel;
using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

public sealed class ChannelManagerTests
{
    private readonly ChannelManager _channels = new();

    [Fact]
    public void ATestPackageNameMakesTheTestChannel()
    {
        Assert.True(_channels.IsInternalVersion());
        _channels.Init("Test");
        Assert.Equal("Test", _channels.packageName);
        Assert.True(_channels.IsInternalVersion());
        var channel = Assert.IsType<TestChannel>(_channels.CreateChannel("Test"));
        Assert.Equal("com.morvel.framework", channel.GetBundleID());
        Assert.Equal("tessaloom", channel.GetPackageName());
        Assert.False(channel.IsGooglePlay());
    }

    /// <summary>
    /// The lookup respects case: `test` fails where `Test` works. A digit and the empty string fail
    /// the same way, with the error logged before the exception leaves.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("test")]
    [InlineData("0")]
    [InlineData("")]
    public void ANameThatIsNoChannelTypeFailsWithALoggedError(string name)
    {
        using var log = Log.Capture();
        Assert.Throws<ArgumentException>(() => _channels.CreateChannel(name));
        Assert.True(log.Contains(LogLevel.Error, "is not a channel type"));
    }

    [Fact]
    public void TheTestChannelCompletesItsInitialisationAtOnce()
    {
        // The test channel reports through the process-wide manager.
        var channels = ChannelManager.instance;
        channels.Init("Test");
        int calls = 0;
        channels.InitSDK(() => calls++);
        Assert.Equal(1, calls);
        // InitSDK has used up its callback by now, so another completion finds none and the count
        // stays at 1.
        channels.InitSDKComplete("late");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheDownloadContinuationsAreOneShot()
    {
        _channels.Init("Test");
        int succeeded = 0, failed = 0;
        var progress = new List<int>();
        _channels.StartDownLoadGame("http://x/game.apk", () => succeeded++, () => failed++, progress.Add, "game.apk");
        _channels.DownLoadGameProgress(40);
        _channels.DownLoadGameEnd(true);
        // The first end drops all three callbacks together: the later false is not counted as a
        // failure, and 90 never joins 40 in the list.
        _channels.DownLoadGameEnd(true);
        _channels.DownLoadGameEnd(false);
        _channels.DownLoadGameProgress(90);
        Assert.Equal((1, 0), (succeeded, failed));
        Assert.Equal([40], progress);
    }

    [Fact]
    public void InstallingAsksTheActivityAndReportsThroughTheDownloadEnd()
    {
        using var log = Log.Capture();
        _channels.Init("Test");
        int progress = 0, failed = 0;
        _channels.StartDownLoadGame("u", null, null, _ => progress++, "s");
        // InstallGame puts in its own failure callback but leaves the download's progress
        // callback, so both counters reach 1.
        _channels.InstallGame(null, () => failed++);
        Assert.Contains("FuncCall: no native activity for InstallApk", log.Lines);
        _channels.DownLoadGameProgress(1);
        Assert.Equal(1, progress);
        _channels.DownLoadGameEnd(false);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void OperationsOnTheChannelNeedInit() =>
        Assert.Throws<InvalidOperationException>(() => _channels.InitSDK(null));
}
