using GameShell.Engine.Platform;

namespace AssetBundles;

// File requests: every one is registered under its key and queued; the per-frame pass starts at most five at once.
public partial class AssetBundleManager
{
    /// <summary>Queues the request of a bundle not loaded and not in flight, with one reference for it; false otherwise.</summary>
    protected internal bool CreateAssetBundleAsync(string assetbundleName)
    {
        if (IsAssetBundleLoaded(assetbundleName) || webRequesting.ContainsKey(assetbundleName)) return false;
        var requester = ResourceWebRequester.Get();
        string url = AssetBundleUtility.GetAssetBundleFileUrl(assetbundleName);
        Log.Info("CreateAssetBundleAsync:" + url);
        requester.InitBundle(assetbundleName, url, false);
        webRequesting.Add(assetbundleName, requester);
        webRequesterQueue.Enqueue(requester);
        IncreaseReferenceCount(assetbundleName);
        return true;
    }

    public ResourceWebRequester? GetAssetBundleAsyncCreater(string assetbundleName) => webRequesting.GetValueOrDefault(assetbundleName);

    /// <summary>A bundle file by the location rule, for the caller to read and dispose.</summary>
    public ResourceWebRequester RequestAssetBundleAsync(string assetbundleName) =>
        Enqueue(assetbundleName, AssetBundleUtility.GetAssetBundleFileUrl(assetbundleName), isBundle: true);

    /// <summary>A file by the location rule, for the caller to read and dispose.</summary>
    public ResourceWebRequester RequestAssetFileAsync(string filePath, bool streamingAssetsOnly = false) =>
        Enqueue(filePath, AssetBundleUtility.GetAssetBundleFileUrl(filePath));

    /// <summary>Any URL, for the caller to read and dispose.</summary>
    public ResourceWebRequester DownloadWebResourceAsync(string url) => Enqueue(url, url);

    /// <summary>A file under <see cref="DownloadUrl"/>, for the caller to read and dispose; none without a download URL.</summary>
    public ResourceWebRequester? DownloadAssetFileAsync(string filePath)
    {
        if (string.IsNullOrEmpty(DownloadUrl))
        {
            Log.Error("You should set download url first!!!");
            return null;
        }
        return Enqueue(filePath, DownloadUrl + filePath);
    }

    public ResourceWebRequester? DownloadAssetBundleAsync(string filePath) => DownloadAssetFileAsync(filePath);

    /// <exception cref="InvalidOperationException">A request under <paramref name="key"/> is already in flight.</exception>
    private ResourceWebRequester Enqueue(string key, string url, bool isBundle = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (webRequesting.ContainsKey(key)) throw new InvalidOperationException($"a request for {key} is already in flight");
        var requester = ResourceWebRequester.Get();
        if (isBundle) requester.InitBundle(key, url, true);
        else requester.Init(key, url, true);
        webRequesting.Add(key, requester);
        webRequesterQueue.Enqueue(requester);
        return requester;
    }
}
