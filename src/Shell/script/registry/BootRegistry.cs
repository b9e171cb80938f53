/*
 * Fills the LuaRegistry it is given with one chained declaration per type, and adds the two HTTP
 * callback delegates on their own. Members are named by string and grouped by kind, such as
 * instance or static, method or field, read-only or constant. The compiler does not check these
 * strings, so a member renamed in C# must be renamed here too. The class holds no state; its only
 * result is what it puts into the registry.
 */
using GameChannel;
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>Boot and hot update: the launch component, the loading screen, the alert banner, channels, the HTTP service, file helpers.</summary>
internal static class BootRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<GameLaunch>()
            .Method("UpdateLoading", "UpdateLoadTxt", "UpdateSliderDown", "GetCurrentLength", "UpdateVersionInfo", "GetDownLoadUrl",
                "GetABFileName", "CheckFileMD5", "UpdateFileMD5", "UpdateProgress", "MainUILoadCompleted", "UILoadDestroy")
            .Static("GetPlatform")
            .Field("gameLoadUI", "textDebug", "isNewUser", "gameObjectsActive", "gameObjectsDeActive", "scaleParticle", "userNameTest",
                "isDisableCheat", "isDisableModelTest", "isDisableItemCheat", "alertTopUI", "sdkMgr", "textDownProgress", "texpShowDown",
                "texpVersion")
            .StaticField("appVersion", "appResVersion")
            .StaticReadOnly("Instance");

        r.Type<GameLoadUI>()
            .Method("ShowLoad", "ShowLoadTxt", "FinishLoad", "ClearProressTxt", "Destroy")
            .Field("progressBar", "sliderDownload");

        r.Type<AlertTopUI>()
            .Method("ShowTopUI")
            .Field("textTitle", "textDesc", "buttonConfirm");

        // The lambda puts off reading ChannelManager.instance until it is invoked, so this
        // declaration does not itself touch the instance.
        r.Type<ChannelManager>()
            .Method("Init", "CreateChannel", "InitSDK", "InitSDKComplete", "StartDownLoadGame", "DownLoadGameEnd", "DownLoadGameProgress",
                "InstallGame", "IsInternalVersion")
            .ReadOnly("packageName")
            .Field("noticeVersion", "resVersion", "appVersion", "svnVersion", "downLoadGameSucceed", "downLoadGameFail", "downLoadGameProgress")
            .Property("instance", () => ChannelManager.instance);

        r.Type<HttpMgr>()
            .Static("getInstance")
            .Method("GetRequest", "GetRequestCS", "PostRequest", "PostRequestCS")
            .ReadOnly("responseCode");
        r.Delegate<HttpMgr.OnHttpOk>();
        r.Delegate<HttpMgr.OnHttpError>();

        // Passed as a Type object, a form that also accepts a static class, which C# does not
        // allow as a type argument.
        r.Type(typeof(GameUtility))
            .Static("FormatToEnginePath", "FormatToSysFilePath", "FullPathToAssetPath", "GetFileExtension", "GetSpecifyFilesInFolder",
                "GetAllFilesInFolder", "GetAllDirsInFolder", "CheckFileAndCreateDirWhenNeeded", "CheckDirAndCreateWhenNeeded",
                "SafeWriteAllBytes", "SafeWriteAllLines", "SafeWriteAllText", "SafeReadAllBytes", "SafeReadAllLines", "SafeReadAllText",
                "DeleteDirectory", "SafeClearDir", "SafeDeleteDir", "SafeDeleteFile", "SafeRenameFile", "SafeCopyFile")
            .Const("AssetsFolderName");
    }
}
