using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

public sealed class BootBuildUtilsTests
{
    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2.3", "1.3.0", true)]
    [InlineData("1.2.3", "2.0.0", true)]
    [InlineData("1.3.0", "1.2.9", false)]
    [InlineData("2.0.0", "1.9.9", false)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2", "1.3.0", false)]
    [InlineData("1.2.3.9", "1.2.4.0", true)]
    public void CheckIsNewVersionIsTrueOnlyForANewerTarget(string source, string target, bool newer) =>
        Assert.Equal(newer, BuildUtils.CheckIsNewVersion(source, target));

    [Theory]
    [InlineData("1.a.0", "1.2.0")]
    [InlineData("2.0.0", "1.2.x")]
    public void AnUnparsablePieceLogsTheParseErrorAndIsFalse(string source, string target)
    {
        using var log = Log.Capture();
        Assert.False(BuildUtils.CheckIsNewVersion(source, target));
        Assert.Contains(log.Lines, l => l.StartsWith($"parse version error. clientversion: {source} serverversion: {target}\n ", StringComparison.Ordinal));
    }
}
