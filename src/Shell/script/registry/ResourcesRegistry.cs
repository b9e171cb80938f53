/*
 * Opens the resource system to scripts, from path helpers and manifest through the bundle manager
 * to loaders, the web requester and the cache facade. The order follows the layers, with the
 * low-level path rules first and ResMgr and SpriteMgr last. Member names are matched as text, so
 * spellings such as CheckPersistentFileExsits and SaveToDiskCahce must stay equal to the host
 * members.
 */
using AssetBundles;
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The resource system: path rules, mapping, manifest, the bundle manager, its loaders and requesters, the cache facade.</summary>
internal static class ResourcesRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type(typeof(AssetBundleUtility))
            .Static("GetStreamingAssetsFilePath", "GetStreamingAssetsDataPath", "GetPersistentFilePath", "GetPersistentDataPath",
                "CheckPersistentFileExsits", "GetAssetBundleDirCache", "GetAssetBundleFileUrlExcel", "GetAssetBundleFileUrl",
                "AssetBundlePathToAssetBundleName", "PackagePathToAssetsPath", "IsPackagePath", "AssetsPathToPackagePath");

        r.Type<AssetsPathMapping>()
            .Method("Initialize", "MapAssetPath", "GetAllAssetNames", "GetAssetBundleName")
            .ReadOnly("AssetbundleName", "AssetName");

        r.Type<Manifest>()
            .Method("LoadFromAssetbundle", "SaveBytes", "SaveToDiskCahce", "GetAssetBundleHash", "GetAllAssetBundleNames",
                "GetAllAssetBundlesWithVariant", "GetAllDependencies", "GetDirectDependencies", "CompareTo")
            .ReadOnly("assetbundleManifest", "AssetbundleName", "Length");

        // Instance and curManifest can only be read, so scripts cannot swap the manager or its
        // manifest through this entry; DownloadUrl and the static ManifestBundleName can be set.
        r.Type<AssetBundleManager>()
            .Method("LoadUIAssetTest", "Initialize", "Cleanup", "SetAssetBundleResident", "IsAssetBundleResident", "IsAssetBundleLoaded",
                "GetAssetBundleCache", "IsAssetLoaded", "GetAssetCache", "AddAssetCache", "AddAssetbundleAssetsCache", "ClearAssetsCache",
                "GetAssetBundleAsyncCreater", "LoadAssetBundleAsync", "DownloadWebResourceAsync", "DownloadAssetFileAsync",
                "DownloadAssetBundleAsync", "RequestAssetFileAsync", "RequestAssetBundleAsync", "UnloadAssetBundleDependencies",
                "TryUnloadAssetBundle", "UnloadUnusedAssetBundles", "MapAssetPath", "LoadAssetAsync")
            .StaticField("ManifestBundleName")
            .Field("DownloadUrl")
            .ReadOnly("curManifest")
            .StaticReadOnly("Instance");

        // No constructor is registered: scripts take a loader from the static Get and give it back
        // through Recycle. IsDone and Progress are methods, so they need a call; a bare reference
        // in Lua is a function and thus counts as true.
        r.Type<AssetBundleAsyncLoader>()
            .Static("Get", "Recycle")
            .Method("Init", "IsDone", "Progress", "Update", "Dispose")
            .ReadOnly("Sequence");

        r.Type<AssetAsyncLoader>()
            .Static("Get", "Recycle")
            .Method("Init", "IsDone", "Progress", "Update", "Dispose")
            .ReadOnly("Sequence", "AssetName");

        // Follows the same Get and Recycle pattern, with Start as an extra method. The results and
        // error are read-only.
        r.Type<ResourceWebRequester>()
            .Static("Get", "Recycle")
            .Method("Init", "IsDone", "Start", "Progress", "Update", "Dispose")
            .ReadOnly("Sequence", "noCache", "assetbundleName", "url", "assetbundle", "bytes", "text", "error");

        // CreationStep publishes the protected OnCreate hook under that name. It casts the
        // component to ResMgr first, so calling it on another component type fails with an invalid
        // cast.
        r.Type<ResMgr>()
            .CreationStep<ResMgr>()
            .Method("GetAssetCache", "LoadAssetBundleAsync", "findMaterial")
            .Field("imaGrayMaterial", "materials")
            .StaticReadOnly("Instance");

        r.Type(typeof(SpriteMgr)).Static("getSprite", "setImagetSprite");
    }
}
