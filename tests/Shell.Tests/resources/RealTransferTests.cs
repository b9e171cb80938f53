/*
 * Covers results that depend on real files: which folder's copy of a bundle wins, and what a
 * cut-off file leaves behind. Both tests initialize the manager before changing files, then go
 * through host.Load, which waits for reads that finish in their own time.
 */
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;
using static GameShell.Tests.resources.TestContent;

namespace GameShell.Tests.resources;

/// <summary>The manager reading bundle files through the engine's web request.</summary>
public sealed class RealTransferTests
{
    [Fact]
    public void ThePersistentCopyOfABundleIsLoadedBeforeTheShippedCopy()
    {
        using var host = new ResourceHost(realTransfers: true);
        host.Initialize();
        var installed = new BundleWriter().Add("Assets/AssetsPackage/Data/table.json", BundleAssetType.Text, "installed"u8.ToArray()).ToArray();
        Directory.CreateDirectory(host.PersistentBundles);
        File.WriteAllBytes(Path.Combine(host.PersistentBundles, Data), installed);

        host.Load(Data);
        Assert.Equal("installed", ((TextAsset)host.Manager.GetAssetCache("Data/table.json")!).Text);
        Assert.Contains("CreateAssetBundleAsync:file://" + Path.Combine(host.PersistentBundles, Data), host.Log.Lines);

        File.Delete(Path.Combine(host.PersistentBundles, Data));
        // Emptying the cache makes sure the text read below comes from the second load and is not
        // left over from the first.
        host.Manager.ClearAssetsCache();
        host.Load(Data);
        Assert.Equal("""{ "rows": 3 }""", ((TextAsset)host.Manager.GetAssetCache("Data/table.json")!).Text);
    }

    [Fact]
    public void ATruncatedBundleFileIsAFailedBundleWithOneClearError()
    {
        using var host = new ResourceHost(realTransfers: true);
        host.Initialize();
        string file = Path.Combine(host.StreamingBundles, Ui);
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..40]);
        // Drops what initialization logged, so the single error counted below belongs to this
        // load.
        host.Log.Clear();
        host.Load(Ui);
        Assert.Empty(host.Errors);
        // The asset counts as loaded although its value is null, so code waiting for it can
        // finish.
        Assert.True(host.Manager.IsAssetLoaded("UI/Lobby.prefab"));
        Assert.Null(host.Manager.GetAssetCache("UI/Lobby.prefab"));
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("bundle ui.assetbundle: truncated", error.Message);
    }
}
