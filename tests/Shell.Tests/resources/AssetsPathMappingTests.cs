/*
 * Checks the parser and lookups of the table that maps asset paths to bundles, read from text with
 * one "bundle,path" row per line. Most tests parse a small literal through Parse and query it
 * through BundleOf. They fix what counts as a line end, that fields are kept exactly as written,
 * and how bad input is treated: short rows and empty content are logged, while a repeated path
 * throws.
 */
using AssetBundles;
using GameShell.Engine.Platform;

namespace GameShell.Tests.resources;

public sealed class AssetsPathMappingTests
{
    private static AssetsPathMapping Parse(string content)
    {
        var mapping = new AssetsPathMapping();
        mapping.Initialize(content);
        return mapping;
    }

    /// <summary>
    /// Folds the result and both outputs into one value, "bundle|path" when found and null when
    /// not, so a single comparison covers all three.
    /// </summary>
    private static string? BundleOf(AssetsPathMapping mapping, string path) =>
        mapping.MapAssetPath(path, out string? bundle, out string? asset) ? $"{bundle}|{asset}" : null;

    [Fact]
    public void ANewMappingNamesTheMappingFileAndItsBundle()
    {
        var mapping = new AssetsPathMapping();
        Assert.Equal("Assets/AssetsPackage/AssetsMap.bytes", mapping.AssetName);
        Assert.Equal("assetsmap_bytes.assetbundle", mapping.AssetbundleName);
    }

    /// <summary>
    /// The third case has blank lines, a third field and no final line end. The exact comparisons
    /// also show that the carriage return of a Windows line end does not stay in the path.
    /// </summary>
    [Theory]
    [InlineData("lua.assetbundle,Lua/main.lua.bytes\r\nui.assetbundle,UI/Lobby.prefab\r\n")]
    [InlineData("lua.assetbundle,Lua/main.lua.bytes\nui.assetbundle,UI/Lobby.prefab\n")]
    [InlineData("lua.assetbundle,Lua/main.lua.bytes\n\n\nui.assetbundle,UI/Lobby.prefab,ignored")]
    public void LineEndsEmptyLinesAndExtraFieldsGiveTheSameTables(string content)
    {
        var mapping = Parse(content);
        Assert.Equal("lua.assetbundle|Lua/main.lua.bytes", BundleOf(mapping, "Lua/main.lua.bytes"));
        Assert.Equal("ui.assetbundle|UI/Lobby.prefab", BundleOf(mapping, "UI/Lobby.prefab"));
        Assert.Equal(["UI/Lobby.prefab"], mapping.GetAllAssetNames("ui.assetbundle"));
        Assert.Equal("ui.assetbundle", mapping.GetAssetBundleName("UI/Lobby.prefab"));
    }

    /// <summary>
    /// An empty second field is a valid path, a trailing space belongs to the path, and a lone
    /// carriage return does not end a line. Lookup is case-sensitive, so "data/x.json " finds
    /// nothing.
    /// </summary>
    [Fact]
    public void FieldsAreKeptExactlyAsWritten()
    {
        var mapping = Parse("a.assetbundle,,word\nb.assetbundle,Data/x.json \nc.assetbundle,Lone\rCR\n");
        Assert.Equal("a.assetbundle|", BundleOf(mapping, ""));
        Assert.Equal("b.assetbundle|Data/x.json ", BundleOf(mapping, "Data/x.json "));
        Assert.Null(BundleOf(mapping, "Data/x.json"));
        Assert.Equal("c.assetbundle|Lone\rCR", BundleOf(mapping, "Lone\rCR"));
        Assert.Null(mapping.GetAssetBundleName("data/x.json "));
    }

    /// <summary>
    /// The two UI rows are apart in the file and not in alphabetical order, so neither grouping nor
    /// sorting may be assumed. Unknown bundles share one empty list object, so callers must not add
    /// to it.
    /// </summary>
    [Fact]
    public void ABundleListsItsPathsInFileOrderAndAnUnknownBundleTheSameEmptyList()
    {
        var mapping = Parse("ui.assetbundle,UI/b.prefab\nlua.assetbundle,Lua/main.lua.bytes\nui.assetbundle,UI/a.prefab\n");
        Assert.Equal(["UI/b.prefab", "UI/a.prefab"], mapping.GetAllAssetNames("ui.assetbundle"));
        var empty = mapping.GetAllAssetNames("none.assetbundle");
        Assert.Empty(empty);
        Assert.Same(empty, mapping.GetAllAssetNames("other.assetbundle"));
    }

    [Fact]
    public void AnUnknownPathMapsToNothingWithBothOutputsNull()
    {
        var mapping = Parse("ui.assetbundle,UI/a.prefab");
        Assert.False(mapping.MapAssetPath("UI/b.prefab", out string? bundle, out string? asset));
        Assert.Null(bundle);
        Assert.Null(asset);
        Assert.Null(mapping.GetAssetBundleName("UI/b.prefab"));
    }

    /// <summary>
    /// A row without a comma is logged and skipped, and the row after it is still read. Null and
    /// empty content each log the same error and do not throw.
    /// </summary>
    [Fact]
    public void ShortLinesAreReportedAndSkippedAndEmptyContentIsReported()
    {
        using var log = Log.Capture();
        var mapping = Parse("just-one-field\nui.assetbundle,UI/a.prefab\n");
        Parse("");
        new AssetsPathMapping().Initialize(null);
        Assert.Equal(["splitArr length < 2 : just-one-field", "ResourceNameMap empty!!", "ResourceNameMap empty!!"], log.Lines);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Equal("ui.assetbundle|UI/a.prefab", BundleOf(mapping, "UI/a.prefab"));
    }

    [Fact]
    public void ARepeatedPathStopsTheParseAndKeepsTheRowsBeforeIt()
    {
        var mapping = new AssetsPathMapping();
        var error = Assert.Throws<InvalidDataException>(() => mapping.Initialize("a.assetbundle,X\nb.assetbundle,Y\nc.assetbundle,X\nd.assetbundle,Z\n"));
        Assert.Contains("line 3", error.Message);
        Assert.Contains("\"X\"", error.Message);
        Assert.Equal("a.assetbundle|X", BundleOf(mapping, "X"));
        Assert.Equal("b.assetbundle|Y", BundleOf(mapping, "Y"));
        Assert.Null(BundleOf(mapping, "Z"));
        // The repeated path is detected before the row's bundle receives it, so the bundle lists
        // nothing.
        Assert.Empty(mapping.GetAllAssetNames("c.assetbundle"));
    }
}
