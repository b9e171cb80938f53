/*
 * Exercises the bundle container from both ends: BundleWriter turns added entries into bytes, and
 * Bundle.Open checks those bytes and serves assets by path. Faults in the header or entry table
 * must stop the opening itself, with a BundleFormatException or a false result from TryOpen. A
 * payload that cannot be decoded is found later, when its asset is loaded, and gives an
 * AssetLoadException. Well-formed input comes from the writer, while hand-made tables from
 * TestBundles supply the faults that the writer cannot produce.
 */
using System.Text;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;

namespace GameShell.Engine.Tests.Bundles;

public class BundleTests
{
    [Fact]
    public void WrittenBundleOpensWithEveryEntryInPathOrder()
    {
        var bundle = Bundle.Open(TestBundles.Mixed(), "ui.assetbundle");

        Assert.Equal("ui.assetbundle", bundle.Name);
        // Paths are ordered by character code and not by the order of adding, so the capital L of
        // Lobby sorts before the small h of hero.
        Assert.Equal(
            ["Assets/AssetsPackage/Lua/main.lua.bytes", "Assets/AssetsPackage/UI/Lobby.prefab", "Assets/AssetsPackage/UI/hero.mat.json", "Assets/AssetsPackage/UI/icon.png"],
            bundle.GetAllAssetNames());
        Assert.True(bundle.Contains("Assets/AssetsPackage/UI/icon.png"));
        // Lookup needs the full stored path; the tail of a path is not enough.
        Assert.False(bundle.Contains("UI/icon.png"));
    }

    [Fact]
    public void EachKindLoadsAsItsAssetTypeAndNamedAfterItsFile()
    {
        var bundle = Bundle.Open(TestBundles.Mixed(), "ui.assetbundle");

        var script = Assert.IsType<TextAsset>(bundle.LoadAsset("Assets/AssetsPackage/Lua/main.lua.bytes"));
        var icon = Assert.IsType<Texture>(bundle.LoadAsset("Assets/AssetsPackage/UI/icon.png"));
        var material = Assert.IsType<Material>(bundle.LoadAsset("Assets/AssetsPackage/UI/hero.mat.json"));
        var lobby = Assert.IsType<Template>(bundle.LoadAsset("Assets/AssetsPackage/UI/Lobby.prefab"));

        // An asset is named after its file without the extension. For main.lua.bytes only .bytes
        // goes, but hero.mat.json loses both parts of .mat.json.
        Assert.Equal(("main.lua", "return 1"), (script.Name, script.Text));
        // Loading leaves the texture undecoded, so opening an image costs no pixel work until
        // something needs it.
        Assert.Equal(("icon", false), (icon.Name, icon.IsDecoded));
        Assert.Equal(("hero", "S"), (material.Name, material.ShaderName));
        Assert.Equal("Lobby", lobby.Name);
    }

    [Fact]
    public void RepeatedLoadsReturnTheSameAssetAndTypedLoadsFilterByType()
    {
        var bundle = Bundle.Open(TestBundles.Mixed(), "ui.assetbundle");
        const string path = "Assets/AssetsPackage/UI/icon.png";

        Assert.Same(bundle.LoadAsset(path), bundle.LoadAsset<Texture>(path));
        // A wrong type gives null, just as a missing path does, so a caller cannot tell the two
        // apart from the result.
        Assert.Null(bundle.LoadAsset<TextAsset>(path));
        Assert.Null(bundle.LoadAsset("Assets/AssetsPackage/UI/none.png"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingDestroysLoadedAssetsOnlyWhenAsked(bool destroy)
    {
        var bundle = Bundle.Open(TestBundles.Mixed(), "ui.assetbundle");
        var script = bundle.LoadAsset<TextAsset>("Assets/AssetsPackage/Lua/main.lua.bytes")!;

        bundle.Close(destroy);

        Assert.False(bundle.IsOpen);
        Assert.Equal(!destroy, script.IsAlive);
        // The text stays readable in both cases, even after the asset has been destroyed; only
        // IsAlive tells the difference.
        Assert.Equal("return 1", script.Text);
        var ex = Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset("Assets/AssetsPackage/Lua/main.lua.bytes"));
        Assert.Contains("ui.assetbundle is closed", ex.Message);
    }

    [Fact]
    public void OutputDoesNotDependOnTheOrderEntriesWereAdded()
    {
        var a = new BundleWriter().Add("b", BundleAssetType.Text, "2"u8.ToArray()).Add("a", BundleAssetType.Text, "1"u8.ToArray()).ToArray();
        var b = new BundleWriter().Add("a", BundleAssetType.Text, "1"u8.ToArray()).Add("b", BundleAssetType.Text, "2"u8.ToArray()).ToArray();

        // The two writers get the same entries in opposite order. Equal bytes mean that a bundle's
        // content alone decides its file, which keeps hashes of it stable.
        Assert.Equal(a, b);
    }

    [Fact]
    public void WriterRefusesARepeatedPath()
    {
        var writer = new BundleWriter().Add("a", BundleAssetType.Text, Array.Empty<byte>());

        // The type differs on purpose: the path alone is the key, so another type does not make
        // the entry distinct.
        Assert.Throws<ArgumentException>(() => writer.Add("a", BundleAssetType.Texture, Array.Empty<byte>()));
    }

    [Fact]
    public void EmptyBundleOpens()
    {
        var bundle = Bundle.Open(new BundleWriter().ToArray(), "empty.assetbundle");

        Assert.Empty(bundle.GetAllAssetNames());
    }

    [Fact]
    public void UndecodablePayloadFailsItsLoadNamingBundleAndAsset()
    {
        // The container around these payloads is valid, so Open succeeds and the three faults show
        // up one by one in LoadAsset.
        var data = new BundleWriter()
            .Add("Assets/AssetsPackage/UI/bad.mat.json", BundleAssetType.Material, "{ not json"u8.ToArray())
            .Add("Assets/AssetsPackage/UI/bad.png", BundleAssetType.Texture, "GIF89a"u8.ToArray())
            .Add("Assets/AssetsPackage/Sound/bad.wav", BundleAssetType.AudioWav, "RIFF"u8.ToArray())
            .ToArray();
        var bundle = Bundle.Open(data, "ui.assetbundle");

        foreach (var path in bundle.GetAllAssetNames())
        {
            var ex = Assert.Throws<AssetLoadException>(() => bundle.LoadAsset(path));
            Assert.StartsWith($"bundle ui.assetbundle: asset {path} cannot be loaded: ", ex.Message);
            Assert.Equal(path, ex.AssetPath);
        }
    }

    /// <summary>
    /// Each row holds a label, the file bytes and a fragment of the expected message. A row should
    /// carry a single fault that is reached first, or another check would answer with a different
    /// message.
    /// </summary>
    public static TheoryData<string, byte[], string> MalformedFiles()
    {
        // For the path "a" the table ends at 12 + 1 + 11 = 24, which is also the first valid
        // payload offset. Raw adds 16 payload bytes, so a one-entry file is 40 bytes long. Length
        // 17 from offset 24 would end at 41, one byte too far. With uint.MaxValue the sum wraps to
        // 23 in 32 bits, so a check done in that width would let it through.
        int end = TestBundles.TableEnd("a");
        var valid = TestBundles.Mixed();
        return new()
        {
            { "empty file", [], "truncated header" },
            { "short header", valid[..11], "truncated header" },
            { "bad magic", [.. "GSB2"u8.ToArray(), .. valid[4..]], "bad magic" },
            { "unknown version", TestBundles.Raw(7, ("a", 1, (uint)end, 1)), "unknown format version 7" },
            { "count beyond the file", [.. valid[..8], 0xFF, 0xFF, 0xFF, 0x0F, .. valid[12..]], "truncated table" },
            { "table cut inside an entry", valid[..(12 + 2 + 10)], "truncated table" },
            { "empty path", TestBundles.Raw(1, ("", 1, 0, 0)), "empty asset path" },
            { "path not UTF-8", TestBundles.Raw(1, [([0xC3, 0x28], 1, 30, 1)], 16), "not valid UTF-8" },
            { "unknown tag", TestBundles.Raw(1, ("a", 0xEE, (uint)end, 1)), "unknown type tag 238" },
            { "tag zero", TestBundles.Raw(1, ("a", 0, (uint)end, 1)), "unknown type tag 0" },
            { "duplicate entry", TestBundles.Raw(1, ("a", 1, 40, 1), ("a", 1, 40, 1)), "entry a appears twice" },
            { "offset past the end", TestBundles.Raw(1, ("a", 1, 10_000, 1)), "runs past the end" },
            { "length past the end", TestBundles.Raw(1, ("a", 1, (uint)end, 17)), "runs past the end" },
            { "offset and length overflow", TestBundles.Raw(1, ("a", 1, (uint)end, uint.MaxValue)), "runs past the end" },
            { "payload inside the table", TestBundles.Raw(1, ("a", 1, 3, 1)), "overlaps the entry table" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void MalformedFileFailsToOpenWithOneClearError(string _, byte[] data, string fault)
    {
        var ex = Assert.Throws<BundleFormatException>(() => Bundle.Open(data, "x.assetbundle"));

        Assert.StartsWith("bundle x.assetbundle: ", ex.Message);
        Assert.Contains(fault, ex.Message);
        // TryOpen must agree with Open on the same bytes: false, no bundle, and the very message
        // that the exception carried.
        Assert.False(Bundle.TryOpen(data, "x.assetbundle", out var bundle, out var error));
        Assert.Null(bundle);
        Assert.Equal(ex.Message, error);
    }

    [Fact]
    public void EveryTruncationOfAValidBundleIsRejected()
    {
        var valid = TestBundles.Mixed();

        // The cuts run from 0 bytes to one byte short of the full file, so they fall in the
        // header, in the table and in the payloads. Losing just the last payload byte must already
        // be noticed at opening.
        for (int length = 0; length < valid.Length; length++)
        {
            Assert.False(Bundle.TryOpen(valid[..length], "cut.assetbundle", out _, out var error), $"opened at {length} bytes");
            Assert.StartsWith("bundle cut.assetbundle: ", error);
        }
    }

    [Fact]
    public void AssetPathsMayHoldAnyUnicode()
    {
        // Characters outside ASCII take several bytes in UTF-8, so this fails if a path's length
        // is counted in characters anywhere between writing and reading.
        const string path = "Assets/AssetsPackage/UI/标题 ✓.txt";
        var bundle = Bundle.Open(new BundleWriter().Add(path, BundleAssetType.Text, Encoding.UTF8.GetBytes("好")).ToArray(), "u");

        Assert.Equal("好", bundle.LoadAsset<TextAsset>(path)!.Text);
    }
}
