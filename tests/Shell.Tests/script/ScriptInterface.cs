/*
 * Keeps the expected script interface as text tables and turns it into data that
 * ScriptInterfaceTests compares with the live registry. Classes maps a host type name to a compact
 * listing of its members by section, Additions lists further members in the same notation, and the
 * two not-yet tables name what is expected to be absent. Parse turns a listing into (section,
 * member) pairs; the test joins the pairs from Classes and Additions, leaves out the not-yet names
 * and demands an exact match. AllExcept uses Parse as well, but while the static fields are being
 * initialised.
 */
namespace GameShell.Tests.script;

/// <summary>
/// The script interface the game scripts are written against: each host class with its instance operations (ops),
/// class-level operations (class ops), assignable fields (r/w), read-only fields (r/o) and constants. The engine's
/// creation and after-frame hooks appear under their engine names (OnCreate, OnLateUpdate).
/// </summary>
internal static class ScriptInterface
{
    /// <summary>
    /// Must stay declared above NotYetOnTheHost: static initialisers run in textual order and that
    /// one reads Classes through AllExcept, so moved below it Classes would still be null and the
    /// type would fail to initialise. Keys go to Assembly.GetType and to the registry's Find, so
    /// they are case-sensitive full names, with the namespace where there is one
    /// ("RecyclingList.UIUtils"). The index syntax lets a repeated key replace the earlier entry
    /// without an error. Spellings such as "startConnetct" are part of the interface, and changing
    /// one here alone breaks the match with the registry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Classes = new Dictionary<string, string>
    {
        ["LuaMgr"] = "ops: OnCreate, GetLuaEnv, SafeDoString, LoadScript, ReloadScript, Init, EnterLuaGame; class ops: CustomLoader; r/o: AssetbundleName; r/w: luaMainUpdate, luaFixUpdate, luaLateUpdate; constants: luaScriptsFolder, luaAssetbundleAssetName",
        ["UIMgrBridge"] = "class ops: CallLuaCSUIAwake, CallLuaCSUIPanelStart, CallLuaCSUIPanelEnable, CallLuaCSUIPanelDisable, CallLuaCSUIPanelDestroy, InitCSCall",
        ["MyUIPanel"] = "ops: StartInit, findGameObj, findUIButton, findUISprite, findUILable, findUITexture, HiddenAllObj; r/w: nameForLua, isUseLuaPanel, m_lstGameObj, m_lstLabel, m_lstSprite, m_lstTexture, m_lstUIButton, m_lstFont, m_lstAnimCurve, m_AnimaControl",
        ["MyLuaObject"] = "ops: findObj, setGameObjVisable, findGameObj, findUIButton, findUISprite, findUILable, findUITexture, HiddenAllObj; class ops: getLuaCom, addButtonDownListener, addButtonUpListener, addButtonListener, addButtonComListener; r/w: gameObjects, objEnable, objDisable, objDestroy, objStart, m_lstText, m_lstSprite, m_lstTexture, m_lstButton, m_lstFont, m_lstAnimCurve, m_AnimaControl",
        ["DataMgr"] = "ops: InitDataLua; class ops: UnZipByte, DoUnZipString, UnZipString, UnZipExcelData; r/w: Instance, texts",
        ["ZipMgr"] = "class ops: UnZipExcelData, UnZip",
        ["TxtMgr"] = "class ops: SetTextValue",
        ["TimeMgr"] = "class ops: getTimeMillons",
        ["MyWebSocket"] = "class ops: getInstance; ops: startConnetct, DoClose, SendMsg; r/w: isConnect",
        ["SdkMgr"] = "ops: InitCallBrige, TestCallSdk, CallSdkFunc, OnSdkCallJson, OnSdkCallTest",
        ["SoundMgr"] = "class ops: getInstance; ops: init, getAudioClip, play_music, play_sound, play_one_shot, stop_sound, stop_music, stop_all_sounds, set_music_mute, set_sound_mute, set_music_volume, set_sound_volume; r/o: musicMuted, soundMuted, musicVolume, soundVolume",
        ["MyObj"] = "ops: Init, ChangeShader, ChangeShaderColor, ChangeShaderDefault, SetMaterial, SetShaderPropFloat, SetShaderPropColor, SetShaderPropOpacity, SetShaderPropRimPower, ChangeShaderProp, ChangeRimColor, ChangeShaderPropOpacity; r/w: animation, shoot, shoot2, shoot3, meshRenderer, materialDef, materialShow, materialCurrent, objUpdate, shaderOpacityTarget, shaderOpacityCurrent, isChangePropShader, colorDefault, fRimOffset, isChangeRimColor, timeChangeColorStart, timeColorDurantion, timeChangeStart, timeDurantion, objCallFinish",
        ["AnimationMgr"] = "class ops: GetInstance, PlayAniCallBack; ops: GetObj; r/w: ClearAllAni, isClearAll",
        ["AnimationObj"] = "ops: updateFrame; r/w: isFinish, ani, action, aniClip, clipName, isCanClear, frameCurrent",
        ["MyParticle"] = "class ops: PlayEffectObjJust, PlayEffectObj; ops: Play; r/w: onParticleStop",
        ["ParticleMgr"] = "class ops: PlayEffectObj",
        ["GameLaunch"] = "ops: UpdateLoading, UpdateLoadTxt, UpdateSliderDown, GetCurrentLength, UpdateVersionInfo, GetDownLoadUrl, GetABFileName, CheckFileMD5, UpdateFileMD5, UpdateProgress, MainUILoadCompleted, UILoadDestroy; class ops: GetPlatform; r/w: gameLoadUI, textDebug, isNewUser, gameObjectsActive, gameObjectsDeActive, scaleParticle, userNameTest, isDisableCheat, isDisableModelTest, isDisableItemCheat, alertTopUI, sdkMgr, textDownProgress, texpShowDown, texpVersion, appVersion, appResVersion",
        ["GameLoadUI"] = "ops: ShowLoad, ShowLoadTxt, FinishLoad, ClearProressTxt, Destroy; r/w: progressBar, sliderDownload",
        ["AlertTopUI"] = "ops: ShowTopUI; r/w: textTitle, textDesc, buttonConfirm",
        ["GameChannel.ChannelManager"] = "ops: Init, CreateChannel, InitSDK, InitSDKComplete, StartDownLoadGame, DownLoadGameEnd, DownLoadGameProgress, InstallGame, IsInternalVersion; r/o: packageName; r/w: noticeVersion, resVersion, appVersion, svnVersion, downLoadGameSucceed, downLoadGameFail, downLoadGameProgress",
        ["HttpMgr"] = "class ops: getInstance; ops: GetRequest, GetRequestCS, PostRequest, PostRequestCS",
        ["GameUtility"] = "class ops: FormatToEnginePath, FormatToSysFilePath, FullPathToAssetPath, GetFileExtension, GetSpecifyFilesInFolder, GetAllFilesInFolder, GetAllDirsInFolder, CheckFileAndCreateDirWhenNeeded, CheckDirAndCreateWhenNeeded, SafeWriteAllBytes, SafeWriteAllLines, SafeWriteAllText, SafeReadAllBytes, SafeReadAllLines, SafeReadAllText, DeleteDirectory, SafeClearDir, SafeDeleteDir, SafeDeleteFile, SafeRenameFile, SafeCopyFile; constants: AssetsFolderName",
        ["AssetBundles.AssetBundleUtility"] = "class ops: GetStreamingAssetsFilePath, GetStreamingAssetsDataPath, GetPersistentFilePath, GetPersistentDataPath, CheckPersistentFileExsits, GetAssetBundleDirCache, GetAssetBundleFileUrlExcel, GetAssetBundleFileUrl, AssetBundlePathToAssetBundleName, PackagePathToAssetsPath, IsPackagePath, AssetsPathToPackagePath",
        ["AssetBundles.AssetsPathMapping"] = "ops: Initialize, MapAssetPath, GetAllAssetNames, GetAssetBundleName; r/o: AssetbundleName, AssetName",
        ["AssetBundles.Manifest"] = "ops: LoadFromAssetbundle, SaveBytes, SaveToDiskCahce, GetAssetBundleHash, GetAllAssetBundleNames, GetAllAssetBundlesWithVariant, GetAllDependencies, GetDirectDependencies, CompareTo; r/o: assetbundleManifest, AssetbundleName, Length",
        ["AssetBundles.AssetBundleManager"] = "ops: LoadUIAssetTest, Initialize, Cleanup, SetAssetBundleResident, IsAssetBundleResident, IsAssetBundleLoaded, GetAssetBundleCache, IsAssetLoaded, GetAssetCache, AddAssetCache, AddAssetbundleAssetsCache, ClearAssetsCache, GetAssetBundleAsyncCreater, LoadAssetBundleAsync, DownloadWebResourceAsync, DownloadAssetFileAsync, DownloadAssetBundleAsync, RequestAssetFileAsync, RequestAssetBundleAsync, UnloadAssetBundleDependencies, TryUnloadAssetBundle, UnloadUnusedAssetBundles, MapAssetPath, LoadAssetAsync; r/w: ManifestBundleName, DownloadUrl; r/o: curManifest",
        ["AssetBundles.AssetBundleAsyncLoader"] = "class ops: Get, Recycle; ops: Init, IsDone, Progress, Update, Dispose; r/o: Sequence",
        ["AssetBundles.AssetAsyncLoader"] = "class ops: Get, Recycle; ops: Init, IsDone, Progress, Update, Dispose; r/o: Sequence, AssetName",
        ["AssetBundles.ResourceWebRequester"] = "class ops: Get, Recycle; ops: Init, IsDone, Start, Progress, Update, Dispose; r/o: Sequence, noCache, assetbundleName, url, assetbundle, bytes, text, error",
        ["ResMgr"] = "ops: OnCreate, GetAssetCache, LoadAssetBundleAsync, findMaterial; r/w: imaGrayMaterial, materials",
        ["SpriteMgr"] = "class ops: getSprite, setImagetSprite",
        ["MyEventListener"] = "ops: OnDrag, OnBeginDrag, OnEndDrag, OnPointerClick, OnPointerDown, OnPointerEnter, OnPointerExit, OnPointerUp; r/w: mScrollRect, onDragDel, onBeginDragDel, onEndDragDel, onPointDown, onPointUp, onPointClick, onCollisionEnter, onCollisionStay, onCollisionExit, onTriggerEnter, onTriggerStay, onTriggerExit",
        ["MyListGrid"] = "ops: CreatList; r/w: goProfab, listItem",
        ["MyListToggle"] = "ops: CreatList, ItemClick, OnLateUpdate; r/w: goProfab, listItem, goClickItem",
        ["MyListSelect"] = "ops: UpdateSelect; r/w: indexSelect, listToggleItem, _indexSelect, onValueChange",
        ["MyToggleItem"] = "r/w: Select, selects, unSelects",
        ["RecyclingList.UIRecyclingList"] = "ops: InitLua, Init, UpdateList, UpdateCell, ShowList, UpdateSize, DisposeAll, OnClickCell, OnClickCellItem, OnClickExpand, SetToPageIndex, OnBeginDrag, OnDrag, OnEndDrag, ScrollToEnd, ScrollToIndex; r/w: m_goNullListTip, m_PointingFirstArrow, m_PointingEndArrow, m_Direction, m_IsShowArrow, m_Row, m_Spacing, m_CellObject",
        ["RecyclingList.UIUtils"] = "class ops: SetActive",
        ["MyProgressBar"] = "ops: updatePropValue, updateFinish, updateLoadTxt; r/w: PropMax, PropValue, Progress, imageBG, imageBar, imageMask, maskYMax, maskYStart, textProgress, textShow, progressTarget, barSpeed",
        ["MyTimerCountDown"] = "ops: UpdateTimeSec; class ops: TimeSecToString; r/w: textShow, TimeSec, isShowUnit, TimeUpdate; constants: TimeMin, TimeHour, TimeDay",
        ["Tools"] = "class ops: GetProbValueShow, GetProbValue, findObj, getCom, resetTransform, playAniObj, stopAniObj, playAni, playAniCallBack, findTransChild, worldPosToUI, updateRectTransformPos, updateRectTransformSize, updateRectTransformSizeW, updateRectTransformSizeH, getRectSize, destroyChild, tweenMoveTo, CSCallLuaTest, setObjIndexTop, updateAllSprite, setObjParent, isNullString, isNullObjArray, emuToInt, intToEmu, getChild, getMainCamera, isNullGObj, isNullSysObj, getStringCharArray, getFontCharaterInfo, setLayer, setLayerForParent, addDropDownOptions, addDropDownListener, creatListString, getInputValue, setInputValue, updateSliderValue, getDisV2, getDisV3, setCameraTargetTexture, setRawImageTexture, addToggleListener, lookPos, setImaColor, setImaColorCS, particlScale, AddEventListner, RemoveEventListner, changeImageGray, setButtonDisable, updateImageFill, uiPosToWorld, uiPosToWorldTest, updateRectTransPosY, setImageColor, getMovePos, lookAt, getDisClose, GetMouseButtonDown, GetMouseButtonUp, mousePosition, doButtonClick, getPrefsValue, setPrefsValue, getDicValue, changeSkinMeshShader",
        ["ToolsEase"] = "class ops: linear, clerp, spring, easeInQuad, easeOutQuad, easeInOutQuad, easeInCubic, easeOutCubic, easeInOutCubic, easeInQuart, easeOutQuart, easeInOutQuart, easeInQuint, easeOutQuint, easeInOutQuint, easeInSine, easeOutSine, easeInOutSine, easeInExpo, easeOutExpo, easeInOutExpo, easeInCirc, easeOutCirc, easeInOutCirc, easeInBounce, easeOutBounce, easeInOutBounce, easeInBack, easeOutBack, easeInOutBack, punch, easeInElastic, easeOutElastic, easeInOutElastic, GetEasingFunction",
    };

    /// <summary>Members the registry adds to listed classes: the singleton accessors scripts reach the managers through, and a few more.</summary>
    public static readonly IReadOnlyDictionary<string, string> Additions = new Dictionary<string, string>
    {
        ["LuaMgr"] = "r/o: Instance",
        ["GameLaunch"] = "r/o: Instance",
        ["AssetBundles.AssetBundleManager"] = "r/o: Instance",
        ["ResMgr"] = "r/o: Instance",
        ["SdkMgr"] = "r/o: Instance",
        ["MyWebSocket"] = "r/o: Instance",
        ["GameChannel.ChannelManager"] = "r/o: instance",
        // The status of the answer a success callback is given, so a script can tell an error page from an answer.
        ["HttpMgr"] = "r/o: responseCode",
    };

    /// <summary>Listed members whose host class exists but which the class does not have yet.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> NotYetOnTheHost = new Dictionary<string, string[]>
    {
        ["Tools"] = AllExcept("Tools", "GetProbValueShow", "GetProbValue", "isNullString", "getPrefsValue", "setPrefsValue", "getDicValue",
            "playAni", "playAniCallBack", "playAniObj", "stopAniObj", "changeSkinMeshShader", "tweenMoveTo", "emuToInt", "intToEmu", "getStringCharArray", "getFontCharaterInfo", "CSCallLuaTest",
            "findObj", "getCom", "findTransChild", "getChild", "setObjParent", "setObjIndexTop", "destroyChild", "getMainCamera",
            "isNullGObj", "isNullSysObj", "isNullObjArray", "AddEventListner", "RemoveEventListner",
            "resetTransform", "updateRectTransformPos", "updateRectTransformSize", "updateRectTransformSizeW", "updateRectTransformSizeH",
            "getRectSize", "updateRectTransPosY", "lookPos", "lookAt", "particlScale",
            "worldPosToUI", "uiPosToWorld", "uiPosToWorldTest", "getMovePos", "getDisV2", "getDisV3", "getDisClose",
            "mousePosition", "GetMouseButtonDown", "GetMouseButtonUp", "setLayer", "setLayerForParent",
            "addDropDownOptions", "addDropDownListener", "creatListString", "getInputValue", "setInputValue", "updateSliderValue",
            "addToggleListener", "doButtonClick", "setButtonDisable", "changeImageGray", "setImaColor", "setImaColorCS", "setImageColor",
            "updateImageFill", "updateAllSprite", "setRawImageTexture", "setCameraTargetTexture"),
    };

    /// <summary>Listed classes that do not exist in the host yet.</summary>
    public static readonly string[] NotYetInTheHost =
    [
    ];

    /// <summary>
    /// Subtracts the names passed as present from the listing of the class, so a name newly added
    /// to the listing counts as not yet there until it is added to the call too. Except compares
    /// case-sensitively, returns distinct names and ignores a present name that the listing lacks,
    /// so a misspelt one raises no error while the real member stays in the result. For Tools the
    /// call names all the listed members, which makes the result an empty array; taking "lookAt"
    /// out of the call would give ["lookAt"]. A class name missing from Classes throws
    /// KeyNotFoundException.
    /// </summary>
    private static string[] AllExcept(string className, params string[] present) =>
        Parse(Classes[className]).Select(m => m.Member).Except(present).ToArray();

    /// <summary>Parses "ops: a, b; r/w: c" into (section, member) pairs.</summary>
    public static IEnumerable<(string Section, string Member)> Parse(string members) =>
        members.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .SelectMany(part =>
            {
                // The first colon splits the section from its members, so a later one would end up
                // inside a member name. In "class ops: CustomLoader" it is at index 9. A part
                // without a colon gives -1, and the range on the next line then throws
                // ArgumentOutOfRangeException, so a malformed listing fails instead of silently
                // losing members. SelectMany is lazy: that exception comes when the pairs are
                // enumerated, not when Parse is called, and enumerating the result twice repeats
                // the work. Empty parts are already gone, so a trailing ";" changes nothing.
                int colon = part.IndexOf(':', StringComparison.Ordinal);
                // The section is taken as written, without a check. It has to be one of the words
                // ScriptInterfaceTests.Section produces ("ops", "class ops", "r/w", "r/o",
                // "constants"), since both sides are joined with the member name and compared as
                // text: "op: Init" would parse without complaint and then fail the comparison.
                // Sections may come in any order, as in MyWebSocket, which starts with "class
                // ops", and LuaMgr, which starts with "ops". The split has already trimmed the
                // ends of the part, so Trim here matters only for a space before the colon.
                string section = part[..colon].Trim();
                // Gives one pair per comma-separated name, carrying the section of its part:
                // "class ops: UnZipExcelData, UnZip" becomes ("class ops", "UnZipExcelData") and
                // ("class ops", "UnZip"). Empty names are dropped, so a stray comma is ignored and
                // a section with nothing after its colon yields no pairs. Repeated names are kept,
                // which matters to the exact comparison in the tests: a name listed twice, or in
                // both Classes and Additions, is expected twice. Pairs come out in the order of
                // the text, but the test sorts them, so names may be listed in any order.
                return part[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(m => (section, m));
            });
}
