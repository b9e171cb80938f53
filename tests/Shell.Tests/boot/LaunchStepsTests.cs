namespace GameShell.Tests.boot;

public sealed class LaunchStepsTests
{
    [Fact]
    public void TheTableRunsTheNumberedStepsInOrderAndShowsTheBootTexts()
    {
        var steps = LaunchSteps.All;
        Assert.Equal(Enumerable.Range(0, 27), steps.Select(s => (int)s.Name));
        Assert.Equal(["初始化资源管理", "初始化lua", "初始化图集", "初始化声音", "初始化数据", "初始化UI", "初始化角色", "初始化特效", "加载数值"],
            steps.Where(s => s.Show is not null).Select(s => s.Show));
        Assert.Equal([LaunchSteps.ScriptBundle, "spriteatlas", "sound", "data", "ui", "role", "effect"], steps.Where(s => s.Load is not null).Select(s => s.Load));
        // The version check adds 1 before the table; the bar stands at 73 of 100 when the scripts are entered.
        Assert.Equal(73, 1 + steps.Count(s => s.Show is not null) * LaunchSteps.ShowValue);
        Assert.Equal(LaunchWait.None, steps[^1].Then);
    }

    [Fact]
    public void EveryLoadWaitsForItsLoaderWhichTheNextStepReleases()
    {
        var steps = LaunchSteps.All;
        for (int i = 0; i < steps.Count; i++)
        {
            Assert.Equal(steps[i].Load is not null, steps[i].Then == LaunchWait.Loader);
            Assert.Equal(i > 0 && steps[i - 1].Load is not null, steps[i].Release);
        }
        // Only the role bundle is requested in the frame that shows its text.
        Assert.Equal([LaunchStep.ShowAndLoadRole], steps.Where(s => s.Show is not null && s.Load is not null).Select(s => s.Name));
    }
}

public sealed class Md5ListTests
{
    [Theory]
    [InlineData("ui.assetbundle=aaa\n", "ui.assetbundle:aaa")]
    [InlineData("ui.assetbundle=aaa\r\nlua.assetbundle=bbb", "ui.assetbundle:aaa\r|lua.assetbundle:bbb")]
    [InlineData("a.assetbundle=x=y\n", "a.assetbundle:x")]
    [InlineData("no separator\n\n=\nb=1\nb=2\n", ":|b:2")]
    [InlineData("", "")]
    public void LinesSplitAtTheFirstTwoPiecesWithNothingTrimmedAndTheLastLineWinning(string text, string expected)
    {
        var into = new Dictionary<string, string>();
        Md5List.Parse(text, into);
        Assert.Equal(expected, string.Join("|", into.Select(e => e.Key + ":" + e.Value)));
    }

    [Fact]
    public void TheParserLogsTheLineCountThenEachLine()
    {
        var lines = new List<string>();
        Md5List.Parse("ui.assetbundle=aaa\nbad", new Dictionary<string, string>(), lines.Add);
        Assert.Equal(["GetMD5File2:2", "GetMD5File3:ui.assetbundle=aaa", "GetMD5File3:bad"], lines);
    }

    [Fact]
    public void APaddedListLogsItsFirstLinesAndHowManyMoreButParsesThemAll()
    {
        int count = Md5List.MaxLoggedLines + 500;
        var lines = new List<string>();
        var into = new Dictionary<string, string>();
        Md5List.Parse(string.Join("\n", Enumerable.Range(0, count).Select(i => $"b{i}=m{i}")), into, lines.Add);
        Assert.Equal(count, into.Count);
        Assert.Equal("m" + (count - 1), into["b" + (count - 1)]);
        Assert.Equal(Md5List.MaxLoggedLines + 2, lines.Count);
        Assert.Equal("GetMD5File3: ... 500 more lines not logged", lines[^1]);
    }
}
