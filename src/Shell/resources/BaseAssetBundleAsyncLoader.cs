using System.Diagnostics.CodeAnalysis;
using GameShell.Engine.Bundles;

namespace AssetBundles;

/// <summary>What a caller may read from a bundle load: the bundle's name and, once known, the opened bundle.</summary>
public abstract class BaseAssetBundleAsyncLoader : ResourceAsyncOperation
{
    public string? assetbundleName { get; protected set; }

    /// <summary>The bundle once known; it may already be closed after completion, so callers use the asset cache instead.</summary>
    public Bundle? assetbundle { get; protected set; }

    [SuppressMessage("Usage", "CA1816:Dispose methods should call SuppressFinalize", Justification = "Dispose returns a pooled operation to its pool; nothing has a finalizer.")]
    public override void Dispose()
    {
        assetbundleName = null;
        assetbundle = null;
        base.Dispose();
    }
}
