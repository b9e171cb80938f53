namespace AssetBundles;

/// <summary>
/// A pooled load of one bundle with its dependencies: done once the manager reports all of them loaded, at which
/// point the bundle's mapped assets are extracted into the asset cache. Belongs to the caller, who disposes it once done.
/// </summary>
public sealed class AssetBundleAsyncLoader : BaseAssetBundleAsyncLoader, IPooledOperation
{
    // Keeps a waiting loader's progress below 1, which means done.
    private const float MaxWaitingProgress = 0.99f;

    // One pool per game, so sequence numbers and idle operations never cross between worlds.
    private static SequencedPool<AssetBundleAsyncLoader> pool => ShellContext.Owner.GetOrAddOwn(static () => new SequencedPool<AssetBundleAsyncLoader>(n => new AssetBundleAsyncLoader(n)));

    private readonly List<string> waitingList = new();
    private int waitingCount;
    private bool isOver;

    public AssetBundleAsyncLoader(int sequence) => Sequence = sequence;

    public int Sequence { get; private set; }

    public static AssetBundleAsyncLoader Get() => pool.Get();

    /// <summary>Returns it to the pool; one already there is not added twice.</summary>
    public static void Recycle(AssetBundleAsyncLoader loader) => pool.Recycle(loader);

    bool IPooledOperation.InPool { get; set; }

    /// <summary>Waits for <paramref name="name"/> unless it is cached as an opened bundle, and for each dependency not yet loaded.</summary>
    public void Init(string name, string[]? dependances)
    {
        var manager = AssetBundleManager.Instance;
        isOver = false;
        assetbundleName = name;
        waitingList.Clear();
        assetbundle = manager.GetAssetBundleCache(name);
        if (assetbundle is null) waitingList.Add(name);
        if (dependances is not null)
        {
            foreach (string dependency in dependances)
                if (!manager.IsAssetBundleLoaded(dependency)) waitingList.Add(dependency);
        }
        waitingCount = waitingList.Count;
    }

    public override void Update()
    {
        if (isOver) return;
        var manager = AssetBundleManager.Instance;
        for (int i = waitingList.Count - 1; i >= 0; i--)
        {
            string name = waitingList[i];
            if (!manager.IsAssetBundleLoaded(name)) continue;
            if (name == assetbundleName) assetbundle = manager.GetAssetBundleCache(name);
            waitingList.RemoveAt(i);
        }
        isOver = waitingList.Count == 0;
        if (isOver) manager.AddAssetbundleAssetsCache(assetbundleName!);
    }

    public override bool IsDone() => isOver;

    /// <summary>1 once done; while waiting, the names already loaded plus the fetch progress of the others, each an equal slice.</summary>
    public override float Progress()
    {
        if (isOver || waitingCount == 0) return 1f;
        var manager = AssetBundleManager.Instance;
        float slice = 1f / waitingCount;
        float done = (waitingCount - waitingList.Count) * slice;
        foreach (string name in waitingList)
        {
            if (manager.GetAssetBundleAsyncCreater(name) is { } request) done += request.Progress() * slice;
        }
        return Math.Clamp(done, 0f, MaxWaitingProgress);
    }

    /// <exception cref="InvalidOperationException">The loader is not done: the manager still updates it.</exception>
    public override void Dispose()
    {
        if (!isOver && assetbundleName is not null)
            throw new InvalidOperationException($"Dispose: the loader of {assetbundleName} is not done; wait for it first");
        waitingList.Clear();
        waitingCount = 0;
        base.Dispose();
        Recycle(this);
    }
}
