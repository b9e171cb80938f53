namespace AssetBundles;

// The per-frame pass: finished file requests, then bundle loaders, then asset loaders, so a load finished in one
// stage is seen by the next and by the tasks that resume after the frame's updates. Allocates nothing.
public partial class AssetBundleManager
{
    protected override void OnUpdate()
    {
        UpdateRequests();
        UpdateBundleLoaders();
        UpdateAssetLoaders();
    }

    private void UpdateRequests()
    {
        // Newest first, so finished ones come out of the list as the walk goes.
        for (int i = prosessingWebRequester.Count - 1; i >= 0; i--)
        {
            var requester = prosessingWebRequester[i];
            requester.Update();
            if (!requester.IsDone()) continue;
            string key = requester.assetbundleName!;
            prosessingWebRequester.RemoveAt(i);
            webRequesting.Remove(key);
            UnloadAssetBundle(key, false, false);
            // The creator reads a noCache result this frame; the rest of the stage waits for the next.
            if (requester.noCache) return;
            AddAssetBundleCache(key, requester.assetbundle);
            requester.Dispose();
        }
        while (prosessingWebRequester.Count < MAX_ASSETBUNDLE_CREATE_NUM && webRequesterQueue.TryDequeue(out var next))
        {
            next.Start();
            prosessingWebRequester.Add(next);
        }
    }

    private void UpdateBundleLoaders()
    {
        for (int i = prosessingAssetBundleAsyncLoader.Count - 1; i >= 0; i--)
        {
            var loader = prosessingAssetBundleAsyncLoader[i];
            loader.Update();
            if (!loader.IsDone()) continue;
            // A loader its owner finished and disposed outside the pass has no name left to release.
            if (loader.assetbundleName is { } name) UnloadAssetBundle(name, false, false);
            prosessingAssetBundleAsyncLoader.RemoveAt(i);
        }
    }

    private void UpdateAssetLoaders()
    {
        for (int i = prosessingAssetAsyncLoader.Count - 1; i >= 0; i--)
        {
            var loader = prosessingAssetAsyncLoader[i];
            loader.Update();
            if (loader.IsDone()) prosessingAssetAsyncLoader.RemoveAt(i);
        }
    }
}
