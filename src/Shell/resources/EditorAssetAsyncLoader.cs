using GameShell.Engine.Assets;

namespace AssetBundles;

/// <summary>Stands in for an asset load when running inside the authoring tool without bundles: always done.</summary>
public sealed class EditorAssetAsyncLoader : BaseAssetAsyncLoader
{
    public EditorAssetAsyncLoader(Asset? obj) => asset = obj;

    public override void Update() { }

    public override bool IsDone() => true;

    public override float Progress() => 1f;
}
