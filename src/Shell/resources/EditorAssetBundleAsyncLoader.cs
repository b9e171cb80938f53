using System.Diagnostics.CodeAnalysis;

namespace AssetBundles;

/// <summary>Stands in for a bundle load when running inside the authoring tool without bundles: always done.</summary>
public sealed class EditorAssetBundleAsyncLoader : BaseAssetBundleAsyncLoader
{
    public EditorAssetBundleAsyncLoader(string assetbundleName) => this.assetbundleName = assetbundleName;

    public override void Update() { }

    public override bool IsDone() => true;

    public override float Progress() => 1f;

    [SuppressMessage("Usage", "CA2215:Dispose methods should call base class dispose", Justification = "A stand-in keeps its bundle name: disposing it changes nothing.")]
    public override void Dispose() { }
}
