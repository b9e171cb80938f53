/*
 * Checks the string and path rules that turn asset paths into bundle names and bundle names into
 * file locations. The naming and package path tests work on plain strings, with a captured log
 * where reporting matters. The folder tests need a ResourceHost, which supplies the persistent and
 * streaming folders that the static utility resolves against. Together they fix which inputs are
 * passed through, which are logged as errors and which give null or empty text.
 */
using AssetBundles;
using GameShell.Engine.Platform;

namespace GameShell.Tests.resources;

public sealed class AssetBundleUtilityTests
{
    /// <summary>
    /// The package root is removed, the rest is lower-cased, spaces are dropped, dots become
    /// underscores and the suffix is added: "Assets/AssetsPackage/UI/Main Panel" gives
    /// "ui/mainpanel.assetbundle". A path outside the root keeps its folders, and null or empty
    /// input gives null.
    /// </summary>
    [Theory]
    [InlineData("Assets/AssetsPackage/Lua", "lua.assetbundle")]
    [InlineData("Assets/AssetsPackage/AssetsMap.bytes", "assetsmap_bytes.assetbundle")]
    [InlineData("Assets/AssetsPackage/UI/Main Panel", "ui/mainpanel.assetbundle")]
    [InlineData("UI/Main Panel.old", "ui/mainpanel_old.assetbundle")]
    [InlineData("Assets/Other/x.png", "assets/other/x_png.assetbundle")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TheNamingRuleGivesLowerCaseNamesWithoutSpacesOrDots(string? input, string? expected) =>
        Assert.Equal(expected, AssetBundleUtility.AssetBundlePathToAssetBundleName(input));

    [Fact]
    public void OnlyAnAssetPathOutsideThePackageRootIsReportedByTheNamingRule()
    {
        using var log = Log.Capture();
        AssetBundleUtility.AssetBundlePathToAssetBundleName("Assets/AssetsPackage/Lua");
        AssetBundleUtility.AssetBundlePathToAssetBundleName("UI/Main Panel.old");
        // Checked before the third call, so it proves that a path already relative to the package,
        // such as "UI/Main Panel.old", is accepted silently.
        Assert.Empty(log.Lines);
        AssetBundleUtility.AssetBundlePathToAssetBundleName("Assets/Other/x.png");
        Assert.Equal(["Asset path is not a package path!"], log.Lines);
        Assert.Equal(LogLevel.Error, log.Entries[0].Level);
    }

    /// <summary>
    /// The root with its slash leaves an empty package path. A path outside the root comes back
    /// unchanged with an error logged, so callers cannot tell the failure from the return value;
    /// IsPackagePath can tell them beforehand.
    /// </summary>
    [Theory]
    [InlineData("Assets/AssetsPackage/Lua/main.lua.bytes", "Lua/main.lua.bytes", false)]
    [InlineData("Assets/AssetsPackage/", "", false)]
    [InlineData("Assets/Other/x.png", "Assets/Other/x.png", true)]
    public void AssetPathsBecomePackagePathsAndOthersStayWithAnError(string assetPath, string expected, bool logs)
    {
        using var log = Log.Capture();
        Assert.Equal(expected, AssetBundleUtility.AssetsPathToPackagePath(assetPath));
        Assert.Equal(logs, log.Contains(LogLevel.Error, "Asset path is not a package path!"));
        Assert.Equal(!logs, AssetBundleUtility.IsPackagePath(assetPath));
    }

    /// <summary>
    /// A null package path counts as empty and gives the root itself, while GetAssetBundleDirCache
    /// hands null back as null.
    /// </summary>
    [Fact]
    public void PackagePathsGainThePackageRoot()
    {
        Assert.Equal("Assets/AssetsPackage/Lua/main.lua.bytes", AssetBundleUtility.PackagePathToAssetsPath("Lua/main.lua.bytes"));
        Assert.Equal("Assets/AssetsPackage/", AssetBundleUtility.PackagePathToAssetsPath(null));
        Assert.Null(AssetBundleUtility.GetAssetBundleDirCache(null));
        Assert.Equal("a/b", AssetBundleUtility.GetAssetBundleDirCache("a/b"));
    }

    [Fact]
    public void FolderPathsJoinTheBundleFolderOfEachRoot()
    {
        // Only folder locations matter here, so no bundles are written.
        using var host = new ResourceHost(withContent: false);
        Assert.Equal(host.PersistentBundles, AssetBundleUtility.GetPersistentDataPath(null));
        Assert.Equal(host.PersistentBundles, AssetBundleUtility.GetPersistentDataPath(""));
        Assert.Equal("file://" + host.PersistentBundles, AssetBundleUtility.GetPersistentFilePath(""));
        Assert.Equal(Path.Combine(host.PersistentBundles, "ui/main.assetbundle"), AssetBundleUtility.GetPersistentDataPath("ui/main.assetbundle"));
        Assert.Equal(host.StreamingBundles, AssetBundleUtility.GetStreamingAssetsFilePath(null));
        Assert.Equal(Path.Combine(host.StreamingBundles, "lua.assetbundle"), AssetBundleUtility.GetStreamingAssetsDataPath("lua.assetbundle"));
        // A name may move between the game's folders but never out of them.
        Assert.Equal(Path.Combine(host.PersistentBundles, "../settings.json"), AssetBundleUtility.GetPersistentDataPath("../settings.json"));
        Assert.Equal("", AssetBundleUtility.GetStreamingAssetsFilePath("/elsewhere/x"));
        Assert.Equal("", AssetBundleUtility.GetPersistentDataPath("../../../../../../../../etc/hostname"));
        Assert.Equal("file://", AssetBundleUtility.GetPersistentFilePath("/abs"));
        Assert.False(AssetBundleUtility.CheckPersistentFileExsits("/etc/hostname"));
        Assert.Contains("Asset bundle path /elsewhere/x leads outside the game's folders", host.Log.Lines);
    }

    /// <summary>
    /// The choice is made anew on each call: writing a persistent copy switches the result to it,
    /// and deleting that copy switches back to the shipped file.
    /// </summary>
    [Fact]
    public void ThePersistentCopyWinsWhileItExistsAndTheShippedCopyOtherwise()
    {
        using var host = new ResourceHost();
        string shipped = Path.Combine(host.StreamingBundles, TestContent.Lua);
        Assert.Equal(shipped, AssetBundleUtility.GetAssetBundleFileUrl(TestContent.Lua));
        Assert.False(AssetBundleUtility.CheckPersistentFileExsits(TestContent.Lua));

        // Writing a file does not create its folder, so the folder has to exist first.
        Directory.CreateDirectory(host.PersistentBundles);
        // One byte is enough, because only the existence of the copy decides and its content is
        // not examined.
        File.WriteAllBytes(Path.Combine(host.PersistentBundles, TestContent.Lua), [1]);
        Assert.True(AssetBundleUtility.CheckPersistentFileExsits(TestContent.Lua));
        Assert.Equal("file://" + Path.Combine(host.PersistentBundles, TestContent.Lua), AssetBundleUtility.GetAssetBundleFileUrl(TestContent.Lua));
        Assert.Equal(AssetBundleUtility.GetAssetBundleFileUrl(TestContent.Lua), AssetBundleUtility.GetAssetBundleFileUrlExcel(TestContent.Lua));

        File.Delete(Path.Combine(host.PersistentBundles, TestContent.Lua));
        Assert.Equal(shipped, AssetBundleUtility.GetAssetBundleFileUrl(TestContent.Lua));
    }
}
