using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;

namespace AssetBundles;

/// <summary>
/// A pooled, awaitable read of one URL (a bundle, a small file, a remote file). It owns its transfer; whoever holds
/// it (the manager for bundle requests, the creator for <see cref="noCache"/> ones) disposes it once, which returns it to the pool.
/// </summary>
public sealed class ResourceWebRequester : ResourceAsyncOperation, IPooledOperation
{
    // One pool per game, so sequence numbers and idle operations never cross between worlds.
    private static SequencedPool<ResourceWebRequester> pool => ShellContext.Owner.GetOrAddOwn(static () => new SequencedPool<ResourceWebRequester>(n => new ResourceWebRequester(n)));

    private IResourceFetch? www;
    private bool isOver;
    private Bundle? opened;
    private bool openTried;
    private bool isBundle;

    public ResourceWebRequester(int sequence) => Sequence = sequence;

    /// <summary>How a started requester fetches its URL; tests replace it to drive transfers frame by frame.</summary>
    internal static Func<string, IResourceFetch?> OpenFetch
    {
        get => OpenFetchKey.Value;
        set => OpenFetchKey.Value = value;
    }

    private static readonly ContextKey<Func<string, IResourceFetch?>> OpenFetchKey = new("ResourceWebRequester.OpenFetch", WebRequestFetch.Open);

    public int Sequence { get; private set; }

    /// <summary>True: the creator keeps the finished requester; false: the manager caches its bundle and disposes it.</summary>
    public bool noCache { get; private set; }

    /// <summary>The request's key: a bundle name, a file path or a URL.</summary>
    public string? assetbundleName { get; private set; }

    public string? url { get; private set; }

    public static ResourceWebRequester Get() => pool.Get();

    /// <summary>Returns it to the pool; one already there is not added twice.</summary>
    public static void Recycle(ResourceWebRequester creater) => pool.Recycle(creater);

    bool IPooledOperation.InPool { get; set; }

    public void Init(string name, string url, bool noCache)
    {
        assetbundleName = name;
        this.url = url;
        this.noCache = noCache;
        isBundle = false;
        www = null;
        isOver = false;
        opened = null;
        openTried = false;
    }

    /// <summary>As <see cref="Init"/>, for a bundle file: a persistent copy that cannot be read or opened is dropped and the shipped one read instead.</summary>
    internal void InitBundle(string name, string url, bool noCache)
    {
        Init(name, url, noCache);
        isBundle = true;
    }

    /// <summary>
    /// Starts the transfer; a transfer that cannot be created leaves the requester finished with no result. A local
    /// file outside the game's folders is not read: the requester fails with that as its error.
    /// </summary>
    public void Start()
    {
        try { www = FolderAccess.RefusalOfUrl(url ?? "") is { } refusal ? new RefusedFetch(refusal) : OpenFetch(url ?? ""); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            www = null;
            Log.Error("Start: " + url + ": " + ex.Message);
        }
        if (www is null)
        {
            Log.Error("New www failed!!!");
            isOver = true;
        }
    }

    public override void Update()
    {
        if (isOver || www is null) return;
        isOver = www.IsDone || !string.IsNullOrEmpty(www.Error);
        if (isOver && isBundle && IsPersistentCopy && DamageOfPersistentCopy() is { } damage)
        {
            PersistentBundles.Drop(assetbundleName!, damage);
            www.Dispose();
            url = AssetBundleUtility.GetStreamingAssetsFilePath(assetbundleName);
            isOver = false;
            Start();
            return;
        }
        if (isOver && !string.IsNullOrEmpty(www.Error))
        {
            Log.Error(url ?? "");
            Log.Error(www.Error);
        }
    }

    public override bool IsDone() => isOver;

    public override float Progress() => isOver ? 1f : www?.Progress ?? 0f;

    public byte[]? bytes => www?.Bytes;

    public string? text => www?.Text;

    /// <summary>The fetched data opened as a bundle (once); none when the fetch failed or the data is not a bundle.</summary>
    public Bundle? assetbundle
    {
        get
        {
            if (openTried) return opened;
            if (www is not { IsDone: true } || error is not null) return null;
            openTried = true;
            var data = www.Bytes;
            if (data is null) return null;
            if (!Bundle.TryOpen(data, assetbundleName ?? url ?? "", out opened, out string? fault))
                Log.Error("assetbundle: " + url + ": " + fault);
            return opened;
        }
    }

    private bool IsPersistentCopy => assetbundleName is { } name && url == AssetBundleUtility.GetPersistentFilePath(name);

    // Why the fetched persistent copy is unusable (opened here, quietly, so a good one is not opened twice); null when it opens.
    private string? DamageOfPersistentCopy()
    {
        if (error is { } failure) return failure;
        if (www!.Bytes is not { } data) return "it could not be read";
        openTried = true;
        return Bundle.TryOpen(data, assetbundleName!, out opened, out string? fault) ? null : fault;
    }

    /// <summary>The transfer's error text; null (never empty) when there is none.</summary>
    public string? error => string.IsNullOrEmpty(www?.Error) ? null : www.Error;

    /// <summary>Stops and drops the transfer, then returns to the pool. The other fields keep their values until the next Init.</summary>
    public override void Dispose()
    {
        www?.Dispose();
        www = null;
        opened = null;
        openTried = false;
        base.Dispose();
        Recycle(this);
    }
}
