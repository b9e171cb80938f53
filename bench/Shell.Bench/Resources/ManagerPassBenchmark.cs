using AssetBundles;
using BenchmarkDotNet.Attributes;

namespace GameShell.Shell.Bench.Resources;

/// <summary>
/// One frame of the asset bundle manager with 1,000 loaders that finish in its pass (bundle loaders on a resident,
/// loaded bundle; asset loaders of cached assets), against an idle frame of the same world. Loaders come from the
/// pools and are disposed after the frame, so the allocated column shows what the pass itself allocates.
/// </summary>
[MemoryDiagnoser]
public class ManagerPassBenchmark
{
    public const int Loaders = 1_000;
    private const string Hot = "hot.assetbundle";
    private BenchContent _content = null!;
    private readonly BaseAssetBundleAsyncLoader[] _bundleLoaders = new BaseAssetBundleAsyncLoader[Loaders];
    private readonly BaseAssetAsyncLoader[] _assetLoaders = new BaseAssetAsyncLoader[Loaders];

    [GlobalSetup]
    public void Setup()
    {
        _content = new BenchContent();
        _content.AddBundle("shared.assetbundle", [], [("Shared/a.bytes", new byte[64])]);
        _content.AddBundle(Hot, ["shared.assetbundle"], Enumerable.Range(0, 8).Select(i => ($"Hot/a{i}.bytes", new byte[256])));
        _content.Start();
        _content.Manager.SetAssetBundleResident(Hot, true);
        _content.Manager.SetAssetBundleResident("shared.assetbundle", true);
        _content.Load(Hot);
        // Fill the pools once so that every measured frame reuses them.
        FrameWithFinishedBundleLoaders();
        FrameWithCachedAssetLoaders();
    }

    [GlobalCleanup]
    public void Cleanup() => _content.Dispose();

    [Benchmark(Baseline = true, Description = "idle frame")]
    public void IdleFrame() => _content.World.Step();

    [Benchmark(Description = "frame, 1,000 bundle loaders finishing")]
    public void FrameWithFinishedBundleLoaders()
    {
        var manager = _content.Manager;
        for (int i = 0; i < Loaders; i++) _bundleLoaders[i] = manager.LoadAssetBundleAsync(Hot);
        _content.World.Step();
        for (int i = 0; i < Loaders; i++) _bundleLoaders[i].Dispose();
    }

    [Benchmark(Description = "frame, 1,000 cached asset loaders")]
    public void FrameWithCachedAssetLoaders()
    {
        var manager = _content.Manager;
        for (int i = 0; i < Loaders; i++) _assetLoaders[i] = manager.LoadAssetAsync("Hot/a3.bytes")!;
        _content.World.Step();
        for (int i = 0; i < Loaders; i++) _assetLoaders[i].Dispose();
    }
}
