/*
 * Checks the bundle manifest, a list of bundles with their hashes and dependencies, both as plain
 * JSON and packed as an asset inside a bundle. The valid cases start from Sample, where
 * ui.assetbundle depends on spriteatlas.assetbundle, and query it directly or after a trip through
 * ToJson and FromJson. Malformed text goes to FromJson as UTF-8 bytes and must end in an
 * InvalidDataException whose message names the fault.
 */
using System.Text;
using GameShell.Engine.Bundles;

namespace GameShell.Engine.Tests.Bundles;

public class BundleManifestTests
{
    private static readonly Hash128 UiHash = Hash128.Parse("00112233445566778899aabbccddeeff");

    /// <summary>
    /// The dependency needs an entry of its own, because FromJson rejects a name that is not
    /// listed. It depends on nothing itself, so the direct and the full dependency lists of
    /// ui.assetbundle come out equal.
    /// </summary>
    private static BundleManifest Sample() => new(
    [
        new BundleManifestEntry("spriteatlas.assetbundle", Hash128.Parse("0000000000000000000000000000000a"), [], []),
        new BundleManifestEntry("ui.assetbundle", UiHash, ["spriteatlas.assetbundle"], ["spriteatlas.assetbundle"]),
    ]);

    [Fact]
    public void StoredManifestReadsBackWithOrderDependenciesAndHashes()
    {
        var manifest = BundleManifest.FromJson(Sample().ToJson());

        Assert.Equal(BundleManifest.AssetName, manifest.Name);
        Assert.Equal(2, manifest.Count);
        Assert.Equal(["spriteatlas.assetbundle", "ui.assetbundle"], manifest.GetAllAssetBundleNames());
        Assert.Equal(["spriteatlas.assetbundle"], manifest.GetDirectDependencies("ui.assetbundle"));
        Assert.Equal(["spriteatlas.assetbundle"], manifest.GetAllDependencies("ui.assetbundle"));
        Assert.Equal(UiHash, manifest.GetAssetBundleHash("ui.assetbundle"));
        Assert.Equal("00112233445566778899aabbccddeeff", UiHash.ToString());
    }

    [Fact]
    public void UnknownBundleGivesEmptyAnswersAndTheZeroHash()
    {
        var manifest = Sample();

        Assert.Empty(manifest.GetAllDependencies("none"));
        Assert.Empty(manifest.GetDirectDependencies("none"));
        Assert.True(manifest.GetAssetBundleHash("none").IsZero);
        // Both calls must return the same instance; a fresh copy per call would hold equal names
        // and still fail here.
        Assert.Same(manifest.GetAllAssetBundleNames(), manifest.GetAllAssetBundleNames());
    }

    /// <summary>
    /// Each row pairs a JSON text with a fragment of the expected message, so the wording may grow
    /// around the fragment but must keep it.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("{ \"bundle\": [] }", "\"bundles\" array")]
    [InlineData("{ \"bundles\": [ { \"name\": \"a\" } ] }", "\"hash\" is missing")]
    [InlineData("{ \"bundles\": [ { \"name\": \"a\", \"hash\": \"xyz\" } ] }", "32 hexadecimal")]
    [InlineData("{ \"bundles\": [ { \"name\": \"a\", \"hash\": \"00000000000000000000000000000000\", \"dependencies\": [\"b\"] } ] }", "depends on b, which is not listed")]
    [InlineData("{ \"bundles\": [ { \"name\": \"a\", \"hash\": \"00000000000000000000000000000000\" }, { \"name\": \"a\", \"hash\": \"00000000000000000000000000000000\" } ] }", "listed twice")]
    public void MalformedManifestIsRejected(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => BundleManifest.FromJson(Encoding.UTF8.GetBytes(json)));

        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void ManifestLoadsFromABundleAsItsAsset()
    {
        // The JSON bytes are stored under the same constant that the load below uses as its path.
        var data = new BundleWriter().Add(BundleManifest.AssetName, BundleAssetType.Manifest, Sample().ToJson()).ToArray();

        var manifest = Bundle.Open(data, "Test").LoadAsset<BundleManifest>(BundleManifest.AssetName);

        Assert.NotNull(manifest);
        Assert.Equal(2, manifest.Count);
    }
}
