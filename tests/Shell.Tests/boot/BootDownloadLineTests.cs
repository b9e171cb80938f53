namespace GameShell.Tests.boot;

public sealed class BootDownloadLineTests
{
    [Theory]
    [InlineData("ui", 0f, 0L, "ui[0.00%]")]
    [InlineData("ui", -0.5f, 500L, "ui[0.00%]")]
    [InlineData("ui", 0.45f, 1310720L, "ui[45.00%]1.25MB")]
    [InlineData("lua", 0.5f, 1048575L, "lua[50.00%]1024.00KB")]
    [InlineData("lua", 0.5f, 1048576L, "lua[50.00%]1.00MB")]
    [InlineData("data", 1f, 512L, "data[100.00%]0.50KB")]
    public void TheDownloadLineShowsTheBundleItsPercentageAndOnceMovingItsSize(string name, float progress, long received, string expected) =>
        Assert.Equal(expected, GameLaunch.DownloadLine(name, progress, received));

    [Theory]
    [InlineData(3, 3, "资源更新[1/3]")]
    [InlineData(3, 2, "资源更新[2/3]")]
    [InlineData(3, 1, "资源更新[3/3]")]
    public void TheCountLineNumbersTheBundleInFlight(int queued, int left, string expected) =>
        Assert.Equal(expected, GameLaunch.CountLine(queued, left));
}
