/*
 * Drives the asset bundle manager frame by frame through a ResourceHost and checks what it opens,
 * keeps, caches and closes. Each test builds its own host, queues loads, and advances the world
 * with Step or StepUntil, because a queued request neither starts nor completes between frames.
 * The fake transport records started URLs in order and can hold a transfer, which lets a test stop
 * a load half way. Reference counts, the resident flag and the asset cache are then compared as
 * separate states: a bundle can be open with a count of zero, and an asset can outlive its bundle.
 */
using System.Collections;
using AssetBundles;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;
using static GameShell.Tests.resources.TestContent;

namespace GameShell.Tests.resources;

public sealed class AssetBundleManagerTests
{
    /// <summary>
    /// Residency is worked out from the manifest: the atlas is needed by two bundles and becomes
    /// resident, while the effect bundle is needed by one and does not.
    /// </summary>
    [Fact]
    public void InitializeLoadsTheManifestAndMappingAndMakesABundleTwoOthersNeedResident()
    {
        using var host = new ResourceHost();
        host.Initialize();
        Assert.Equal(8, host.Manager.curManifest!.Length);
        Assert.True(host.Manager.MapAssetPath("UI/Lobby.prefab", out string? bundle, out string? asset));
        Assert.Equal((Ui, "UI/Lobby.prefab"), (bundle, asset));
        Assert.True(host.Manager.IsAssetBundleResident(Atlas));
        Assert.False(host.Manager.IsAssetBundleResident(Effect));
        // Drops everything logged before the manifest listing, so the indexes below count from its
        // dashed heading.
        var lines = host.Log.Lines.SkipWhile(l => !l.StartsWith("Initialize:-", StringComparison.Ordinal)).ToList();
        Assert.Equal("Initialize:----------------------", lines[0]);
        // The heading shares the "Initialize:" prefix with the names, hence Skip(1); the names
        // must follow in manifest order.
        Assert.Equal(host.Manager.curManifest.GetAllAssetBundleNames().Select(n => "Initialize:" + n),
            lines.Where(l => l.StartsWith("Initialize:", StringComparison.Ordinal)).Skip(1));
        Assert.Contains("SetAssetBundleResident : spriteatlas.assetbundle, True", lines);
        Assert.Matches(@"^AssetBundleResident Initialize use \d+ms$", lines[^1]);
        // The two bundles were opened and closed again; nothing is cached or in flight.
        Assert.False(host.Manager.IsAssetBundleLoaded(PackageName));
        Assert.False(host.Manager.IsAssetBundleLoaded(Mapping));
        Assert.Null(host.Manager.GetAssetBundleAsyncCreater(Mapping));
    }

    /// <summary>
    /// A load takes two frames even when the transfer finishes at once: the first step starts the
    /// requests and the second handles them, completes the loader and closes both bundles.
    /// </summary>
    [Fact]
    public void ABundleAndItsDependencyLoadTogetherAndCloseInTheFrameTheLoaderCompletes()
    {
        using var host = new ResourceHost();
        host.Initialize();
        // Forgets the transfers made by Initialize, so that the exact list compared below holds
        // this load alone.
        host.Transport.Started.Clear();
        var loader = host.Manager.LoadAssetBundleAsync(Map);
        // Counts are taken when the load is queued, before any frame runs. Each bundle has two:
        // one for its request and one for the loader that waits for it.
        Assert.Equal((2, 2), (host.Count(Map), host.Count(Effect)));
        host.Step();
        // The dependency is requested before the bundle that was named.
        Assert.Equal([Effect, Map], host.Transport.Started.Select(Path.GetFileName));
        host.Step();
        Assert.True(loader.IsDone());
        Assert.Equal(1f, loader.Progress());
        Assert.False(host.Manager.IsAssetBundleLoaded(Map));
        Assert.False(host.Manager.IsAssetBundleLoaded(Effect));
        Assert.Equal((0, 0), (host.Count(Map), host.Count(Effect)));
        Assert.IsType<Template>(host.Manager.GetAssetCache("Map/level.prefab"));
        // A dependency is opened for the named bundle; its own assets are not extracted.
        Assert.False(host.Manager.IsAssetLoaded("Effect/spark.png"));
        // The loader still refers to its bundle after completion, but the bundle is already
        // closed, so assets have to come from the cache.
        Assert.True(loader.assetbundle is { IsOpen: false });
        loader.Dispose();
    }

    /// <summary>
    /// Progress is shared over the bundles a loader waits for: with the map done and the effect
    /// held it is 1 of 2, or 0.5. The map must stay open meanwhile, since the loader has not
    /// released it.
    /// </summary>
    [Fact]
    public void ALoaderWaitsForTheLastOfItsBundlesAndReportsProgressBelowOneMeanwhile()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Transport.Hold.Add(Effect);
        var loader = host.Manager.LoadAssetBundleAsync(Map);
        Assert.Equal(0f, loader.Progress());
        host.Step(3);
        Assert.False(loader.IsDone());
        Assert.True(host.Manager.IsAssetBundleLoaded(Map));
        Assert.Equal(0.5f, loader.Progress());
        // The transfer now reports full progress without being done. The loader must still stay
        // below 1, so that a progress of 1 is not mistaken for completion.
        host.Transport.Fetches.Values.Single(f => f.Url.EndsWith(Effect, StringComparison.Ordinal)).Progress = 1f;
        Assert.True(loader.Progress() < 1f);
        host.Transport.Release(Effect);
        host.Step();
        Assert.True(loader.IsDone());
        Assert.False(host.Manager.IsAssetBundleLoaded(Map));
        Assert.False(host.Manager.IsAssetBundleLoaded(Effect));
        loader.Dispose();
    }

    [Fact]
    public void TwoLoadsOfOneBundleInOneFrameShareOneRequestAndBothComplete()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var first = host.Manager.LoadAssetBundleAsync(Data);
        var second = host.Manager.LoadAssetBundleAsync(Data);
        // One count for the shared request plus one for each of the two loaders makes three; a
        // single load gives two.
        Assert.Equal(3, host.Count(Data));
        host.Step(2);
        Assert.Equal(1, host.Transport.StartedEndingWith(Data));
        Assert.True(first.IsDone() && second.IsDone());
        Assert.Equal(0, host.Count(Data));
        Assert.False(host.Manager.IsAssetBundleLoaded(Data));
        Assert.Equal("""{ "rows": 3 }""", ((TextAsset)host.Manager.GetAssetCache("Data/table.json")!).Text);
        first.Dispose();
        second.Dispose();
    }

    /// <summary>
    /// Differs from two loads in one frame in that the transfer has already started when the second
    /// load arrives. The second loader must join that request instead of starting another.
    /// </summary>
    [Fact]
    public void ASecondLoadWhileTheRequestIsInFlightKeepsTheBundleUntilBothLoadersAreDone()
    {
        using var host = new ResourceHost();
        host.Initialize();
        // Without the hold the transfer would be done as soon as it starts, and the request could
        // not be caught in flight.
        host.Transport.Hold.Add(Data);
        var first = host.Manager.LoadAssetBundleAsync(Data);
        host.Step();
        var second = host.Manager.LoadAssetBundleAsync(Data);
        host.Transport.Release(Data);
        host.Step();
        Assert.True(first.IsDone() && second.IsDone());
        Assert.Equal(1, host.Transport.StartedEndingWith(Data));
        Assert.False(host.Manager.IsAssetBundleLoaded(Data));
        first.Dispose();
        second.Dispose();
    }

    /// <summary>
    /// Initialize is left out on purpose of the count: with no manifest there are no dependencies,
    /// so six loads are exactly six requests and the limit of five is visible.
    /// </summary>
    [Fact]
    public void OfSixRequestsFiveStartAndTheSixthStartsWhenOneIsHandled()
    {
        using var host = new ResourceHost();
        string[] bundles = [Lua, Atlas, Ui, Role, Data, Effect];
        foreach (string b in bundles) host.Transport.Hold.Add(b);
        // ToList runs the loads now and once, in array order; a lazy sequence would queue them
        // again on each enumeration.
        var loaders = bundles.Select(host.Manager.LoadAssetBundleAsync).ToList();
        host.Step();
        Assert.Equal(bundles[..5], host.Transport.Started.Select(Path.GetFileName));
        // With all five transfers held, another frame must not start the sixth request.
        host.Step();
        Assert.Equal(5, host.Transport.Started.Count);
        // Releasing the third bundle frees one place, and the same frame that handles it also
        // starts the waiting request.
        host.Transport.Release(Ui);
        host.Step();
        Assert.True(loaders[2].IsDone());
        Assert.Equal(Effect, Path.GetFileName(host.Transport.Started[^1]));
        foreach (string b in bundles) host.Transport.Release(b);
        host.StepUntil(() => loaders.All(l => l.IsDone()));
        loaders.ForEach(l => l.Dispose());
    }

    /// <summary>
    /// Six requests are queued in the order Lua, Data, file, Ui, Role, Effect. Frame one starts
    /// five; frame two handles Role, Ui and the file, then stops; frame three handles Data and Lua
    /// and starts Effect; frame four completes Effect.
    /// </summary>
    [Fact]
    public void ANoCacheCompletionEndsTheRequestStageForThatFrame()
    {
        using var host = new ResourceHost();
        var early = new[] { Lua, Data }.Select(host.Manager.LoadAssetBundleAsync).ToList();
        var file = host.Manager.RequestAssetFileAsync("package_name.bytes");
        var late = new[] { Ui, Role, Effect }.Select(host.Manager.LoadAssetBundleAsync).ToList();
        host.Step();
        Assert.Equal(5, host.Transport.Started.Count);
        host.Step();
        Assert.True(file.IsDone());
        // Handled newest first: the two after the file request went through, the two before it wait a frame.
        Assert.True(late[0].IsDone() && late[1].IsDone());
        Assert.False(host.Manager.IsAssetBundleLoaded(Lua) || host.Manager.IsAssetBundleLoaded(Data) || early.Any(l => l.IsDone()));
        // Three of the five places are free by now, yet Effect is not started, because the file's
        // completion also skips the starting of queued requests in that frame.
        Assert.Equal(5, host.Transport.Started.Count);
        host.Step();
        Assert.True(early.All(l => l.IsDone()));
        Assert.Equal(Effect, Path.GetFileName(host.Transport.Started[^1]));
        host.Step();
        Assert.True(late.All(l => l.IsDone()));
        file.Dispose();
        early.Concat(late).ToList().ForEach(l => l.Dispose());
    }

    /// <summary>
    /// The atlas is open with a count of zero, so the resident flag alone keeps it open. That is
    /// why the second load finds it and it is transferred only once.
    /// </summary>
    [Fact]
    public void AResidentBundleStaysOpenThroughTheLoadsOfTheBundlesThatNeedIt()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Load(Ui);
        host.Load(Role);
        Assert.True(host.Manager.IsAssetBundleLoaded(Atlas));
        Assert.True(host.Manager.GetAssetBundleCache(Atlas)!.IsOpen);
        Assert.Equal(0, host.Count(Atlas));
        Assert.False(host.Manager.IsAssetBundleLoaded(Ui) || host.Manager.IsAssetBundleLoaded(Role));
        Assert.Equal(1, host.Transport.StartedEndingWith(Atlas));
    }

    /// <summary>
    /// An open bundle goes on holding its dependencies. Each of the two loads of the resident map
    /// leaves one count on the effect bundle, which gives 2, while the map's own count returns to
    /// 0.
    /// </summary>
    [Fact]
    public void AResidentBundleKeepsItsDependenciesOpenAndCounted()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Manager.SetAssetBundleResident(Map, true);
        host.Load(Map);
        host.Load(Map);
        Assert.True(host.Manager.IsAssetBundleLoaded(Map) && host.Manager.IsAssetBundleLoaded(Effect));
        Assert.Equal((0, 2), (host.Count(Map), host.Count(Effect)));
        Assert.Contains("SetAssetBundleResident : map.assetbundle, True", host.Log.Lines);
        host.Manager.SetAssetBundleResident(Map, false);
        Assert.False(host.Manager.IsAssetBundleResident(Map));
        Assert.Contains("SetAssetBundleResident : map.assetbundle, False", host.Log.Lines);
    }

    [Fact]
    public void AnAssetAlreadyCachedIsLoadedAtOnceWithoutABundleLoad()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Load(Data);
        // Taken after the first load, so any later growth would be a new transfer.
        int started = host.Transport.Started.Count;
        var loader = host.Manager.LoadAssetAsync("Data/table.json", typeof(TextAsset))!;
        // Checked before any step: a cached asset completes the loader inside the call itself.
        Assert.True(loader.IsDone());
        Assert.Equal(1f, loader.Progress());
        Assert.Same(host.Manager.GetAssetCache("Data/table.json"), loader.asset);
        // A wrongly queued request would only show up in Started once a frame has run.
        host.Step();
        Assert.Equal(started, host.Transport.Started.Count);
        loader.Dispose();
    }

    /// <summary>
    /// The task yields the loader and must be resumed in the very frame that completes it, with the
    /// asset already readable.
    /// </summary>
    [Fact]
    public void AnAssetLoadResumesItsTaskInTheFrameItsBundleLoads()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var loader = host.Manager.LoadAssetAsync("UI/Lobby.prefab", typeof(Template))!;
        Assert.False(loader.IsDone());
        // Stays at -1 if the task is never resumed, which the frame check below would then catch.
        long resumedIn = -1;
        Asset? seen = null;
        host.World.Tasks.Start(Wait());
        int frames = host.StepUntil(loader.IsDone);
        Assert.Equal(2, frames);
        // The frame counter has moved on by one since the last frame ran, so that frame's number
        // is FrameCount - 1.
        Assert.Equal(host.World.Time.FrameCount - 1, resumedIn);
        Assert.IsType<Template>(seen);
        loader.Dispose();

        IEnumerator Wait()
        {
            yield return loader;
            resumedIn = host.World.Time.FrameCount;
            seen = loader.asset;
        }
    }

    /// <summary>
    /// The path is looked up before anything is queued, so an unknown one gives null instead of a
    /// loader, and callers have to check for it. The two steps give any stray request time to
    /// start.
    /// </summary>
    [Fact]
    public void AnUnmappedAssetPathIsReportedAndQueuesNothing()
    {
        using var host = new ResourceHost();
        host.Initialize();
        int started = host.Transport.Started.Count;
        Assert.Null(host.Manager.LoadAssetAsync("UI/Nothing.prefab", typeof(Template)));
        Assert.Contains("No assetbundle at asset path :UI/Nothing.prefab", host.Log.Lines);
        host.Step(2);
        Assert.Equal(started, host.Transport.Started.Count);
    }

    /// <summary>
    /// Without the manifest the atlas that the UI bundle needs is not requested, and without the
    /// mapping the path cannot be resolved. The load still completes, but leaves no asset in the
    /// cache.
    /// </summary>
    [Fact]
    public void ALoadBeforeInitializeOpensTheNamedBundleAlone()
    {
        using var host = new ResourceHost();
        var loader = host.Manager.LoadAssetBundleAsync(Ui);
        host.Step(2);
        Assert.True(loader.IsDone());
        Assert.Equal([Ui], host.Transport.Started.Select(Path.GetFileName));
        Assert.False(host.Manager.IsAssetLoaded("UI/Lobby.prefab"));
        Assert.False(host.Manager.IsAssetBundleLoaded(Ui));
        Assert.False(host.Manager.MapAssetPath("UI/Lobby.prefab", out _, out _));
        loader.Dispose();
    }

    /// <summary>
    /// A failed open must not leave callers waiting. The bundle is recorded as loaded with no
    /// bundle object, and its mapped assets are recorded as loaded with a null value, so
    /// IsAssetBundleLoaded and IsAssetLoaded alone do not prove that there is something to use.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("bad magic")]
    [InlineData("missing")]
    public void ABundleThatCannotBeOpenedCountsAsLoadedWithItsAssetsCachedAsNone(string fault)
    {
        using var host = new ResourceHost();
        host.Initialize();
        string file = Path.Combine(host.StreamingBundles, Data);
        // Read before the fault is applied, since the "missing" case deletes the file.
        byte[] good = File.ReadAllBytes(file);
        if (fault == "missing") File.Delete(file);
        else File.WriteAllBytes(file, fault == "truncated" ? good[..(good.Length / 2)] : [.. "GSB2"u8, .. good[4..]]);
        // Clears what Initialize logged, so that the error count below covers this load only.
        host.Log.Clear();

        host.Load(Data);
        // The failure is logged and does not surface as an exception in a task.
        Assert.Empty(host.Errors);
        Assert.True(host.Manager.IsAssetBundleLoaded(Data));
        Assert.Null(host.Manager.GetAssetBundleCache(Data));
        Assert.True(host.Manager.IsAssetLoaded("Data/table.json"));
        Assert.Null(host.Manager.GetAssetCache("Data/table.json"));
        Assert.Equal(fault == "missing" ? 2 : 1, host.Log.Count(LogLevel.Error));

        // The failed bundle keeps its loaded entry, so a second load is done after one frame
        // instead of two and does not try the file again.
        var again = host.Manager.LoadAssetBundleAsync(Data);
        host.Step();
        Assert.True(again.IsDone());
        Assert.Equal(1, host.Transport.StartedEndingWith(Data));
        again.Dispose();
    }

    /// <summary>
    /// One undecodable asset must not cost the bundle its other assets. IsAssetLoaded returning
    /// true beside a null cache value means the asset was tried and failed, which differs from not
    /// having been tried.
    /// </summary>
    [Fact]
    public void AnAssetThatDoesNotDecodeIsCachedAsNoneBesideTheOthers()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var bundle = new BundleWriter()
            .Add("Assets/AssetsPackage/Data/dataobj.prefab", BundleAssetType.Template, "{ broken"u8.ToArray())
            .Add("Assets/AssetsPackage/Data/table.json", BundleAssetType.Text, "ok"u8.ToArray());
        // Replacing the file after Initialize works because the transport reads it when the
        // transfer starts.
        File.WriteAllBytes(Path.Combine(host.StreamingBundles, Data), bundle.ToArray());
        host.Load(Data);
        Assert.True(host.Manager.IsAssetLoaded("Data/dataobj.prefab"));
        Assert.Null(host.Manager.GetAssetCache("Data/dataobj.prefab"));
        Assert.Equal("ok", ((TextAsset)host.Manager.GetAssetCache("Data/table.json")!).Text);
        Assert.True(host.Log.Contains(LogLevel.Error, "AddAssetbundleAssetsCache: bundle data.assetbundle: asset Assets/AssetsPackage/Data/dataobj.prefab cannot be loaded"));
    }

    /// <summary>
    /// Extraction fills gaps only: the entry added by hand survives the load, while the bundle's
    /// other asset is still added. Overwriting would swap an object that callers may already hold.
    /// </summary>
    [Fact]
    public void ExtractionKeepsTheFirstCachedAssetAndReportsAnUnloadedBundle()
    {
        using var host = new ResourceHost();
        host.Initialize();
        var mine = new TextAsset("mine", "kept");
        host.Manager.AddAssetCache("Data/table.json", mine);
        host.Load(Data);
        Assert.Same(mine, host.Manager.GetAssetCache("Data/table.json"));
        Assert.IsType<Template>(host.Manager.GetAssetCache("Data/dataobj.prefab"));
        // The role bundle was not opened here, so there is nothing to extract; this is logged and
        // does not throw.
        host.Manager.AddAssetbundleAssetsCache(Role);
        Assert.Contains("Try to add assets cache from unloaded assetbundle : role.assetbundle", host.Log.Lines);
        host.Manager.ClearAssetsCache();
        Assert.False(host.Manager.IsAssetLoaded("Data/table.json"));
    }

    /// <summary>
    /// Cleanup is a task that spans frames: it cannot finish while a started transfer is pending,
    /// and that load still completes normally. Afterwards open bundles, resident flags and cached
    /// assets are gone.
    /// </summary>
    [Fact]
    public void CleanupWaitsForStartedRequestsThenLetsGoOfEverythingAndLoadsGoOnAfterwards()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Load(Ui);
        host.Transport.Hold.Add(Data);
        var pending = host.Manager.LoadAssetBundleAsync(Data);
        // The request has to be started, not just queued, for Cleanup to have a transfer to wait
        // for.
        host.Step();
        var cleanup = host.World.Tasks.Start(host.Manager.Cleanup());
        host.Step(3);
        Assert.False(cleanup.IsDone);
        host.Transport.Release(Data);
        host.StepUntil(() => cleanup.IsDone);
        Assert.True(pending.IsDone());
        pending.Dispose();
        Assert.False(host.Manager.IsAssetBundleLoaded(Atlas));
        Assert.False(host.Manager.IsAssetBundleResident(Atlas));
        Assert.False(host.Manager.IsAssetLoaded("UI/Lobby.prefab"));
        Assert.Equal(0, host.Count(Data));

        // Dependencies and path mapping survive the cleanup: the atlas is opened a second time for
        // the UI bundle and the prefab is cached again. The atlas has lost its resident flag, so
        // this time it closes after the load.
        host.Load(Ui);
        Assert.Equal(2, host.Transport.StartedEndingWith(Atlas));
        Assert.False(host.Manager.IsAssetBundleLoaded(Atlas));
        Assert.IsType<Template>(host.Manager.GetAssetCache("UI/Lobby.prefab"));
    }

    /// <summary>
    /// TryUnloadAssetBundle looks at the count and not at the resident flag. It refuses while the
    /// held UI load counts the atlas and succeeds once that load is over.
    /// </summary>
    [Fact]
    public void TryUnloadClosesAZeroCountBundleEvenWhenResidentAndNotACountedOne()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Load(Atlas);
        var atlas = Assert.IsType<SpriteAtlas>(host.Manager.GetAssetCache("SpriteAtlas/ui_main.spriteatlas"));
        host.Transport.Hold.Add(Ui);
        var ui = host.Manager.LoadAssetBundleAsync(Ui);
        // No step is needed first, because the load counts its dependency as soon as it is queued.
        Assert.False(host.Manager.TryUnloadAssetBundle(Atlas, true));
        host.Transport.Release(Ui);
        host.StepUntil(ui.IsDone);
        ui.Dispose();
        Assert.True(host.Manager.IsAssetBundleLoaded(Atlas));
        Assert.True(host.Manager.TryUnloadAssetBundle(Atlas, true));
        Assert.False(host.Manager.IsAssetBundleLoaded(Atlas));
        // Passing true destroys the assets that came from the bundle too, so the reference
        // obtained earlier is dead.
        Assert.False(atlas.IsAlive);
        // Closing leaves the flag in place; the atlas is still marked resident although it is not
        // open.
        Assert.True(host.Manager.IsAssetBundleResident(Atlas));
    }

    /// <summary>
    /// Both bundles are resident, so the call with a false first argument leaves them open and the
    /// one with true may close them. The false second argument keeps extracted assets alive.
    /// </summary>
    [Fact]
    public void UnloadUnusedClosesZeroCountBundlesUntilNoneIsLeft()
    {
        using var host = new ResourceHost();
        host.Initialize();
        host.Manager.SetAssetBundleResident(Ui, true);
        host.Load(Ui);
        Assert.Equal((0, 1), (host.Count(Ui), host.Count(Atlas)));
        host.Manager.UnloadUnusedAssetBundles(false, false);
        Assert.True(host.Manager.IsAssetBundleLoaded(Ui) && host.Manager.IsAssetBundleLoaded(Atlas));
        // The atlas starts with a count of 1, held by the open UI bundle. Closing the UI bundle
        // brings it to 0, so the search must go on after the first close to reach the atlas in the
        // same call.
        host.Manager.UnloadUnusedAssetBundles(true, false);
        Assert.False(host.Manager.IsAssetBundleLoaded(Ui));
        Assert.False(host.Manager.IsAssetBundleLoaded(Atlas));
        Assert.Equal((0, 0), (host.Count(Ui), host.Count(Atlas)));
        Assert.True(host.Manager.GetAssetCache("UI/Lobby.prefab") is { IsAlive: true });
    }

    /// <summary>
    /// Initialize is started as a task of its own so that its exception is collected in Errors. It
    /// must stop before the mapping and residency steps, which would otherwise work on a missing
    /// manifest.
    /// </summary>
    [Fact]
    public void InitializeStopsWhenTheManifestBundleCannotBeOpened()
    {
        using var host = new ResourceHost();
        File.Delete(Path.Combine(host.StreamingBundles, PackageName));
        var task = host.World.Tasks.Start(host.Manager.Initialize());
        host.StepUntil(() => task.IsDone);
        Assert.Contains("Manifest LoadFromAssetbundle assetbundle null!", host.Log.Lines);
        var error = Assert.IsType<InvalidOperationException>(Assert.Single(host.Errors));
        Assert.Contains("manifest bundle Test cannot be opened", error.Message);
        Assert.False(host.Manager.MapAssetPath("UI/Lobby.prefab", out _, out _));
        Assert.False(host.Manager.IsAssetBundleResident(Atlas));
        host.Step(2);
        Assert.Null(host.Manager.GetAssetBundleAsyncCreater(Mapping));
    }

    [Fact]
    public void InitializeWithoutAManifestBundleNameStopsAfterItsError()
    {
        using var host = new ResourceHost();
        // The name is static and belongs to the class, not to this host's manager.
        AssetBundleManager.ManifestBundleName = "";
        var task = host.World.Tasks.Start(host.Manager.Initialize());
        // Done without a single step: the check comes before the first wait, so nothing has been
        // requested.
        Assert.True(task.IsDone);
        Assert.Contains("You should set ManifestBundleName first!", host.Log.Lines);
        Assert.IsType<InvalidOperationException>(Assert.Single(host.Errors));
    }

    /// <summary>
    /// An unreadable manifest is milder than a missing bundle: it becomes an empty manifest and
    /// Initialize goes on. No dependencies are known, so nothing is resident and the UI bundle
    /// loads without its atlas, but the mapping is still read and the prefab is cached.
    /// </summary>
    [Fact]
    public void AManifestThatIsNotJsonLeavesLoadsWithoutDependenciesAndNothingResident()
    {
        using var host = new ResourceHost();
        var broken = new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, "not json"u8.ToArray()).ToArray();
        File.WriteAllBytes(Path.Combine(host.StreamingBundles, PackageName), broken);
        host.Initialize();
        Assert.Equal(0, host.Manager.curManifest!.Length);
        Assert.True(host.Log.Contains(LogLevel.Error, "not valid JSON"));
        Assert.False(host.Manager.IsAssetBundleResident(Atlas));
        host.Load(Ui);
        Assert.Equal(0, host.Transport.StartedEndingWith(Atlas));
        Assert.IsType<Template>(host.Manager.GetAssetCache("UI/Lobby.prefab"));
    }

    /// <summary>
    /// A repeated path throws and ends Initialize before residency is set, while a bundle lacking
    /// the mapping file lets it run to the end with an empty mapping.
    /// </summary>
    [Theory]
    [InlineData("lua.assetbundle,Lua/main.lua.bytes\nui.assetbundle,Lua/main.lua.bytes\n", true)]
    [InlineData(null, false)]
    public void AMappingBundleWithARepeatedPathStopsInitializeAndOneWithoutTheFileLeavesTheMappingEmpty(string? mapping, bool stops)
    {
        using var host = new ResourceHost();
        var writer = new BundleWriter();
        if (mapping is not null) writer.Add("Assets/AssetsPackage/AssetsMap.bytes", BundleAssetType.Text, System.Text.Encoding.UTF8.GetBytes(mapping));
        else writer.Add("Assets/AssetsPackage/Other.bytes", BundleAssetType.Text, "x"u8.ToArray());
        File.WriteAllBytes(Path.Combine(host.StreamingBundles, Mapping), writer.ToArray());
        var task = host.World.Tasks.Start(host.Manager.Initialize());
        host.StepUntil(() => task.IsDone);
        Assert.Equal(stops, host.Errors.SingleOrDefault() is InvalidDataException);
        Assert.Equal(!stops, host.Manager.IsAssetBundleResident(Atlas));
        // In the repeated case the first row was stored before the second one failed, so the path
        // still resolves; in the other case there are no rows at all.
        Assert.Equal(stops, host.Manager.MapAssetPath("Lua/main.lua.bytes", out _, out _));
        Assert.False(host.Manager.MapAssetPath("UI/Lobby.prefab", out _, out _));
    }

    /// <summary>
    /// Requests are kept by key: a file download uses the relative name and a web resource its
    /// whole URL. File and bundle downloads share the keys, so a bundle download of a name in
    /// flight throws.
    /// </summary>
    [Fact]
    public void FileRequestsUseTheirKeysAndAKeyAlreadyInFlightIsRefused()
    {
        using var host = new ResourceHost();
        host.Transport.Remote["http://127.0.0.1:8000/remote/notice.txt"] = "hello"u8.ToArray();
        var download = host.Manager.DownloadAssetFileAsync("notice.txt")!;
        Assert.Equal(("notice.txt", "http://127.0.0.1:8000/remote/notice.txt", true), (download.assetbundleName, download.url, download.noCache));
        Assert.Same(download, host.Manager.GetAssetBundleAsyncCreater("notice.txt"));
        Assert.Throws<InvalidOperationException>(() => host.Manager.DownloadAssetBundleAsync("notice.txt"));
        host.StepUntil(download.IsDone);
        Assert.Equal("hello", download.text);
        download.Dispose();

        var web = host.Manager.DownloadWebResourceAsync("http://example.invalid/x");
        Assert.Equal(("http://example.invalid/x", "http://example.invalid/x"), (web.assetbundleName, web.url));
        host.StepUntil(web.IsDone);
        // The URL was not registered in Remote, and the fake transport answers such URLs with this
        // error.
        Assert.Equal("HTTP 404", web.error);
        web.Dispose();

        // An empty base URL makes both download calls return null, with one message from each.
        host.Manager.DownloadUrl = "";
        Assert.Null(host.Manager.DownloadAssetFileAsync("notice.txt"));
        Assert.Null(host.Manager.DownloadAssetBundleAsync("notice.txt"));
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == "You should set download url first!!!"));
    }

    [Fact]
    public void ABundleRequestLogsTheUrlChosenWhenItIsCreated()
    {
        using var host = new ResourceHost();
        host.Load(Lua);
        Assert.Contains("CreateAssetBundleAsync:" + Path.Combine(host.StreamingBundles, Lua), host.Log.Lines);
    }
}
