using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>Boot and hot update: the launch component, the loading screen, the alert banner, file helpers.</summary>
internal static class BootRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<GameLaunch>()
            .Method("UpdateLoading", "UpdateLoadTxt", "UpdateSliderDown", "GetCurrentLength", "UpdateVersionInfo", "UpdateProgress",
                "MainUILoadCompleted", "UILoadDestroy")
            .Field("gameLoadUI", "textDebug", "isNewUser", "gameObjectsActive", "gameObjectsDeActive", "scaleParticle", "userNameTest",
                "isDisableCheat", "isDisableModelTest", "isDisableItemCheat", "alertTopUI", "sdkMgr", "textDownProgress", "texpShowDown",
                "texpVersion")
            .StaticField("appVersion", "appResVersion")
            .Singleton<GameLaunch>();

        r.Type<GameLoadUI>()
            .Method("ShowLoad", "ShowLoadTxt", "FinishLoad", "ClearProressTxt", "Destroy")
            .Field("progressBar", "sliderDownload");

        r.Type<AlertTopUI>()
            .Method("ShowTopUI")
            .Field("textTitle", "textDesc", "buttonConfirm");

        r.Type(typeof(GameUtility))
            .Static("FormatToEnginePath", "FormatToSysFilePath", "FullPathToAssetPath", "GetFileExtension", "GetSpecifyFilesInFolder",
                "GetAllFilesInFolder", "GetAllDirsInFolder", "CheckFileAndCreateDirWhenNeeded", "CheckDirAndCreateWhenNeeded",
                "SafeWriteAllBytes", "SafeWriteAllLines", "SafeWriteAllText", "SafeReadAllBytes", "SafeReadAllLines", "SafeReadAllText",
                "DeleteDirectory", "SafeClearDir", "SafeDeleteDir", "SafeDeleteFile", "SafeRenameFile", "SafeCopyFile")
            .Const("AssetsFolderName");
    }
}
