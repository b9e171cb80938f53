/*
 * Boots the shell from an empty install against a BootSite that serves resource version 2, and
 * checks what is fetched, stored, shown and logged. The first test boots twice on the same site,
 * so the second run starts from the files and settings the first one left. The other test moves
 * the clock by hand to get a known stage time.
 */
namespace GameShell.EndToEnd.Tests;

public sealed class FreshInstallTests
{
    [Fact]
    public async Task FreshInstallFetchesExactlyTheChangedBundlesAndASecondStartFetchesNothing()
    {
        await using var site = await BootSite.CreateAsync();
        var list = site.ServerMd5List();
        using (var run = new BootRun(site))
        {
            run.RunToEnd();
            Assert.True(run.Scripts.Entered, "scripts not entered; alert: " + run.AlertText + "\n" + string.Join("\n", run.Log.Lines.TakeLast(20)));
            Assert.Equal(1, run.Scripts.Inits);
            Assert.Equal(73, run.Scripts.ProgressAtEntry);
            Assert.True(run.Scripts.ScriptsCachedAtEntry);
            Assert.True(run.Scripts.ScriptBundleResidentAtEntry);
            Assert.True(run.Scripts.DataObjectAtEntry);
            Assert.Equal(LaunchStep.EnterScripts, run.Launch.BootStep);

            // Sorted before comparing, since the order in which the bundles are requested is not
            // under test.
            Assert.Equal(["lua.assetbundle", "ui.assetbundle"], site.BundleRequests().Order());
            foreach (string name in SampleContent.ChangedByRevision2)
            {
                string file = name + ".assetbundle";
                Assert.Equal(site.ServerFile(file), File.ReadAllBytes(Path.Combine(site.PersistentBundles, file)));
                // The recorded MD5 must be the one in the server's list, which was read before the
                // run, just as the stored file must equal the server's bytes.
                Assert.Equal(list[file], run.Settings.GetString(file));
            }
            Assert.Equal("2", run.Settings.GetString("resVer"));
            Assert.Equal(2, GameLaunch.appResVersion);
            Assert.Equal(["lua.assetbundle", "ui.assetbundle"], Directory.GetFiles(site.PersistentBundles).Select(Path.GetFileName).Order());
            Assert.True(run.Log.Contains("InitPackageName use "));
            Assert.True(run.Log.Contains("AssetBundleManager Initialize use "));
            Assert.True(run.Log.Contains("packageName = Test"));
            Assert.Equal("v 1.3\nres:2", run.Launch.texpVersion!.Text);
            Assert.Equal(["启动中", "初始化资源包", "初始化资源管理", "初始化lua", "初始化图集", "初始化声音", "初始化数据", "初始化UI", "初始化角色", "初始化特效", "加载数值"],
                run.LoadingTexts);
            // One line per fetched bundle, position over total: two changed bundles give 1/2 and
            // 2/2.
            Assert.Equal(["资源更新[1/2]", "资源更新[2/2]"], run.CountLines);
            Assert.StartsWith("ui[100.00%]", run.Launch.textDownProgress!.Text, StringComparison.Ordinal);
        }

        // Drops the first run's requests, so that what BundleRequests returns below belongs to the
        // second start alone.
        site.Server!.Requests.Clear();
        using (var second = new BootRun(site))
        {
            second.RunToEnd();
            Assert.True(second.Scripts.Entered);
            Assert.Empty(site.BundleRequests());
        }
    }

    [Fact]
    public async Task TheStageTimesAreLoggedInWholeMilliseconds()
    {
        await using var site = await BootSite.CreateAsync();
        using var run = new BootRun(site);
        run.RunUntil(() => run.Launch.BootStep == LaunchStep.ReadPackageName);
        // Frozen frames and one jump: the package name step takes exactly 2.0405 s.
        run.Clock.FrameSeconds = 0;
        run.Clock.Advance(2.0405);
        run.RunToEnd();
        Assert.True(run.Scripts.Entered);
        // 2.0405 s is 2040.5 ms and is logged as 2040, so the half millisecond is not rounded up.
        // The next stage starts and ends on the frozen clock and logs 0.
        Assert.Contains("InitPackageName use 2040ms", run.Log.Lines);
        Assert.Contains("AssetBundleManager Initialize use 0ms", run.Log.Lines);
    }
}
