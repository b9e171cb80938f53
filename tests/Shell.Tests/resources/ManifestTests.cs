/*
 * Checks how a Manifest is filled from a bundle, answers queries, compares itself with another
 * build and saves its raw bytes to disk. The helpers write a manifest as JSON into an in-memory
 * bundle and load it back, so most tests need no files. A ResourceHost has to exist before any
 * Manifest is made, because it sets the static ManifestBundleName that the constructor reads and
 * captures the log that the tests inspect.
 */
using AssetBundles;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;

namespace GameShell.Tests.resources;

public sealed class ManifestTests
{
    /// <summary>
    /// Each entry passes its one list as both the direct and the full dependencies, so a longer
    /// chain is not worked out here and has to be spelled out by the caller.
    /// </summary>
    private static Bundle ManifestBundle(params (string Name, string Hash, string[] Deps)[] bundles)
    {
        var manifest = new BundleManifest(bundles.Select(b => new BundleManifestEntry(b.Name, Hash128.Parse(b.Hash), b.Deps, b.Deps)));
        return Bundle.Open(new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, manifest.ToJson()).ToArray(), "Test");
    }

    /// <summary>
    /// Call it only while a host is alive; without a manifest bundle name the constructor logs an
    /// error, which would upset tests that count log entries.
    /// </summary>
    private static Manifest Loaded(params (string Name, string Hash, string[] Deps)[] bundles)
    {
        var manifest = new Manifest();
        manifest.LoadFromAssetbundle(ManifestBundle(bundles));
        return manifest;
    }

    /// <summary>
    /// None of the hashes is zero, so a hash that was found can be told from the Hash128.Zero that
    /// an unloaded manifest returns.
    /// </summary>
    private const string H1 = "00000000000000000000000000000001";
    private const string H2 = "00000000000000000000000000000002";
    private const string H3 = "80000000000000000000000000000000";

    [Fact]
    public void AManifestTakesItsBundleNameFromTheManagerAndAnswersEmptyUntilLoaded()
    {
        using var host = new ResourceHost(withContent: false);
        var manifest = new Manifest();
        Assert.Equal(TestContent.PackageName, manifest.AssetbundleName);
        Assert.Equal(0, manifest.Length);
        Assert.Null(manifest.assetbundleManifest);
        var empty = manifest.GetAllAssetBundleNames();
        Assert.Empty(empty);
        // The unloaded manifest hands out one shared empty array, so callers can loop over the
        // result without a null check.
        Assert.Same(empty, manifest.GetAllDependencies("x"));
        Assert.Same(empty, manifest.GetDirectDependencies("x"));
        Assert.Same(empty, manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal(Hash128.Zero, manifest.GetAssetBundleHash("x"));
    }

    [Fact]
    public void ALoadedManifestAnswersFromTheBuild()
    {
        using var host = new ResourceHost(withContent: false);
        var manifest = Loaded(("a.assetbundle", H1, []), ("b.assetbundle", H2, ["a.assetbundle"]));
        Assert.Equal(2, manifest.Length);
        Assert.Equal(["a.assetbundle", "b.assetbundle"], manifest.GetAllAssetBundleNames());
        Assert.Equal(["a.assetbundle"], manifest.GetAllDependencies("b.assetbundle"));
        Assert.Equal(["a.assetbundle"], manifest.GetDirectDependencies("b.assetbundle"));
        Assert.Equal(Hash128.Parse(H2), manifest.GetAssetBundleHash("b.assetbundle"));
    }

    [Fact]
    public void WithoutAManifestBundleNameTheConstructorLogs()
    {
        using var host = new ResourceHost(withContent: false);
        // The host's constructor has already set the name, so it is cleared afterwards. Nothing
        // needs restoring, since the host's Dispose sets it to null as well.
        AssetBundleManager.ManifestBundleName = null;
        var manifest = new Manifest();
        // A missing name becomes an empty string and a log entry rather than an exception.
        Assert.Equal("", manifest.AssetbundleName);
        Assert.True(host.Log.Contains(LogLevel.Error, "You should set ManifestBundleName first!"));
    }

    [Fact]
    public void LoadingFromNothingOrFromABundleWithoutAManifestLeavesItUnloaded()
    {
        using var host = new ResourceHost(withContent: false);
        var manifest = new Manifest();
        // A null bundle is reported in the log, while a bundle that merely lacks the manifest
        // asset, as below, is passed over in silence. Clearing the log in between keeps the two
        // cases apart.
        manifest.LoadFromAssetbundle(null);
        Assert.Equal(["Manifest LoadFromAssetbundle assetbundle null!"], host.Log.Lines);
        host.Log.Clear();
        manifest.LoadFromAssetbundle(Bundle.Open(new BundleWriter().Add("Other", BundleAssetType.Text, "x"u8.ToArray()).ToArray(), "Test"));
        Assert.Null(manifest.assetbundleManifest);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void AManifestThatIsNotJsonIsLoggedAndLeftUnloaded()
    {
        using var host = new ResourceHost(withContent: false);
        // Starting from a loaded manifest shows that a failed load also discards the earlier
        // content: the length goes from 1 back to 0 instead of keeping the old build.
        var manifest = Loaded(("a.assetbundle", H1, []));
        var broken = Bundle.Open(new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, "{ not json"u8.ToArray()).ToArray(), "Test");
        manifest.LoadFromAssetbundle(broken);
        Assert.Null(manifest.assetbundleManifest);
        Assert.Equal(0, manifest.Length);
        // Exactly one entry also proves that the successful load before it logged nothing.
        var line = Assert.Single(host.Log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Manifest LoadFromAssetbundle: ", line.Message);
        Assert.Contains("not valid JSON", line.Message);
    }

    [Fact]
    public void CompareToListsNewAndChangedBundlesInTheOtherOrderAndOmitsVanishedOnes()
    {
        using var host = new ResourceHost(withContent: false);
        var current = Loaded(("a.assetbundle", H1, []), ("b.assetbundle", H1, []), ("gone.assetbundle", H1, []));
        var newer = Loaded(("new.assetbundle", H1, []), ("b.assetbundle", H3, []), ("a.assetbundle", H1, []));
        // Going through the newer list in its order: new is unknown to the current one, b went
        // from H1 to H3, and a has the same hash and is skipped. The bundle gone exists only in
        // the current manifest and is never reported.
        Assert.Equal(["new.assetbundle", "b.assetbundle"], current.CompareTo(newer));
        Assert.Empty(current.CompareTo(current));
        // An unloaded manifest has no names, so nothing differs from it. The other way round,
        // every bundle of the newer build counts as new.
        Assert.Empty(current.CompareTo(new Manifest()));
        Assert.Equal(["new.assetbundle", "b.assetbundle", "a.assetbundle"], new Manifest().CompareTo(newer));
    }

    [Fact]
    public void SaveToDiskCahceWritesTheKeptBytesAsTheManifestBundleFileAndNothingWithoutBytes()
    {
        using var host = new ResourceHost(withContent: false);
        string target = Path.Combine(host.PersistentBundles, TestContent.PackageName);
        var manifest = new Manifest();
        // Neither a manifest that was given no bytes nor one given an empty array may create a
        // file, hence the single check after both saves.
        manifest.SaveToDiskCahce();
        manifest.SaveBytes([]);
        manifest.SaveToDiskCahce();
        Assert.False(File.Exists(target));
        manifest.SaveBytes([1, 2, 3]);
        manifest.SaveToDiskCahce();
        Assert.Equal([1, 2, 3], File.ReadAllBytes(target));
    }

    [Fact]
    public void SaveToDiskCahceRefusesAManifestNameThatIsNotAPlainFileName()
    {
        using var host = new ResourceHost(withContent: false);
        // Set before the constructor runs, because the manifest takes its name there. Joined to
        // the persistent bundle folder, this name would land one level up, which is the path
        // checked below.
        AssetBundleManager.ManifestBundleName = "../escape";
        var manifest = new Manifest();
        manifest.SaveBytes([1]);
        manifest.SaveToDiskCahce();
        Assert.False(File.Exists(Path.Combine(host.PersistentFolder, "escape")));
        Assert.True(host.Log.Contains(LogLevel.Error, "is not a plain file name"));
    }
}
