using System.Diagnostics.CodeAnalysis;
using GameShell.Engine.Assets;

namespace AssetBundles;

/// <summary>What a caller may read from an asset load: the asset once done.</summary>
public abstract class BaseAssetAsyncLoader : ResourceAsyncOperation
{
    public Asset? asset { get; protected set; }

    [SuppressMessage("Usage", "CA1816:Dispose methods should call SuppressFinalize", Justification = "Dispose returns a pooled operation to its pool; nothing has a finalizer.")]
    public override void Dispose()
    {
        asset = null;
        base.Dispose();
    }
}
