namespace GameShell.Engine.Bundles;

/// <summary>One row of a bundle's table: the asset path, its type tag and where its payload lies in the file.</summary>
public readonly record struct BundleEntry(string AssetPath, BundleAssetType Type, int Offset, int Length);
