using AssetBundles;
using GameShell.Engine.Assets;
using static GameShell.Tests.resources.TestContent;

namespace GameShell.Tests.resources;

public sealed class LoaderTests
{
    [Fact]
    public void ABundleLoaderWithEverythingLoadedIsDoneAfterItsFirstUpdateWithItsBundleAndAssets()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Load(Atlas);
        // Empties the asset cache but leaves the bundle loaded, so the atlas found further down
        // can only have been cached by this loader's Update.
        host.Manager.ClearAssetsCache();
        var loader = AssetBundleAsyncLoader.Get();
        loader.Init(Atlas, []);
        // With no names left to wait for, progress is already 1, yet only Update caches the assets
        // and marks the loader done.
        Assert.False(loader.IsDone());
        Assert.Equal(1f, loader.Progress());
        Assert.Same(host.Manager.GetAssetBundleCache(Atlas), loader.assetbundle);
        loader.Update();
        Assert.True(loader.IsDone());
        Assert.IsType<SpriteAtlas>(host.Manager.GetAssetCache("SpriteAtlas/ui_main.spriteatlas"));
        loader.Dispose();
        Assert.Null(loader.assetbundleName);
        Assert.Null(loader.assetbundle);
    }

    [Fact]
    public void ABundleLoaderWaitsForEachNameNotYetLoaded()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var loader = AssetBundleAsyncLoader.Get();
        // The loader waits for two names, the bundle itself and its dependency, so each one is
        // worth half of the progress: 0/2, then 1/2 with the atlas, then done.
        loader.Init(Ui, [Atlas]);
        loader.Update();
        Assert.False(loader.IsDone());
        Assert.Equal(0f, loader.Progress());
        // A null entry stands for a bundle that failed to load. It still counts as loaded,
        // otherwise one bad file would keep the loader waiting forever.
        host.Manager.AddAssetBundleCache(Atlas, null);
        loader.Update();
        Assert.Equal(0.5f, loader.Progress());
        host.Manager.AddAssetBundleCache(Ui, null);
        loader.Update();
        Assert.True(loader.IsDone());
        Assert.Null(loader.assetbundle);
        // The assets of the failed bundle are marked as loaded too, although there is no bundle to
        // take them from.
        Assert.True(host.Manager.IsAssetLoaded("UI/Lobby.prefab"));
        loader.Dispose();
    }

    [Fact]
    public void ABundleLoaderCannotBeDisposedBeforeItIsDone()
    {
        using var host = new ResourceHost();
        // Holding the transfer keeps the loader pending for as long as the test needs.
        host.Transport.Hold.Add(Lua);
        var loader = host.Manager.LoadAssetBundleAsync(Lua);
        var error = Assert.Throws<InvalidOperationException>(loader.Dispose);
        Assert.Contains("lua.assetbundle is not done", error.Message);
        // The refused Dispose leaves the loader usable: it still completes once the transfer is
        // released and can then be disposed normally.
        host.Transport.Release(Lua);
        host.StepUntil(loader.IsDone);
        loader.Dispose();
    }

    [Fact]
    public void AnAssetLoaderDisposedBeforeItIsDoneLeavesThePassAndItsBundleLoaderStillCompletes()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var loader = host.Manager.LoadAssetAsync("Data/table.json", typeof(TextAsset))!;
        // Dispose ends the asset loader at once, with no asset, while the bundle it asked for is
        // still on its way.
        loader.Dispose();
        Assert.True(loader.IsDone());
        Assert.Null(loader.asset);
        host.Step(2);
        // The asset still reaches the cache without anyone waiting for it, and the bundle's
        // reference count drops to zero, so the bundle is unloaded while its asset stays cached.
        Assert.IsType<TextAsset>(host.Manager.GetAssetCache("Data/table.json"));
        Assert.False(host.Manager.IsAssetBundleLoaded(Data));
        Assert.Equal(0, host.Count(Data));
    }

    [Fact]
    public void AnAssetLoaderThatWaitedDisposesItsBundleLoaderAndTakesTheCachedAsset()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var bundleLoader = host.Manager.LoadAssetBundleAsync(Data);
        var loader = AssetAsyncLoader.Get();
        loader.Init("Data/table.json", bundleLoader);
        Assert.Equal("Data/table.json", loader.AssetName);
        host.StepUntil(bundleLoader.IsDone);
        // This loader came from Get, so the host's frames do not advance it. Its Update finds the
        // bundle loader done, takes the asset and disposes that loader, which is why the bundle
        // loader's name is null below.
        loader.Update();
        Assert.True(loader.IsDone());
        Assert.Equal(1f, loader.Progress());
        Assert.Same(host.Manager.GetAssetCache("Data/table.json"), loader.asset);
        Assert.Null(bundleLoader.assetbundleName);
        loader.Dispose();
        Assert.Null(loader.AssetName);
        Assert.Null(loader.asset);
    }

    [Fact]
    public void PooledLoadersKeepTheirNumbersAndADoubleDisposeDoesNotShareThem()
    {
        using var host = new ResourceHost(withContent: false);
        var bundleLoader = AssetBundleAsyncLoader.Get();
        int bundleNumber = bundleLoader.Sequence;
        // A loader that was never given to Init may be disposed, unlike one that is still waiting
        // for bundles.
        bundleLoader.Dispose();
        bundleLoader.Dispose();
        var assetLoader = AssetAsyncLoader.Get();
        int assetNumber = assetLoader.Sequence;
        assetLoader.Dispose();
        assetLoader.Dispose();

        // The pools are process-wide and may hold other loaders, so loaders are taken until the
        // disposed one comes back.
        var bundles = new List<AssetBundleAsyncLoader>();
        while (!bundles.Contains(bundleLoader)) bundles.Add(AssetBundleAsyncLoader.Get());
        var assets = new List<AssetAsyncLoader>();
        while (!assets.Contains(assetLoader)) assets.Add(AssetAsyncLoader.Get());
        // Had the second Dispose put the same loader in the pool again, one of these further takes
        // would return it and the Single checks would find it twice.
        for (int i = 0; i < 20; i++)
        {
            bundles.Add(AssetBundleAsyncLoader.Get());
            assets.Add(AssetAsyncLoader.Get());
        }
        Assert.Equal(bundleNumber, bundleLoader.Sequence);
        Assert.Equal(assetNumber, assetLoader.Sequence);
        Assert.Single(bundles, l => ReferenceEquals(l, bundleLoader));
        Assert.Single(assets, l => ReferenceEquals(l, assetLoader));
        bundles.ForEach(l => l.Dispose());
        assets.ForEach(l => l.Dispose());
    }

    [Fact]
    public void StandInLoadersAreAlwaysDone()
    {
        var bundle = new EditorAssetBundleAsyncLoader("ui.assetbundle");
        var text = new TextAsset("t", "x");
        var asset = new EditorAssetAsyncLoader(text);
        bundle.Update();
        bundle.Dispose();
        Assert.True(bundle.IsDone() && asset.IsDone());
        Assert.Equal((1f, 1f), (bundle.Progress(), asset.Progress()));
        Assert.Equal("ui.assetbundle", bundle.assetbundleName);
        Assert.Same(text, asset.asset);
        // False tells a task that yields on the loader that there is nothing to wait for.
        Assert.False(asset.MoveNext());
        asset.Dispose();
        Assert.Null(asset.asset);
    }
}
