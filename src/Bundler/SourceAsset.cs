using GameShell.Engine.Bundles;

namespace GameShell.Bundler;

/// <summary>One asset found in the content: where it comes from, the package path it is stored under and its kind.</summary>
/// <param name="SourcePath">Full path of the file (or of the folder, for an atlas).</param>
/// <param name="DisplayPath">Path relative to the content folder, for messages.</param>
internal sealed record SourceAsset(string SourcePath, string DisplayPath, string PackagePath, string BundleName, BundleAssetType Type, bool IsJsonText)
{
    public string AssetPath => BundleNaming.PackageRoot + PackagePath;
}
