using System.Text;
using AssetBundles;
using GameShell.Engine.Bundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Shell.Bench.Resources;

/// <summary>
/// A bundle folder written with the bundle writer (content bundles, the mapping bundle, the manifest bundle) in a
/// temporary streaming folder, and a world whose asset bundle manager reads it through the engine's web request.
/// </summary>
internal sealed class BenchContent : IDisposable
{
    public const string ManifestName = "Bench";
    private readonly string _root;
    private readonly List<(string Bundle, string PackagePath)> _rows = new();
    private readonly List<BundleManifestEntry> _entries = new();

    public BenchContent()
    {
        _root = Path.Combine(Path.GetTempPath(), "gameshell-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.Current = new AppPaths(Path.Combine(_root, "persistent"), Path.Combine(_root, "streaming"));
        BundleFolder = Path.Combine(AppPaths.Current.StreamingAssetsPath, AssetBundleConfig.AssetBundlesFolderName);
        Directory.CreateDirectory(BundleFolder);
        Log.RemoveSink(Log.Console);
    }

    public string BundleFolder { get; }

    public World World { get; private set; } = null!;

    public AssetBundleManager Manager { get; private set; } = null!;

    /// <summary>Writes a bundle of text assets, every one mapped unless listed in <paramref name="unmapped"/>; returns its file size.</summary>
    public long AddBundle(string name, string[] dependencies, IEnumerable<(string PackagePath, byte[] Data)> assets, params string[] unmapped)
    {
        var writer = new BundleWriter();
        foreach (var (path, data) in assets)
        {
            writer.Add(AssetBundleUtility.PackagePathToAssetsPath(path), BundleAssetType.Text, data);
            if (!unmapped.Contains(path)) _rows.Add((name, path));
        }
        byte[] file = writer.ToArray();
        File.WriteAllBytes(Path.Combine(BundleFolder, name), file);
        _entries.Add(new BundleManifestEntry(name, Hash128.Zero, dependencies, dependencies));
        return file.Length;
    }

    /// <summary>Writes the mapping and manifest bundles, then starts a world with an initialised manager.</summary>
    public void Start()
    {
        var mapping = new StringBuilder();
        foreach (var (bundle, path) in _rows) mapping.Append(bundle).Append(',').Append(path).Append('\n');
        var mappingAsset = new AssetsPathMapping();
        File.WriteAllBytes(Path.Combine(BundleFolder, mappingAsset.AssetbundleName),
            new BundleWriter().Add(mappingAsset.AssetName, BundleAssetType.Text, Encoding.UTF8.GetBytes(mapping.ToString())).ToArray());
        _entries.Add(new BundleManifestEntry(mappingAsset.AssetbundleName, Hash128.Zero, [], []));
        File.WriteAllBytes(Path.Combine(BundleFolder, ManifestName),
            new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, new BundleManifest(_entries).ToJson()).ToArray());

        World = new World(new ManualClock(1.0 / 60));
        AssetBundleManager.ManifestBundleName = ManifestName;
        Manager = AssetBundleManager.Instance;
        var init = World.Tasks.Start(Manager.Initialize());
        StepUntil(() => init.IsDone);
    }

    /// <summary>Steps frames until the condition holds, letting background reads post their completions in between.</summary>
    public int StepUntil(Func<bool> condition, Action? afterFrame = null)
    {
        int frames = 0;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the resource manager did not finish in 30 s");
            SpinWait.SpinUntil(() => World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(5));
            World.Step();
            afterFrame?.Invoke();
            frames++;
        }
        return frames;
    }

    /// <summary>Loads a bundle the way the boot does: wait for the loader, then dispose it.</summary>
    public void Load(string bundle, Action? afterFrame = null)
    {
        var loader = Manager.LoadAssetBundleAsync(bundle);
        StepUntil(loader.IsDone, afterFrame);
        loader.Dispose();
    }

    public void Dispose()
    {
        // The manager is process-wide: a live one would be handed to the next world.
        if (Manager is { IsAlive: true }) Manager.SceneObject.Destroy();
        World?.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { /* left for the system's temp cleanup */ }
    }
}
