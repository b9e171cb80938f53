/*
 * Boots a fresh install against nginx serving the content build, and checks that the scripts are
 * entered and only the bundles changed by revision 2 are downloaded, byte for byte.
 */
using GameShell.ContentServer;

namespace GameShell.EndToEnd.Tests;

public sealed class NginxInstallTests
{
    [NginxFact]
    public async Task FreshInstallAgainstNginxServingTheContentBuildFetchesTheChangedBundles()
    {
        // The site's own server stays off because nginx takes its place; PointAt then directs both
        // the content address and the gate address to nginx.
        await using var site = await BootSite.CreateAsync(startServer: false);
        using var nginx = await NginxServer.StartAsync(site.ServerBuild, Path.Combine(site.Root, "nginx"));
        site.PointAt(nginx.BaseUrl, nginx.BaseUrl + ContentServerHost.GatePath);

        using var run = new BootRun(site);
        run.RunToEnd();
        Assert.True(run.Scripts.Entered, "scripts not entered; alert: " + run.AlertText + "\n" + string.Join("\n", run.Log.Lines.TakeLast(12)));
        Assert.Equal(["lua.assetbundle", "ui.assetbundle"], Directory.GetFiles(site.PersistentBundles).Select(Path.GetFileName).Order());
        foreach (string name in SampleContent.ChangedByRevision2)
            Assert.Equal(site.ServerFile(name + ".assetbundle"), File.ReadAllBytes(Path.Combine(site.PersistentBundles, name + ".assetbundle")));
        Assert.Equal("2", run.Settings.GetString("resVer"));
    }
}
