/*
 * Checks where the game's folders are placed and when they are created. The first test feeds
 * environment values straight to the static path rule; the next two build AppPaths over a
 * temporary folder and read its properties, which is the moment folders are made. The last test
 * swaps AppPaths.Current for one async flow.
 */
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Platform;

public class AppPathsTests
{
    [Theory]
    [InlineData("/xdg/data", "/home/me", "/xdg/data/GameShell")]
    [InlineData("relative/data", "/home/me", "/home/me/.local/share/GameShell")]
    [InlineData("", "/home/me", "/home/me/.local/share/GameShell")]
    [InlineData(null, "/home/me", "/home/me/.local/share/GameShell")]
    public void DefaultPersistentFolderFollowsTheXdgRules(string? xdgDataHome, string home, string expected)
    {
        // On Windows the cases pass without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, AppPaths.DefaultPersistentDataPath(xdgDataHome, home));
    }

    [Fact]
    public void FoldersAreCreatedOnFirstUse()
    {
        using var temp = new TempFolder();
        var paths = new AppPaths(temp.Combine("a", "data"), temp.Combine("b", "streaming"));
        // Constructing AppPaths must touch no disk; the property reads below create both levels of
        // each path.
        Assert.False(Directory.Exists(temp.Combine("a")));

        Assert.True(Directory.Exists(paths.PersistentDataPath));
        Assert.True(Directory.Exists(paths.StreamingAssetsPath));
    }

    [Fact]
    public void UnusableFolderIsReportedOnceAndThePathStillReturned()
    {
        using var temp = new TempFolder();
        // A plain file stands where a parent folder is needed, so creating "data" beneath it
        // fails.
        File.WriteAllText(temp.Combine("file"), "");
        using var log = Log.Capture();
        var paths = new AppPaths(temp.Combine("file", "data"), temp.Combine("streaming"));

        Assert.Equal(temp.Combine("file", "data"), paths.PersistentDataPath);
        Assert.Equal(temp.Combine("file", "data"), paths.PersistentDataPath);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public async Task ScopedPathsApplyToThisFlowOnly()
    {
        var mine = new AppPaths("/tmp/mine-data", "/tmp/mine-streaming");
        using (AppPaths.UseScoped(mine))
        {
            Assert.Same(mine, AppPaths.Current);
            Assert.Same(mine, await Task.Run(() => AppPaths.Current));
            Task<AppPaths> elsewhere;
            // Suppressing the flow keeps the scope out of this task; the await stays outside
            // because the suppression must be undone on the thread that began it.
            using (ExecutionContext.SuppressFlow()) elsewhere = Task.Run(() => AppPaths.Current);
            Assert.NotSame(mine, await elsewhere);
        }
        Assert.NotSame(mine, AppPaths.Current);
    }
}
