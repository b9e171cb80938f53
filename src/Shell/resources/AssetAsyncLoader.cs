using GameShell.Engine.Assets;

namespace AssetBundles;

/// <summary>
/// A pooled load of one asset by package path: done at once when the asset is cached, else when its bundle loader is,
/// then the asset comes from the cache. Belongs to the caller; it owns its bundle loader and disposes it.
/// </summary>
public sealed class AssetAsyncLoader : BaseAssetAsyncLoader, IPooledOperation
{
    // One pool per game, so sequence numbers and idle operations never cross between worlds.
    private static SequencedPool<AssetAsyncLoader> pool => ShellContext.Owner.GetOrAddOwn(static () => new SequencedPool<AssetAsyncLoader>(n => new AssetAsyncLoader(n)));

    private bool isOver;
    private BaseAssetBundleAsyncLoader? assetbundleLoader;

    public AssetAsyncLoader(int sequence) => Sequence = sequence;

    public int Sequence { get; private set; }

    public string? AssetName { get; private set; }

    public static AssetAsyncLoader Get() => pool.Get();

    /// <summary>Returns it to the pool; one already there is not added twice.</summary>
    public static void Recycle(AssetAsyncLoader creater) => pool.Recycle(creater);

    bool IPooledOperation.InPool { get; set; }

    /// <summary>Done at once with an asset already at hand.</summary>
    public void Init(string assetName, Asset? asset)
    {
        this.asset = asset;
        AssetName = assetName;
        assetbundleLoader = null;
        isOver = true;
    }

    /// <summary>Waits on the load of the asset's bundle.</summary>
    public void Init(string assetName, BaseAssetBundleAsyncLoader loader)
    {
        asset = null;
        AssetName = assetName;
        assetbundleLoader = loader;
        isOver = false;
    }

    public override void Update()
    {
        if (isOver || assetbundleLoader is null) return;
        isOver = assetbundleLoader.IsDone();
        if (!isOver) return;
        asset = AssetBundleManager.Instance.GetAssetCache(AssetName!);
        assetbundleLoader.Dispose();
    }

    public override bool IsDone() => isOver;

    public override float Progress() => isOver ? 1f : assetbundleLoader?.Progress() ?? 0f;

    public override void Dispose()
    {
        AssetName = null;
        base.Dispose();
        isOver = true;
        Recycle(this);
    }
}
