---@meta
-- Script-visible host API, generated from the host registry. Do not edit.

---@class host
host = {}

---Accessor for the private members of a host type or host object.
---@param target any
---@return any
function host.private(target) end

---@class host.AssetBundles
host.AssetBundles = {}

---@class host.GameChannel
host.GameChannel = {}

---@class host.RecyclingList
host.RecyclingList = {}

---@class host.AlertTopUI : host.Behaviour
---@field textTitle host.TextLabel
---@field textDesc host.TextLabel
---@field buttonConfirm host.Button
host.AlertTopUI = {}

---@param desc string
---@param title string
---@param action fun()
function host.AlertTopUI:ShowTopUI(desc, title, action) end

---@class host.AnimationClip : host.Asset
---@field FrameRate number read-only
---@field Length number read-only
---@field WrapMode host.AnimationWrapMode
host.AnimationClip = {}

---@class host.AnimationMgr : host.Behaviour
---@field ClearAllAni boolean
---@field isClearAll boolean
host.AnimationMgr = {}

---@return host.AnimationMgr
function host.AnimationMgr.GetInstance() end

---@param ani host.ClipPlayer
---@param clipName string
---@param call host.AnimationObj.AniUpdateCall
---@param isCanClear boolean
function host.AnimationMgr.PlayAniCallBack(ani, clipName, call, isCanClear) end

---@return host.AnimationObj
function host.AnimationMgr:GetObj() end

---@class host.AnimationObj
---@field isFinish boolean
---@field ani host.ClipPlayer
---@field action host.AnimationObj.AniUpdateCall
---@field aniClip host.AnimationClip
---@field clipName string
---@field isCanClear boolean
---@field frameCurrent integer
host.AnimationObj = {}

function host.AnimationObj:updateFrame() end

---@alias host.AnimationObj.AniFinishCall fun()

---@alias host.AnimationObj.AniUpdateCall fun(isFinish: boolean, frame: integer)

---@enum host.AnimationWrapMode
host.AnimationWrapMode = {
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

---@class host.Asset
---@field Name string
---@field IsAlive boolean read-only
host.Asset = {}

---@class host.AssetBundles.AssetAsyncLoader
---@field Sequence integer read-only
---@field AssetName string read-only
host.AssetBundles.AssetAsyncLoader = {}

---@return host.AssetBundles.AssetAsyncLoader
function host.AssetBundles.AssetAsyncLoader.Get() end

---@param creater host.AssetBundles.AssetAsyncLoader
function host.AssetBundles.AssetAsyncLoader.Recycle(creater) end

---@param assetName string
---@param asset host.Asset
---@overload fun(self: host.AssetBundles.AssetAsyncLoader, assetName: string, loader: any)
function host.AssetBundles.AssetAsyncLoader:Init(assetName, asset) end

---@return boolean
function host.AssetBundles.AssetAsyncLoader:IsDone() end

---@return number
function host.AssetBundles.AssetAsyncLoader:Progress() end

function host.AssetBundles.AssetAsyncLoader:Update() end

function host.AssetBundles.AssetAsyncLoader:Dispose() end

---@class host.AssetBundles.AssetBundleAsyncLoader
---@field Sequence integer read-only
host.AssetBundles.AssetBundleAsyncLoader = {}

---@return host.AssetBundles.AssetBundleAsyncLoader
function host.AssetBundles.AssetBundleAsyncLoader.Get() end

---@param loader host.AssetBundles.AssetBundleAsyncLoader
function host.AssetBundles.AssetBundleAsyncLoader.Recycle(loader) end

---@param name string
---@param dependances string[]
function host.AssetBundles.AssetBundleAsyncLoader:Init(name, dependances) end

---@return boolean
function host.AssetBundles.AssetBundleAsyncLoader:IsDone() end

---@return number
function host.AssetBundles.AssetBundleAsyncLoader:Progress() end

function host.AssetBundles.AssetBundleAsyncLoader:Update() end

function host.AssetBundles.AssetBundleAsyncLoader:Dispose() end

---@class host.AssetBundles.AssetBundleManager : host.Behaviour
---@field ManifestBundleName string (class-level)
---@field DownloadUrl string
---@field curManifest host.AssetBundles.Manifest read-only
---@field Instance host.AssetBundles.AssetBundleManager read-only (class-level)
host.AssetBundles.AssetBundleManager = {}

---@return function|thread|table
function host.AssetBundles.AssetBundleManager:LoadUIAssetTest() end

---@return function|thread|table
function host.AssetBundles.AssetBundleManager:Initialize() end

---@return function|thread|table
function host.AssetBundles.AssetBundleManager:Cleanup() end

---@param assetbundleName string
---@param resident boolean
function host.AssetBundles.AssetBundleManager:SetAssetBundleResident(assetbundleName, resident) end

---@param assebundleName string
---@return boolean
function host.AssetBundles.AssetBundleManager:IsAssetBundleResident(assebundleName) end

---@param assetbundleName string
---@return boolean
function host.AssetBundles.AssetBundleManager:IsAssetBundleLoaded(assetbundleName) end

---@param assetbundleName string
---@return any
function host.AssetBundles.AssetBundleManager:GetAssetBundleCache(assetbundleName) end

---@param assetName string
---@return boolean
function host.AssetBundles.AssetBundleManager:IsAssetLoaded(assetName) end

---@param assetName string
---@return host.Asset
function host.AssetBundles.AssetBundleManager:GetAssetCache(assetName) end

---@param assetName string
---@param asset host.Asset
function host.AssetBundles.AssetBundleManager:AddAssetCache(assetName, asset) end

---@param assetbundleName string
function host.AssetBundles.AssetBundleManager:AddAssetbundleAssetsCache(assetbundleName) end

function host.AssetBundles.AssetBundleManager:ClearAssetsCache() end

---@param assetbundleName string
---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.AssetBundleManager:GetAssetBundleAsyncCreater(assetbundleName) end

---@param assetbundleName string
---@return any
function host.AssetBundles.AssetBundleManager:LoadAssetBundleAsync(assetbundleName) end

---@param url string
---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.AssetBundleManager:DownloadWebResourceAsync(url) end

---@param filePath string
---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.AssetBundleManager:DownloadAssetFileAsync(filePath) end

---@param filePath string
---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.AssetBundleManager:DownloadAssetBundleAsync(filePath) end

---@param filePath string
---@param streamingAssetsOnly? boolean
---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.AssetBundleManager:RequestAssetFileAsync(filePath, streamingAssetsOnly) end

---@param assetbundleName string
---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.AssetBundleManager:RequestAssetBundleAsync(assetbundleName) end

---@param assetbundleName string
function host.AssetBundles.AssetBundleManager:UnloadAssetBundleDependencies(assetbundleName) end

---@param assetbundleName string
---@param unloadAllLoadedObjects boolean
---@return boolean
function host.AssetBundles.AssetBundleManager:TryUnloadAssetBundle(assetbundleName, unloadAllLoadedObjects) end

---@param unloadResident boolean
---@param unloadAllLoadedObjects boolean
function host.AssetBundles.AssetBundleManager:UnloadUnusedAssetBundles(unloadResident, unloadAllLoadedObjects) end

---@param assetPath string
---@return boolean
---@return string
---@return string
function host.AssetBundles.AssetBundleManager:MapAssetPath(assetPath) end

---@param assetPath string
---@param assetType? any
---@return any
function host.AssetBundles.AssetBundleManager:LoadAssetAsync(assetPath, assetType) end

---@class host.AssetBundles.AssetBundleUtility
host.AssetBundles.AssetBundleUtility = {}

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetStreamingAssetsFilePath(assetPath) end

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetStreamingAssetsDataPath(assetPath) end

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetPersistentFilePath(assetPath) end

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetPersistentDataPath(assetPath) end

---@param filePath string
---@return boolean
function host.AssetBundles.AssetBundleUtility.CheckPersistentFileExsits(filePath) end

---@param filePath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetAssetBundleDirCache(filePath) end

---@param filePath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetAssetBundleFileUrlExcel(filePath) end

---@param filePath string
---@return string
function host.AssetBundles.AssetBundleUtility.GetAssetBundleFileUrl(filePath) end

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.AssetBundlePathToAssetBundleName(assetPath) end

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.PackagePathToAssetsPath(assetPath) end

---@param assetPath string
---@return boolean
function host.AssetBundles.AssetBundleUtility.IsPackagePath(assetPath) end

---@param assetPath string
---@return string
function host.AssetBundles.AssetBundleUtility.AssetsPathToPackagePath(assetPath) end

---@class host.AssetBundles.AssetsPathMapping
---@field AssetbundleName string read-only
---@field AssetName string read-only
host.AssetBundles.AssetsPathMapping = {}

---@param content string
function host.AssetBundles.AssetsPathMapping:Initialize(content) end

---@param assetPath string
---@return boolean
---@return string
---@return string
function host.AssetBundles.AssetsPathMapping:MapAssetPath(assetPath) end

---@param assetbundleName string
---@return string[]
function host.AssetBundles.AssetsPathMapping:GetAllAssetNames(assetbundleName) end

---@param assetName string
---@return string
function host.AssetBundles.AssetsPathMapping:GetAssetBundleName(assetName) end

---@class host.AssetBundles.Manifest
---@field assetbundleManifest any read-only
---@field AssetbundleName string read-only
---@field Length integer read-only
host.AssetBundles.Manifest = {}

---@param assetbundle any
function host.AssetBundles.Manifest:LoadFromAssetbundle(assetbundle) end

---@param bytes integer[]
function host.AssetBundles.Manifest:SaveBytes(bytes) end

function host.AssetBundles.Manifest:SaveToDiskCahce() end

---@param name string
---@return any
function host.AssetBundles.Manifest:GetAssetBundleHash(name) end

---@return string[]
function host.AssetBundles.Manifest:GetAllAssetBundleNames() end

---@return string[]
function host.AssetBundles.Manifest:GetAllAssetBundlesWithVariant() end

---@param assetbundleName string
---@return string[]
function host.AssetBundles.Manifest:GetAllDependencies(assetbundleName) end

---@param assetbundleName string
---@return string[]
function host.AssetBundles.Manifest:GetDirectDependencies(assetbundleName) end

---@param other host.AssetBundles.Manifest
---@return string[]
function host.AssetBundles.Manifest:CompareTo(other) end

---@class host.AssetBundles.ResourceWebRequester
---@field Sequence integer read-only
---@field noCache boolean read-only
---@field assetbundleName string read-only
---@field url string read-only
---@field assetbundle any read-only
---@field bytes integer[] read-only
---@field text string read-only
---@field error string read-only
host.AssetBundles.ResourceWebRequester = {}

---@return host.AssetBundles.ResourceWebRequester
function host.AssetBundles.ResourceWebRequester.Get() end

---@param creater host.AssetBundles.ResourceWebRequester
function host.AssetBundles.ResourceWebRequester.Recycle(creater) end

---@param name string
---@param url string
---@param noCache boolean
function host.AssetBundles.ResourceWebRequester:Init(name, url, noCache) end

---@return boolean
function host.AssetBundles.ResourceWebRequester:IsDone() end

function host.AssetBundles.ResourceWebRequester:Start() end

---@return number
function host.AssetBundles.ResourceWebRequester:Progress() end

function host.AssetBundles.ResourceWebRequester:Update() end

function host.AssetBundles.ResourceWebRequester:Dispose() end

---@class host.Behaviour : host.Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean read-only
host.Behaviour = {}

---@class host.BoardControl : host.Behaviour
---@field level integer
---@field gamePlaying boolean
host.BoardControl = {}

---@class host.Body2D : host.Behaviour
---@field Kind host.BodyKind2D
---@field Velocity host.Vector2
---@field AngularVelocity number
---@field GravityScale number
---@field LinearDamping number
---@field AngularDamping number
---@field FixedRotation boolean
---@field IsBullet boolean
---@field Mass number read-only
---@field IsSimulated boolean read-only
host.Body2D = {}

---@param force host.Vector2
function host.Body2D:AddForce(force) end

---@param impulse host.Vector2
function host.Body2D:AddImpulse(impulse) end

---@enum host.BodyKind2D
host.BodyKind2D = {
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}

---@class host.Bounds
---@field center host.Vector3 read-only
---@field extents host.Vector3 read-only
---@field size host.Vector3 read-only
---@field min host.Vector3 read-only
---@field max host.Vector3 read-only
host.Bounds = {}

---@param point host.Vector3
---@return boolean
function host.Bounds:Contains(point) end

---@param other host.Bounds
---@return boolean
function host.Bounds:Intersects(other) end

---@param ray host.Ray
---@return boolean
---@return number
---@overload fun(self: host.Bounds, ray: host.Ray): boolean
function host.Bounds:IntersectRay(ray) end

---@param point host.Vector3
---@overload fun(self: host.Bounds, other: host.Bounds)
function host.Bounds:Encapsulate(point) end

---@param min host.Vector3
---@param max host.Vector3
function host.Bounds:SetMinMax(min, max) end

---@param center? host.Vector3
---@param extents? host.Vector3
---@return host.Bounds
function host.Bounds.new(center, extents) end

---@class host.BoxCollider : host.Behaviour
---@field Center host.Vector3
---@field Size host.Vector3
---@field IsTrigger boolean
host.BoxCollider = {}

---@class host.BoxCollider2D : host.Collider2D
---@field Size host.Vector2
host.BoxCollider2D = {}

---@enum host.BuiltInMesh
host.BuiltInMesh = {
    None = 0,
    Cube = 1,
    Quad = 2,
    Sphere = 3,
    Plane = 4,
    Cylinder = 5,
}

---@class host.Button : host.UiControl
---@field OnClick host.UiEvent read-only
host.Button = {}

function host.Button:Click() end

---@class host.Camera : host.Behaviour
---@field Projection host.CameraProjection
---@field FieldOfView number
---@field OrthographicSize number
---@field NearClip number
---@field FarClip number
---@field ClearFlags host.CameraClear
---@field BackgroundColor host.Color
---@field Depth number
---@field CullingMask integer
---@field ViewportRect any
---@field TargetTexture host.RenderTexture
---@field IsMainCamera boolean
---@field PixelRect any read-only
---@field PixelWidth integer read-only
---@field PixelHeight integer read-only
---@field Aspect number read-only
---@field Main host.Camera read-only (class-level)
host.Camera = {}

---@param world host.Vector3
---@return host.Vector3
function host.Camera:WorldToScreenPoint(world) end

---@param screen host.Vector3
---@return host.Vector3
function host.Camera:ScreenToWorldPoint(screen) end

---@param world host.Vector3
---@return host.Vector3
function host.Camera:WorldToViewportPoint(world) end

---@param viewport host.Vector3
---@return host.Vector3
function host.Camera:ViewportToWorldPoint(viewport) end

---@param screen host.Vector3
---@return host.Vector3
function host.Camera:ScreenToViewportPoint(screen) end

---@param viewport host.Vector3
---@return host.Vector3
function host.Camera:ViewportToScreenPoint(viewport) end

---@param screen host.Vector2
---@return host.Ray
---@overload fun(self: host.Camera, screen: host.Vector3): host.Ray
function host.Camera:ScreenPointToRay(screen) end

---@param viewport host.Vector3
---@return host.Ray
function host.Camera:ViewportPointToRay(viewport) end

---@enum host.CameraClear
host.CameraClear = {
    None = 0,
    Depth = 1,
    ColorAndDepth = 2,
}

---@enum host.CameraProjection
host.CameraProjection = {
    Perspective = 0,
    Orthographic = 1,
}

---@class host.CharacterGlyph
---@field index integer read-only
---@field uv host.Vector4 read-only
---@field vert host.Vector4 read-only
---@field advance number read-only
---@field size integer read-only
---@field style integer read-only
---@field flipped boolean read-only
host.CharacterGlyph = {}

---@class host.CircleCollider2D : host.Collider2D
---@field Radius number
host.CircleCollider2D = {}

---@class host.ClipPlayer : host.Behaviour
---@field Clip host.AnimationClip
---@field PlayOnEnable boolean
---@field WrapMode host.AnimationWrapMode
---@field IsPlaying boolean read-only
---@field ClipCount integer read-only
---@field States host.ClipState[] read-only
host.ClipPlayer = {}

---@return boolean
---@overload fun(self: host.ClipPlayer, name: string): boolean
function host.ClipPlayer:Play() end

---@overload fun(self: host.ClipPlayer, name: string)
function host.ClipPlayer:Stop() end

---@param name string
---@return host.ClipState
function host.ClipPlayer:GetState(name) end

---@param name string
---@return host.AnimationClip
function host.ClipPlayer:GetClip(name) end

---@param clip host.AnimationClip
---@param name? string
---@return host.ClipState
function host.ClipPlayer:AddClip(clip, name) end

---@param name string
function host.ClipPlayer:RemoveClip(name) end

---@param name string
---@return boolean
function host.ClipPlayer:IsPlayingClip(name) end

---@param name string
function host.ClipPlayer:SampleNow(name) end

---@class host.ClipState
---@field Time number
---@field NormalizedTime number
---@field Speed number
---@field WrapMode host.AnimationWrapMode
---@field Weight number
---@field Name string read-only
---@field Clip host.AnimationClip read-only
---@field Length number read-only
---@field FrameRate number read-only
---@field IsPlaying boolean read-only
host.ClipState = {}

---@class host.Collider2D : host.Behaviour
---@field IsTrigger boolean
---@field Offset host.Vector2
---@field Density number
---@field Friction number
---@field Bounciness number
---@field Body host.Body2D read-only
host.Collider2D = {}

---@param worldPoint host.Vector2
---@return boolean
function host.Collider2D:OverlapPoint(worldPoint) end

---@class host.Collision2D
---@field Collider host.Collider2D read-only
---@field OwnCollider host.Collider2D read-only
---@field SceneObject host.SceneObject read-only
---@field RelativeVelocity host.Vector2 read-only
---@field ContactCount integer read-only
host.Collision2D = {}

---@param index integer
---@return host.ContactPoint2D
function host.Collision2D:GetContact(index) end

---@class host.Color
---@field r number read-only
---@field g number read-only
---@field b number read-only
---@field a number read-only
---@field White host.Color read-only (class-level)
---@field Black host.Color read-only (class-level)
---@field Clear host.Color read-only (class-level)
---@field Red host.Color read-only (class-level)
---@field Green host.Color read-only (class-level)
---@field Blue host.Color read-only (class-level)
---@field Yellow host.Color read-only (class-level)
---@field Cyan host.Color read-only (class-level)
---@field Magenta host.Color read-only (class-level)
---@field Gray host.Color read-only (class-level)
host.Color = {}

---@param a host.Color
---@param b host.Color
---@param t number
---@return host.Color
function host.Color.Lerp(a, b, t) end

---@param text string
---@return host.Color
function host.Color.ParseHex(text) end

---@return string
function host.Color:ToHex() end

---@param r? number
---@param g? number
---@param b? number
---@param a? number
---@return host.Color
function host.Color.new(r, g, b, a) end

---@class host.Component
---@field SceneObject host.SceneObject read-only
---@field Transform host.Transform read-only
---@field Name string read-only
---@field IsAlive boolean read-only
host.Component = {}

---@param typeName string
---@return host.Component
function host.Component:GetComponent(typeName) end

---@class host.ContactPoint2D
---@field point host.Vector2 read-only
---@field normal host.Vector2 read-only
host.ContactPoint2D = {}

---@param point? host.Vector2
---@param normal? host.Vector2
---@return host.ContactPoint2D
function host.ContactPoint2D.new(point, normal) end

---@class host.DataAsset : host.Asset
host.DataAsset = {}

---@class host.DataMgr : host.Behaviour
---@field Instance host.DataMgr (class-level)
---@field texts host.TextAsset[]
host.DataMgr = {}

---@param tableInit host.DataMgr.TableInit
---@param initOk fun()
function host.DataMgr:InitDataLua(tableInit, initOk) end

---@param dataZip integer[]
---@param callBack fun(obj: string)
function host.DataMgr.UnZipByte(dataZip, callBack) end

---@param str string
---@param callBack fun(obj: string)
function host.DataMgr.DoUnZipString(str, callBack) end

---@param str string
---@param callBack fun(obj: string)
---@return function|thread|table
function host.DataMgr.UnZipString(str, callBack) end

---@param initCall host.DataMgr.TableInit
---@param initOk fun()
function host.DataMgr.UnZipExcelData(initCall, initOk) end

---@alias host.DataMgr.ItemClick fun(go: host.SceneObject, index: integer)

---@alias host.DataMgr.TableInit fun(name: string, strContent: string)

---@class host.Debug
host.Debug = {}

---@param message any
function host.Debug.Log(message) end

---@param message any
function host.Debug.LogWarning(message) end

---@param message any
function host.Debug.LogError(message) end

---@class host.DirectionalLight : host.Behaviour
---@field Color host.Color
---@field Intensity number
host.DirectionalLight = {}

---@class host.Dropdown : host.UiControl
---@field Value integer
---@field CaptionText host.TextLabel
---@field CaptionImage host.Image
---@field Options host.DropdownOption[]
---@field IsExpanded boolean read-only
---@field OnValueChanged host.IntEvent read-only
host.Dropdown = {}

---@param texts string[]
---@overload fun(self: host.Dropdown, options: host.DropdownOption[])
function host.Dropdown:AddOptions(texts) end

function host.Dropdown:ClearOptions() end

function host.Dropdown:RefreshShownValue() end

---@param value integer
function host.Dropdown:SetValueWithoutNotify(value) end

function host.Dropdown:Show() end

function host.Dropdown:Hide() end

---@class host.DropdownOption
---@field Text string
---@field Sprite host.Sprite
host.DropdownOption = {}

---@return host.DropdownOption
---@overload fun(text: string, sprite?: host.Sprite): host.DropdownOption
function host.DropdownOption.new() end

---@class host.Font : host.Asset
host.Font = {}

---@class host.GameChannel.ChannelManager
---@field packageName string read-only
---@field noticeVersion string
---@field resVersion string
---@field appVersion string
---@field svnVersion string
---@field downLoadGameSucceed fun()
---@field downLoadGameFail fun()
---@field downLoadGameProgress fun(obj: integer)
---@field instance host.GameChannel.ChannelManager read-only (class-level)
host.GameChannel.ChannelManager = {}

---@param packageName string
function host.GameChannel.ChannelManager:Init(packageName) end

---@param packageName string
---@return any
function host.GameChannel.ChannelManager:CreateChannel(packageName) end

---@param delFun fun()
function host.GameChannel.ChannelManager:InitSDK(delFun) end

---@param msg string
function host.GameChannel.ChannelManager:InitSDKComplete(msg) end

---@param url string
---@param succeed fun()
---@param fail fun()
---@param progress fun(obj: integer)
---@param saveName string
function host.GameChannel.ChannelManager:StartDownLoadGame(url, succeed, fail, progress, saveName) end

---@param succeed boolean
function host.GameChannel.ChannelManager:DownLoadGameEnd(succeed) end

---@param progress integer
function host.GameChannel.ChannelManager:DownLoadGameProgress(progress) end

---@param succeed fun()
---@param fail fun()
function host.GameChannel.ChannelManager:InstallGame(succeed, fail) end

---@return boolean
function host.GameChannel.ChannelManager:IsInternalVersion() end

---@class host.GameLaunch : host.Behaviour
---@field gameLoadUI host.GameLoadUI
---@field textDebug host.TextLabel
---@field isNewUser boolean
---@field gameObjectsActive host.SceneObject[]
---@field gameObjectsDeActive host.SceneObject[]
---@field scaleParticle number
---@field userNameTest string
---@field isDisableCheat boolean
---@field isDisableModelTest boolean
---@field isDisableItemCheat boolean
---@field alertTopUI host.AlertTopUI
---@field sdkMgr host.Component
---@field textDownProgress host.TextLabel
---@field texpShowDown host.TextLabel
---@field texpVersion host.TextLabel
---@field appVersion string (class-level)
---@field appResVersion integer (class-level)
---@field Instance host.GameLaunch read-only (class-level)
host.GameLaunch = {}

---@param loadValue number
---@param txt string
function host.GameLaunch:UpdateLoading(loadValue, txt) end

---@param txt string
function host.GameLaunch:UpdateLoadTxt(txt) end

---@param value number
function host.GameLaunch:UpdateSliderDown(value) end

---@return integer
function host.GameLaunch:GetCurrentLength() end

function host.GameLaunch:UpdateVersionInfo() end

---@param res string
---@return string
function host.GameLaunch:GetDownLoadUrl(res) end

---@param res string
---@return string
function host.GameLaunch:GetABFileName(res) end

---@param file string
---@return boolean
function host.GameLaunch:CheckFileMD5(file) end

---@param file string
function host.GameLaunch:UpdateFileMD5(file) end

function host.GameLaunch:UpdateProgress() end

---@param action fun()
function host.GameLaunch:MainUILoadCompleted(action) end

function host.GameLaunch:UILoadDestroy() end

---@return string
function host.GameLaunch.GetPlatform() end

---@class host.GameLoadUI : host.Behaviour
---@field progressBar host.MyProgressBar
---@field sliderDownload host.Slider
host.GameLoadUI = {}

---@param loadValue number
---@param txt string
---@param doneAction fun()
function host.GameLoadUI:ShowLoad(loadValue, txt, doneAction) end

---@param txt string
function host.GameLoadUI:ShowLoadTxt(txt) end

---@param action fun()
function host.GameLoadUI:FinishLoad(action) end

function host.GameLoadUI:ClearProressTxt() end

function host.GameLoadUI:Destroy() end

---@class host.GameUtility
---@field AssetsFolderName string constant "Assets"
host.GameUtility = {}

---@param path string
---@return string
function host.GameUtility.FormatToEnginePath(path) end

---@param path string
---@return string
function host.GameUtility.FormatToSysFilePath(path) end

---@param full_path string
---@return string
function host.GameUtility.FullPathToAssetPath(full_path) end

---@param path string
---@return string
function host.GameUtility.GetFileExtension(path) end

---@param path string
---@param extensions string[]
---@param exclude boolean
---@return string[]
---@overload fun(path: string, pattern: string): string[]
function host.GameUtility.GetSpecifyFilesInFolder(path, extensions, exclude) end

---@param path string
---@return string[]
function host.GameUtility.GetAllFilesInFolder(path) end

---@param path string
---@return string[]
function host.GameUtility.GetAllDirsInFolder(path) end

---@param filePath string
function host.GameUtility.CheckFileAndCreateDirWhenNeeded(filePath) end

---@param folderPath string
function host.GameUtility.CheckDirAndCreateWhenNeeded(folderPath) end

---@param outFile string
---@param outBytes integer[]
---@return boolean
function host.GameUtility.SafeWriteAllBytes(outFile, outBytes) end

---@param outFile string
---@param outLines string[]
---@return boolean
function host.GameUtility.SafeWriteAllLines(outFile, outLines) end

---@param outFile string
---@param text string
---@return boolean
function host.GameUtility.SafeWriteAllText(outFile, text) end

---@param inFile string
---@return integer[]
function host.GameUtility.SafeReadAllBytes(inFile) end

---@param inFile string
---@return string[]
function host.GameUtility.SafeReadAllLines(inFile) end

---@param inFile string
---@return string
function host.GameUtility.SafeReadAllText(inFile) end

---@param dirPath string
function host.GameUtility.DeleteDirectory(dirPath) end

---@param folderPath string
---@return boolean
function host.GameUtility.SafeClearDir(folderPath) end

---@param folderPath string
---@return boolean
function host.GameUtility.SafeDeleteDir(folderPath) end

---@param filePath string
---@return boolean
function host.GameUtility.SafeDeleteFile(filePath) end

---@param sourceFileName string
---@param destFileName string
---@return boolean
function host.GameUtility.SafeRenameFile(sourceFileName, destFileName) end

---@param fromFile string
---@param toFile string
---@return boolean
function host.GameUtility.SafeCopyFile(fromFile, toFile) end

---@class host.Graphic : host.Behaviour
---@field Color host.Color
---@field RaycastTarget boolean
---@field Rect host.UiRect read-only
host.Graphic = {}

---@class host.HttpMgr : host.Behaviour
---@field responseCode integer read-only
host.HttpMgr = {}

---@return host.HttpMgr
function host.HttpMgr.getInstance() end

---@param url string
---@param actionOk fun(obj: string)
---@param actionError fun(obj: string)
function host.HttpMgr:GetRequest(url, actionOk, actionError) end

---@param url string
---@param actionOk host.HttpMgr.OnHttpOk
---@param actionError host.HttpMgr.OnHttpError
---@overload fun(self: host.HttpMgr, url: string, actionOk: host.HttpMgr.OnHttpOk, actionError: host.HttpMgr.OnHttpError, maxResponseBytes: integer)
function host.HttpMgr:GetRequestCS(url, actionOk, actionError) end

---@param url string
---@param postJson string
---@param actionOk fun(obj: string)
---@param actionError fun(obj: string)
function host.HttpMgr:PostRequest(url, postJson, actionOk, actionError) end

---@param url string
---@param postJson string
---@param actionOk host.HttpMgr.OnHttpOk
---@param actionError host.HttpMgr.OnHttpError
function host.HttpMgr:PostRequestCS(url, postJson, actionOk, actionError) end

---@alias host.HttpMgr.OnHttpError fun(error: string)

---@alias host.HttpMgr.OnHttpOk fun(respon: string)

---@class host.Image : host.Graphic
---@field Sprite host.Sprite
---@field FillAmount number
---@field Material host.Material
---@field PreserveAspect boolean
host.Image = {}

function host.Image:SetNativeSize() end

---@class host.InputField : host.UiControl
---@field Text string
---@field CharacterLimit integer
---@field ReadOnly boolean
---@field IsFocused boolean read-only
host.InputField = {}

---@class host.IntEvent
---@field ListenerCount integer read-only
host.IntEvent = {}

---@param listener fun(obj: integer)
function host.IntEvent:AddListener(listener) end

function host.IntEvent:RemoveAllListeners() end

---@param value integer
function host.IntEvent:Invoke(value) end

---@class host.LuaMgr : host.Behaviour
---@field AssetbundleName string read-only
---@field luaMainUpdate host.LuaMgr.LuaMainUpdate
---@field luaFixUpdate host.LuaMgr.LuaMainUpdate
---@field luaLateUpdate host.LuaMgr.LuaMainUpdate
---@field luaScriptsFolder string constant "LuaScripts"
---@field luaAssetbundleAssetName string constant "Lua"
---@field Instance host.LuaMgr read-only (class-level)
host.LuaMgr = {}

function host.LuaMgr:OnCreate() end

---@return any
function host.LuaMgr:GetLuaEnv() end

---@param scriptContent string
function host.LuaMgr:SafeDoString(scriptContent) end

---@param scriptName string
function host.LuaMgr:LoadScript(scriptName) end

---@param scriptName string
function host.LuaMgr:ReloadScript(scriptName) end

function host.LuaMgr:Init() end

function host.LuaMgr:EnterLuaGame() end

---@param filePath string
---@return integer[]
function host.LuaMgr.CustomLoader(filePath) end

---@alias host.LuaMgr.LuaMainUpdate fun()

---@class host.Material : host.Asset
---@field ShaderName string
---@field RenderQueue integer
---@field IsTransparent boolean read-only
host.Material = {}

---@param other host.Material
---@return host.Material
function host.Material.new(other) end

---@param name string
---@param rgba host.Vector4
function host.Material:SetColor(name, rgba) end

---@param name string
---@return host.Vector4
function host.Material:GetColor(name) end

---@param name string
---@param value number
function host.Material:SetFloat(name, value) end

---@param name string
---@return number
function host.Material:GetFloat(name) end

---@param name string
---@param texture host.Texture
function host.Material:SetTexture(name, texture) end

---@param name string
---@return host.Texture
function host.Material:GetTexture(name) end

---@param name string
---@return boolean
function host.Material:HasProperty(name) end

---@class host.MathX
---@field Deg2Rad number constant 0.017453292
---@field Rad2Deg number constant 57.295776
host.MathX = {}

---@param value number
---@return number
function host.MathX.Clamp01(value) end

---@param a number
---@param b number
---@param t number
---@return number
function host.MathX.Lerp(a, b, t) end

---@param a number
---@param b number
---@param value number
---@return number
function host.MathX.InverseLerp(a, b, value) end

---@param current number
---@param target number
---@param maxDelta number
---@return number
---@overload fun(current: host.Vector2, target: host.Vector2, maxDistance: number): host.Vector2
---@overload fun(current: host.Vector3, target: host.Vector3, maxDistance: number): host.Vector3
function host.MathX.MoveTowards(current, target, maxDelta) end

---@param a number
---@param b number
---@return boolean
---@overload fun(a: number, b: number, tolerance: number): boolean
---@overload fun(a: host.Vector3, b: host.Vector3, tolerance: number): boolean
function host.MathX.Approximately(a, b) end

---@param degrees number
---@return number
function host.MathX.WrapDegrees(degrees) end

---@param degrees host.Vector3
---@return host.Quaternion
---@overload fun(x: number, y: number, z: number): host.Quaternion
function host.MathX.FromEulerDegrees(degrees) end

---@param q host.Quaternion
---@return host.Vector3
function host.MathX.ToEulerDegrees(q) end

---@param forward host.Vector3
---@param up host.Vector3
---@return host.Quaternion
---@overload fun(forward: host.Vector3): host.Quaternion
function host.MathX.LookRotation(forward, up) end

---@param a host.Quaternion
---@param b host.Quaternion
---@return number
function host.MathX.Angle(a, b) end

---@class host.MemoryGameScene
host.MemoryGameScene = {}

---@param onBack host.MemoryGameScene.BackCall
---@return host.BoardControl
function host.MemoryGameScene.Open(onBack) end

---@alias host.MemoryGameScene.BackCall fun()

---@class host.Mesh : host.Asset
---@field VertexCount integer read-only
---@field TriangleCount integer read-only
---@field IsSkinned boolean read-only
host.Mesh = {}

---@class host.MeshFilter : host.Component
---@field Mesh host.Mesh
---@field BuiltIn host.BuiltInMesh
host.MeshFilter = {}

---@class host.MeshRenderer : host.Renderer
host.MeshRenderer = {}

---@class host.MyEventListener : host.Behaviour
---@field mScrollRect host.ScrollView
---@field onDragDel host.MyEventListener.OnDragDel
---@field onBeginDragDel host.MyEventListener.OnBeginDragDel
---@field onEndDragDel host.MyEventListener.OnEndDragDel
---@field onPointDown host.MyEventListener.OnPointEvent
---@field onPointUp host.MyEventListener.OnPointEvent
---@field onPointClick host.MyEventListener.OnPointEvent
---@field onCollisionEnter host.MyEventListener.OnCollisionEnter2DDel
---@field onCollisionStay host.MyEventListener.OnCollisionStay2DDel
---@field onCollisionExit host.MyEventListener.OnCollisionExit2DDel
---@field onTriggerEnter host.MyEventListener.OnTriggerEnter2DDel
---@field onTriggerStay host.MyEventListener.OnTriggerStayDel
---@field onTriggerExit host.MyEventListener.OnTriggerExit2DDel
host.MyEventListener = {}

---@param eventData host.PointerEventData
function host.MyEventListener:OnDrag(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnBeginDrag(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnEndDrag(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnPointerClick(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnPointerDown(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnPointerEnter(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnPointerExit(eventData) end

---@param eventData host.PointerEventData
function host.MyEventListener:OnPointerUp(eventData) end

---@alias host.MyEventListener.OnBeginDragDel fun(eventData: host.PointerEventData)

---@alias host.MyEventListener.OnCollisionEnter2DDel fun(eventData: host.Collision2D)

---@alias host.MyEventListener.OnCollisionExit2DDel fun(eventData: host.Collision2D)

---@alias host.MyEventListener.OnCollisionStay2DDel fun(eventData: host.Collision2D)

---@alias host.MyEventListener.OnDragDel fun(eventData: host.PointerEventData)

---@alias host.MyEventListener.OnEndDragDel fun(eventData: host.PointerEventData)

---@alias host.MyEventListener.OnPointEvent fun(eventData: host.PointerEventData)

---@alias host.MyEventListener.OnTriggerEnter2DDel fun(eventData: host.Collider2D)

---@alias host.MyEventListener.OnTriggerExit2DDel fun(eventData: host.Collider2D)

---@alias host.MyEventListener.OnTriggerStayDel fun(eventData: host.Collider2D)

---@class host.MyListGrid : host.Behaviour
---@field goProfab host.SceneObject
---@field listItem host.SceneObject[]
host.MyListGrid = {}

---@param num integer
---@param toggleRender host.MyListGrid.ToggleRender
---@param toggleClick host.MyListGrid.ToggleClick
function host.MyListGrid:CreatList(num, toggleRender, toggleClick) end

---@alias host.MyListGrid.ToggleClick fun(goClick: host.SceneObject, index: integer, goItem: host.SceneObject)

---@alias host.MyListGrid.ToggleRender fun(go: host.SceneObject, index: integer)

---@class host.MyListSelect : host.Behaviour
---@field indexSelect integer
---@field listToggleItem host.SceneObject[]
---@field _indexSelect integer
---@field onValueChange host.MyListSelect.OnValueChange
host.MyListSelect = {}

function host.MyListSelect:UpdateSelect() end

---@alias host.MyListSelect.OnValueChange fun(i: integer)

---@class host.MyListToggle : host.Behaviour
---@field goProfab host.SceneObject
---@field listItem host.SceneObject[]
---@field goClickItem host.SceneObject
host.MyListToggle = {}

---@param num integer
---@param toggleRender host.MyListToggle.ToggleRender
---@param toggleClick host.MyListToggle.ToggleClick
---@param indexDefault integer
function host.MyListToggle:CreatList(num, toggleRender, toggleClick, indexDefault) end

---@param index integer
function host.MyListToggle:ItemClick(index) end

function host.MyListToggle:OnLateUpdate() end

---@alias host.MyListToggle.ToggleClick fun(go: host.SceneObject, index: integer, isClick: boolean)

---@alias host.MyListToggle.ToggleRender fun(go: host.SceneObject, index: integer)

---@class host.MyLuaObject : host.Behaviour
---@field gameObjects host.SceneObject[]
---@field objEnable host.MyLuaObject.ObjEnable
---@field objDisable host.MyLuaObject.ObjDisable
---@field objDestroy host.MyLuaObject.ObjDestroy
---@field objStart host.MyLuaObject.ObjStart
---@field m_lstText host.TextLabel[]
---@field m_lstSprite host.Sprite[]
---@field m_lstTexture host.Texture[]
---@field m_lstButton host.Button[]
---@field m_lstFont host.Font[]
---@field m_lstAnimCurve host.TransformCurve[]
---@field m_AnimaControl host.AnimationClip[]
host.MyLuaObject = {}

---@param name string
---@return host.SceneObject
function host.MyLuaObject:findObj(name) end

---@param name string
---@param isVisable boolean
function host.MyLuaObject:setGameObjVisable(name, isVisable) end

---@param name string
---@return host.SceneObject
function host.MyLuaObject:findGameObj(name) end

---@param name string
---@return host.Button
function host.MyLuaObject:findUIButton(name) end

---@param name string
---@return host.Sprite
function host.MyLuaObject:findUISprite(name) end

---@param name string
---@return host.TextLabel
function host.MyLuaObject:findUILable(name) end

---@param name string
---@return host.Texture
function host.MyLuaObject:findUITexture(name) end

function host.MyLuaObject:HiddenAllObj() end

---@param obj host.SceneObject
---@return host.MyLuaObject
function host.MyLuaObject.getLuaCom(obj) end

---@param obj host.SceneObject
---@param action host.MyLuaObject.ClickEvent
function host.MyLuaObject.addButtonDownListener(obj, action) end

---@param obj host.SceneObject
---@param action host.MyLuaObject.ClickEvent
function host.MyLuaObject.addButtonUpListener(obj, action) end

---@param obj host.SceneObject
---@param action host.MyLuaObject.ClickEvent
function host.MyLuaObject.addButtonListener(obj, action) end

---@param button host.Button
---@param action host.MyLuaObject.ClickEvent
function host.MyLuaObject.addButtonComListener(button, action) end

---@alias host.MyLuaObject.ClickEvent fun()

---@alias host.MyLuaObject.ObjDestroy fun()

---@alias host.MyLuaObject.ObjDisable fun()

---@alias host.MyLuaObject.ObjEnable fun()

---@alias host.MyLuaObject.ObjStart fun()

---@class host.MyObj : host.Behaviour
---@field animation host.ClipPlayer
---@field shoot host.Transform
---@field shoot2 host.Transform
---@field shoot3 host.Transform
---@field meshRenderer host.SkinnedMeshRenderer
---@field materialDef host.Material
---@field materialShow host.Material
---@field materialCurrent host.Material
---@field objUpdate host.MyObj.ObjUpdate
---@field shaderOpacityTarget number
---@field shaderOpacityCurrent number
---@field isChangePropShader boolean
---@field colorDefault host.Color
---@field fRimOffset number
---@field isChangeRimColor boolean
---@field timeChangeColorStart number
---@field timeColorDurantion number
---@field timeChangeStart number
---@field timeDurantion number
---@field objCallFinish host.MyObj.ObjCallFinish
host.MyObj = {}

function host.MyObj:Init() end

function host.MyObj:ChangeShader() end

---@param r number
---@param g number
---@param b number
---@param key string
function host.MyObj:ChangeShaderColor(r, g, b, key) end

function host.MyObj:ChangeShaderDefault() end

---@param mat host.Material
function host.MyObj:SetMaterial(mat) end

---@param key string
---@param v number
function host.MyObj:SetShaderPropFloat(key, v) end

---@param key string
---@param r number
---@param g number
---@param b number
---@param a number
function host.MyObj:SetShaderPropColor(key, r, g, b, a) end

---@param v number
function host.MyObj:SetShaderPropOpacity(v) end

---@param v number
function host.MyObj:SetShaderPropRimPower(v) end

function host.MyObj:ChangeShaderProp() end

---@param durantion number
function host.MyObj:ChangeRimColor(durantion) end

---@param target number
---@param durantion number
---@param objCallFinish host.MyObj.ObjCallFinish
function host.MyObj:ChangeShaderPropOpacity(target, durantion, objCallFinish) end

---@alias host.MyObj.ObjCallFinish fun()

---@alias host.MyObj.ObjUpdate fun()

---@class host.MyParticle : host.Behaviour
---@field onParticleStop host.MyParticle.OnParticleStop
host.MyParticle = {}

---@param go host.SceneObject
function host.MyParticle.PlayEffectObjJust(go) end

---@param go host.SceneObject
---@param pos host.Vector3
---@param onParticleStop host.MyParticle.OnParticleStop
---@return host.MyParticle
function host.MyParticle.PlayEffectObj(go, pos, onParticleStop) end

---@param onParticleStop host.MyParticle.OnParticleStop
function host.MyParticle:Play(onParticleStop) end

---@alias host.MyParticle.OnParticleStop fun()

---@class host.MyProgressBar : host.Behaviour
---@field PropMax number
---@field PropValue number
---@field Progress number
---@field imageBG host.Image
---@field imageBar host.Image
---@field imageMask host.Image
---@field maskYMax number
---@field maskYStart number
---@field textProgress host.TextLabel
---@field textShow host.TextLabel
---@field progressTarget number
---@field barSpeed number
host.MyProgressBar = {}

---@param value number
---@param action fun()
function host.MyProgressBar:updatePropValue(value, action) end

---@param action fun()
function host.MyProgressBar:updateFinish(action) end

---@param text string
function host.MyProgressBar:updateLoadTxt(text) end

---@class host.MyTimerCountDown : host.Behaviour
---@field textShow host.TextLabel
---@field TimeSec integer
---@field isShowUnit boolean
---@field TimeUpdate number
---@field TimeMin integer constant 60
---@field TimeHour integer constant 3600
---@field TimeDay integer constant 86400
host.MyTimerCountDown = {}

---@param timeSecLeft integer
---@param timeUp host.MyTimerCountDown.TimeUp
---@param updateCall host.MyTimerCountDown.UpdateCall
function host.MyTimerCountDown:UpdateTimeSec(timeSecLeft, timeUp, updateCall) end

---@param TimeLeft integer
---@param isIgroZero boolean
---@param isShowUnit boolean
---@return string
function host.MyTimerCountDown.TimeSecToString(TimeLeft, isIgroZero, isShowUnit) end

---@alias host.MyTimerCountDown.TimeUp fun()

---@alias host.MyTimerCountDown.UpdateCall fun(timeSec: integer)

---@class host.MyToggleItem : host.Behaviour
---@field Select boolean
---@field selects host.SceneObject[]
---@field unSelects host.SceneObject[]
host.MyToggleItem = {}

---@class host.MyUIPanel : host.Behaviour
---@field nameForLua string
---@field isUseLuaPanel boolean
---@field m_lstGameObj host.SceneObject[]
---@field m_lstLabel host.TextLabel[]
---@field m_lstSprite host.Sprite[]
---@field m_lstTexture host.Texture[]
---@field m_lstUIButton host.Button[]
---@field m_lstFont host.Font[]
---@field m_lstAnimCurve host.TransformCurve[]
---@field m_AnimaControl host.AnimationClip[]
host.MyUIPanel = {}

---@param paramStart any[]
function host.MyUIPanel:StartInit(paramStart) end

---@param name string
---@return host.SceneObject
function host.MyUIPanel:findGameObj(name) end

---@param name string
---@return host.Button
function host.MyUIPanel:findUIButton(name) end

---@param name string
---@return host.Sprite
function host.MyUIPanel:findUISprite(name) end

---@param name string
---@return host.TextLabel
function host.MyUIPanel:findUILable(name) end

---@param name string
---@return host.Texture
function host.MyUIPanel:findUITexture(name) end

function host.MyUIPanel:HiddenAllObj() end

---@class host.MyWebSocket : host.Behaviour
---@field isConnect boolean
---@field Instance host.MyWebSocket read-only (class-level)
host.MyWebSocket = {}

---@return host.MyWebSocket
function host.MyWebSocket.getInstance() end

---@param url string
---@param callOk host.MyWebSocket.OnConnectOk
---@param callError host.MyWebSocket.OnErrorCall
---@param callRecive host.MyWebSocket.OnReciveCall
function host.MyWebSocket:startConnetct(url, callOk, callError, callRecive) end

function host.MyWebSocket:DoClose() end

---@param msg string
function host.MyWebSocket:SendMsg(msg) end

---@alias host.MyWebSocket.OnConnectOk fun()

---@alias host.MyWebSocket.OnErrorCall fun(message: string)

---@alias host.MyWebSocket.OnReciveCall fun(message: string)

---@class host.Object
host.Object = {}

---@param template host.Template
---@param parent? host.SceneObject
---@return host.SceneObject
---@overload fun(original: host.SceneObject, parent?: host.SceneObject): host.SceneObject
function host.Object.Instantiate(template, parent) end

---@param obj host.SceneObject
function host.Object.Destroy(obj) end

---@class host.ParticleEmitter : host.Behaviour
---@field Duration number
---@field Looping boolean
---@field PlayOnEnable boolean
---@field StartLifetime number
---@field StartSpeed number
---@field StartSize number
---@field StartColor host.Color
---@field GravityModifier number
---@field SimulationSpace host.ParticleSimulationSpace
---@field ScalingMode host.ParticleScalingMode
---@field MaxParticles integer
---@field StopAction host.ParticleStopAction
---@field EndColor host.Color
---@field ColorOverLifetime boolean
---@field EndSizeScale number
---@field EmissionRate number
---@field ConeAngle number
---@field ShapeRadius number
---@field Sprite host.Sprite
---@field Texture host.Texture
---@field IsPlaying boolean read-only
---@field IsEmittingOrAlive boolean read-only
---@field IsStopped boolean read-only
---@field IsEmitting boolean read-only
---@field ParticleCount integer read-only
---@field Time number read-only
host.ParticleEmitter = {}

function host.ParticleEmitter:Play() end

---@param clear? boolean
function host.ParticleEmitter:Stop(clear) end

function host.ParticleEmitter:Clear() end

---@param count integer
function host.ParticleEmitter:Emit(count) end

---@class host.ParticleMgr : host.Behaviour
host.ParticleMgr = {}

---@param go host.SceneObject
---@param pos host.Vector3
function host.ParticleMgr.PlayEffectObj(go, pos) end

---@enum host.ParticleScalingMode
host.ParticleScalingMode = {
    Hierarchy = 0,
    Local = 1,
    Shape = 2,
}

---@enum host.ParticleSimulationSpace
host.ParticleSimulationSpace = {
    Local = 0,
    World = 1,
}

---@enum host.ParticleStopAction
host.ParticleStopAction = {
    None = 0,
    Disable = 1,
    Destroy = 2,
    Notify = 3,
}

---@class host.Physics2D
---@field gravity host.Vector2 (class-level)
---@field uiUnitsPerMeter number (class-level)
host.Physics2D = {}

---@param layerA integer
---@param layerB integer
---@param ignore? boolean
function host.Physics2D.IgnoreLayerCollision(layerA, layerB, ignore) end

---@param layerA integer
---@param layerB integer
---@return boolean
function host.Physics2D.GetIgnoreLayerCollision(layerA, layerB) end

---@param screenPosition host.Vector2
---@return host.Collider2D
function host.Physics2D.PickAtScreen(screenPosition) end

---@param ray host.Ray2D
---@param distance number
---@return host.RaycastHit2D
function host.Physics2D.Raycast(ray, distance) end

---@enum host.PointerButton
host.PointerButton = {
    Left = 0,
    Right = 1,
    Middle = 2,
}

---@class host.PointerEventData
---@field Button host.PointerButton read-only
---@field Position host.Vector2 read-only
---@field Delta host.Vector2 read-only
---@field PressPosition host.Vector2 read-only
---@field PressedObject host.SceneObject read-only
---@field PressRaycastObject host.SceneObject read-only
---@field RaycastObject host.SceneObject read-only
---@field PointerEnter host.SceneObject read-only
---@field PointerDrag host.SceneObject read-only
---@field Dragging boolean read-only
---@field ClickCount integer read-only
---@field ClickTime number read-only
---@field ScrollDelta host.Vector2 read-only
host.PointerEventData = {}

---@class host.PolygonCollider2D : host.Collider2D
---@field Points host.Vector2[]
host.PolygonCollider2D = {}

---@class host.Quaternion
---@field x number read-only
---@field y number read-only
---@field z number read-only
---@field w number read-only
---@field Identity host.Quaternion read-only (class-level)
host.Quaternion = {}

---@param axis host.Vector3
---@param angle number
---@return host.Quaternion
function host.Quaternion.CreateFromAxisAngle(axis, angle) end

---@param yaw number
---@param pitch number
---@param roll number
---@return host.Quaternion
function host.Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) end

---@param quaternion1 host.Quaternion
---@param quaternion2 host.Quaternion
---@param amount number
---@return host.Quaternion
function host.Quaternion.Slerp(quaternion1, quaternion2, amount) end

---@param value host.Quaternion
---@return host.Quaternion
function host.Quaternion.Normalize(value) end

---@param value1 host.Quaternion
---@param value2 host.Quaternion
---@return host.Quaternion
function host.Quaternion.Concatenate(value1, value2) end

---@param value host.Quaternion
---@return host.Quaternion
function host.Quaternion.Inverse(value) end

---@return number
function host.Quaternion:Length() end

---@param x? number
---@param y? number
---@param z? number
---@param w? number
---@return host.Quaternion
function host.Quaternion.new(x, y, z, w) end

---@class host.Ray
---@field origin host.Vector3 read-only
---@field direction host.Vector3 read-only
host.Ray = {}

---@param distance number
---@return host.Vector3
function host.Ray:GetPoint(distance) end

---@param origin? host.Vector3
---@param direction? host.Vector3
---@return host.Ray
function host.Ray.new(origin, direction) end

---@class host.Ray2D
---@field origin host.Vector2 read-only
---@field direction host.Vector2 read-only
host.Ray2D = {}

---@param distance number
---@return host.Vector2
function host.Ray2D:GetPoint(distance) end

---@param origin? host.Vector2
---@param direction? host.Vector2
---@return host.Ray2D
function host.Ray2D.new(origin, direction) end

---@class host.RaycastHit2D
---@field Collider host.Collider2D read-only
---@field Point host.Vector2 read-only
---@field Normal host.Vector2 read-only
---@field Distance number read-only
host.RaycastHit2D = {}

---@class host.RecyclingList.UIRecyclingList : host.Behaviour
---@field m_goNullListTip host.SceneObject
---@field m_PointingFirstArrow host.SceneObject
---@field m_PointingEndArrow host.SceneObject
---@field m_Direction integer
---@field m_IsShowArrow boolean
---@field m_Row integer
---@field m_Spacing number
---@field m_CellObject host.SceneObject
host.RecyclingList.UIRecyclingList = {}

---@param itemRender host.RecyclingList.UIRecyclingList.ItemRender
---@param itemClick host.RecyclingList.UIRecyclingList.ItemClick
function host.RecyclingList.UIRecyclingList:InitLua(itemRender, itemClick) end

---@param callBack fun(arg1: host.SceneObject, arg2: integer)
---@overload fun(self: host.RecyclingList.UIRecyclingList, callBack: fun(arg1: host.SceneObject, arg2: integer), onClickCallBack: fun(arg1: host.SceneObject, arg2: integer), onButtonClickCallBack: fun(arg1: integer, arg2: boolean, arg3: host.SceneObject))
---@overload fun(self: host.RecyclingList.UIRecyclingList, callBack: fun(arg1: host.SceneObject, arg2: integer), onClickCallBack: fun(arg1: host.SceneObject, arg2: integer))
function host.RecyclingList.UIRecyclingList:Init(callBack) end

function host.RecyclingList.UIRecyclingList:UpdateList() end

---@param index integer
function host.RecyclingList.UIRecyclingList:UpdateCell(index) end

---@param numStr string
---@overload fun(self: host.RecyclingList.UIRecyclingList, num: integer)
function host.RecyclingList.UIRecyclingList:ShowList(numStr) end

function host.RecyclingList.UIRecyclingList:UpdateSize() end

function host.RecyclingList.UIRecyclingList:DisposeAll() end

---@param cell host.SceneObject
function host.RecyclingList.UIRecyclingList:OnClickCell(cell) end

---@param cell host.SceneObject
---@param goBT host.SceneObject
function host.RecyclingList.UIRecyclingList:OnClickCellItem(cell, goBT) end

---@param index integer
function host.RecyclingList.UIRecyclingList:OnClickExpand(index) end

---@param index integer
function host.RecyclingList.UIRecyclingList:SetToPageIndex(index) end

---@param eventData host.PointerEventData
function host.RecyclingList.UIRecyclingList:OnBeginDrag(eventData) end

---@param eventData host.PointerEventData
function host.RecyclingList.UIRecyclingList:OnDrag(eventData) end

---@param eventData host.PointerEventData
function host.RecyclingList.UIRecyclingList:OnEndDrag(eventData) end

function host.RecyclingList.UIRecyclingList:ScrollToEnd() end

---@param index integer
function host.RecyclingList.UIRecyclingList:ScrollToIndex(index) end

---@alias host.RecyclingList.UIRecyclingList.ItemClick fun(goBt: host.SceneObject, index: integer, goItem: host.SceneObject)

---@alias host.RecyclingList.UIRecyclingList.ItemRender fun(go: host.SceneObject, index: integer)

---@class host.RecyclingList.UIUtils
host.RecyclingList.UIUtils = {}

---@param obj host.SceneObject
---@param isActive boolean
function host.RecyclingList.UIUtils.SetActive(obj, isActive) end

---@class host.RenderTexture : host.Texture
host.RenderTexture = {}

---@param width integer
---@param height integer
---@return host.RenderTexture
function host.RenderTexture.new(width, height) end

---@class host.Renderer : host.Behaviour
---@field SharedMaterial host.Material
---@field OwnMaterial host.Material
---@field SharedMaterials host.Material[]
---@field OwnMaterials host.Material[]
---@field WorldBounds host.Bounds read-only
host.Renderer = {}

---@class host.ResMgr : host.Behaviour
---@field imaGrayMaterial host.Material
---@field materials host.Material[]
---@field Instance host.ResMgr read-only (class-level)
host.ResMgr = {}

function host.ResMgr:OnCreate() end

---@param name string
---@param type_name string
---@return host.Asset
function host.ResMgr:GetAssetCache(name, type_name) end

---@param assetbundleName string
---@param end_func fun()
function host.ResMgr:LoadAssetBundleAsync(assetbundleName, end_func) end

---@param name string
---@return host.Material
function host.ResMgr:findMaterial(name) end

---@class host.Resources
host.Resources = {}

---@param path string
---@param typeName string
---@return host.Asset
function host.Resources.Load(path, typeName) end

---@class host.SceneObject
---@field Name string
---@field Layer integer
---@field SiblingIndex integer
---@field ActiveSelf boolean read-only
---@field ActiveInHierarchy boolean read-only
---@field IsAlive boolean read-only
---@field Transform host.Transform read-only
---@field UiRect host.UiRect read-only
---@field Parent host.SceneObject read-only
---@field Root host.SceneObject read-only
---@field ChildCount integer read-only
host.SceneObject = {}

---@param name? string
---@param ui? boolean
---@return host.SceneObject
function host.SceneObject.new(name, ui) end

---@param value boolean
function host.SceneObject:SetActive(value) end

---@param parent host.SceneObject
---@param keepWorldPosition? boolean
function host.SceneObject:SetParent(parent, keepWorldPosition) end

---@param index integer
---@return host.SceneObject
function host.SceneObject:GetChild(index) end

---@param path string
---@return host.SceneObject
function host.SceneObject:Find(path) end

function host.SceneObject:Destroy() end

function host.SceneObject:SetAsFirstSibling() end

function host.SceneObject:SetAsLastSibling() end

---@param typeName string
---@return host.Component
function host.SceneObject:GetComponent(typeName) end

---@param nameOrPath string
---@return host.SceneObject
function host.SceneObject.Find(nameOrPath) end

---@class host.Screen
---@field width integer read-only (class-level)
---@field height integer read-only (class-level)
---@field dpi number read-only (class-level)
---@field orientation string read-only (class-level)
---@field targetFrameRate integer (class-level)
host.Screen = {}

---@enum host.ScrollMovement
host.ScrollMovement = {
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}

---@class host.ScrollView : host.Behaviour
---@field Content host.UiRect
---@field Viewport host.UiRect
---@field Horizontal boolean
---@field Vertical boolean
---@field Movement host.ScrollMovement
---@field Elasticity number
---@field Inertia boolean
---@field DecelerationRate number
---@field ScrollSensitivity number
---@field Velocity host.Vector2
---@field NormalizedPosition host.Vector2
---@field HorizontalNormalizedPosition number
---@field VerticalNormalizedPosition number
---@field IsDragging boolean read-only
---@field ViewRect host.UiRect read-only
---@field OnValueChanged host.Vector2Event read-only
host.ScrollView = {}

function host.ScrollView:StopMovement() end

---@param eventData host.PointerEventData
function host.ScrollView:OnBeginDrag(eventData) end

---@param eventData host.PointerEventData
function host.ScrollView:OnDrag(eventData) end

---@param eventData host.PointerEventData
function host.ScrollView:OnEndDrag(eventData) end

---@param eventData host.PointerEventData
function host.ScrollView:OnScroll(eventData) end

---@class host.SdkMgr : host.Behaviour
---@field Instance host.SdkMgr read-only (class-level)
host.SdkMgr = {}

---@param onSdkCallJson host.SdkMgr.SdkCallJson
function host.SdkMgr:InitCallBrige(onSdkCallJson) end

---@param strFunc string
function host.SdkMgr:TestCallSdk(strFunc) end

---@param strFunc string
---@param param string
---@return string
function host.SdkMgr:CallSdkFunc(strFunc, param) end

---@param arg string
function host.SdkMgr:OnSdkCallJson(arg) end

---@param arg string
function host.SdkMgr:OnSdkCallTest(arg) end

---@alias host.SdkMgr.SdkCallJson fun(str: string)

---@class host.Settings
host.Settings = {}

---@param key string
---@param defaultValue? string
---@return string
function host.Settings.getString(key, defaultValue) end

---@param key string
---@param value string
function host.Settings.setString(key, value) end

---@param key string
---@param defaultValue? integer
---@return integer
function host.Settings.getInt(key, defaultValue) end

---@param key string
---@param value integer
function host.Settings.setInt(key, value) end

---@param key string
---@param defaultValue? number
---@return number
function host.Settings.getFloat(key, defaultValue) end

---@param key string
---@param value number
function host.Settings.setFloat(key, value) end

---@class host.Shader : host.Asset
---@field IsFallback boolean read-only
host.Shader = {}

---@param name string
---@return host.Shader
function host.Shader.Find(name) end

---@class host.SkinnedMeshRenderer : host.Renderer
---@field Mesh host.Mesh
---@field Bones host.Transform[]
---@field RootBone host.Transform
host.SkinnedMeshRenderer = {}

---@class host.Slider : host.UiControl
---@field Value number
---@field MinValue number
---@field MaxValue number
---@field WholeNumbers boolean
---@field NormalizedValue number
host.Slider = {}

---@class host.SoundMgr : host.Behaviour
---@field musicMuted boolean read-only
---@field soundMuted boolean read-only
---@field musicVolume number read-only
---@field soundVolume number read-only
host.SoundMgr = {}

---@return host.SoundMgr
function host.SoundMgr.getInstance() end

function host.SoundMgr:init() end

---@param url string
---@return any
function host.SoundMgr:getAudioClip(url) end

---@param url string
---@param loop boolean
function host.SoundMgr:play_music(url, loop) end

---@param url string
---@param loop boolean
---@return integer
function host.SoundMgr:play_sound(url, loop) end

---@param url string
---@param loop boolean
---@return integer
function host.SoundMgr:play_one_shot(url, loop) end

---@param soundid integer
function host.SoundMgr:stop_sound(soundid) end

function host.SoundMgr:stop_music() end

function host.SoundMgr:stop_all_sounds() end

---@param mute boolean
function host.SoundMgr:set_music_mute(mute) end

---@param mute boolean
function host.SoundMgr:set_sound_mute(mute) end

---@param value number
function host.SoundMgr:set_music_volume(value) end

---@param value number
function host.SoundMgr:set_sound_volume(value) end

---@class host.Sprite : host.Asset
---@field Texture host.Texture read-only
---@field NativeSize host.Vector2 read-only
---@field PixelsPerUnit number read-only
host.Sprite = {}

---@class host.SpriteAtlas : host.Asset
---@field Texture host.Texture read-only
---@field SpriteCount integer read-only
host.SpriteAtlas = {}

---@param name string
---@return host.Sprite
function host.SpriteAtlas:GetSprite(name) end

---@class host.SpriteMgr
host.SpriteMgr = {}

---@param sprName string
---@return host.Sprite
function host.SpriteMgr.getSprite(sprName) end

---@param ima host.Image
---@param sprName string
---@param isNativeSize boolean
function host.SpriteMgr.setImagetSprite(ima, sprName, isNativeSize) end

---@class host.Template : host.Asset
host.Template = {}

---@class host.TextAsset : host.Asset
---@field Text string read-only
---@field Length integer read-only
host.TextAsset = {}

---@class host.TextLabel : host.Graphic
---@field Text string
---@field Font host.Font
---@field FontSize number
---@field Wrap boolean
---@field BestFit boolean
host.TextLabel = {}

---@class host.Texture : host.Asset
---@field Width integer read-only
---@field Height integer read-only
host.Texture = {}

---@class host.TextureImage : host.Graphic
---@field Texture host.Texture
host.TextureImage = {}

---@class host.Time
---@field time number read-only (class-level)
---@field deltaTime number read-only (class-level)
---@field frameCount integer read-only (class-level)
---@field realtimeSinceStartup number read-only (class-level)
host.Time = {}

---@class host.TimeMgr
host.TimeMgr = {}

---@return integer
function host.TimeMgr.getTimeMillons() end

---@class host.Toggle : host.UiControl
---@field IsOn boolean
host.Toggle = {}

---@class host.Tools
host.Tools = {}

---@param value number
---@param max number
---@return string
function host.Tools.GetProbValueShow(value, max) end

---@param value number
---@return string
function host.Tools.GetProbValue(value) end

---@param s string
---@return boolean
function host.Tools.isNullString(s) end

---@param key string
---@param def string
---@return string
function host.Tools.getPrefsValue(key, def) end

---@param key string
---@param value string
function host.Tools.setPrefsValue(key, value) end

---@param dic table<string, any>
---@param key string
---@return string
---@overload fun(dic: any, key: string): string
function host.Tools.getDicValue(dic, key) end

---@param ani host.ClipPlayer
---@param clip string
function host.Tools.playAni(ani, clip) end

---@param ani host.ClipPlayer
---@param clipName string
---@param actionCallBack host.AnimationObj.AniUpdateCall
---@param isCanClear boolean
function host.Tools.playAniCallBack(ani, clipName, actionCallBack, isCanClear) end

---@param obj host.SceneObject
---@param clip string
---@param actionCallBack host.AnimationObj.AniFinishCall
function host.Tools.playAniObj(obj, clip, actionCallBack) end

---@param obj host.SceneObject
function host.Tools.stopAniObj(obj) end

---@param go host.SceneObject
---@param shader string
function host.Tools.changeSkinMeshShader(go, shader) end

---@param goTarget host.SceneObject
---@param posTarget host.Vector3
---@param time number
---@param easetype string
---@param islocal boolean
function host.Tools.tweenMoveTo(goTarget, posTarget, time, easetype, islocal) end

---@param e any
---@return integer
---@overload fun(e: number): integer
function host.Tools.emuToInt(e) end

---@param type string
---@param i integer
---@return any
function host.Tools.intToEmu(type, i) end

---@param str string
---@return string[]
function host.Tools.getStringCharArray(str) end

---@param font host.Font
---@param c string
---@return host.CharacterGlyph
function host.Tools.getFontCharaterInfo(font, c) end

function host.Tools.CSCallLuaTest() end

---@param name string
---@param objs host.SceneObject[]
---@return host.SceneObject
function host.Tools.findObj(name, objs) end

---@param obj host.SceneObject
---@param nameCom string
---@return host.Component
function host.Tools.getCom(obj, nameCom) end

---@param trans host.Transform
---@param child string
---@return host.Transform
function host.Tools.findTransChild(trans, child) end

---@param go host.SceneObject
---@param index integer
---@return host.SceneObject
function host.Tools.getChild(go, index) end

---@param obj host.SceneObject
---@param parent host.Transform
function host.Tools.setObjParent(obj, parent) end

---@param obj host.SceneObject
---@return integer
function host.Tools.setObjIndexTop(obj) end

---@param goRoot host.SceneObject
function host.Tools.destroyChild(goRoot) end

---@return host.Camera
function host.Tools.getMainCamera() end

---@param go any
---@return boolean
function host.Tools.isNullGObj(go) end

---@param go any
---@return boolean
function host.Tools.isNullSysObj(go) end

---@param param any[]
---@return boolean
function host.Tools.isNullObjArray(param) end

---@param go host.SceneObject
---@return host.MyEventListener
function host.Tools.AddEventListner(go) end

---@param go host.SceneObject
---@return host.MyEventListener
function host.Tools.RemoveEventListner(go) end

---@param transform host.Transform
function host.Tools.resetTransform(transform) end

---@param rectTransform host.Transform
---@param pos host.Vector3
function host.Tools.updateRectTransformPos(rectTransform, pos) end

---@param rectTransform host.UiRect
---@param w number
---@param h number
function host.Tools.updateRectTransformSize(rectTransform, w, h) end

---@param rectTransform host.UiRect
---@param w number
function host.Tools.updateRectTransformSizeW(rectTransform, w) end

---@param rectTransform host.UiRect
---@param h number
function host.Tools.updateRectTransformSizeH(rectTransform, h) end

---@param go host.SceneObject
---@return host.Vector2
function host.Tools.getRectSize(go) end

---@param goRect host.SceneObject
---@param y number
function host.Tools.updateRectTransPosY(goRect, y) end

---@param transform host.Transform
---@param posTarget host.Vector3
function host.Tools.lookPos(transform, posTarget) end

---@param trans host.Transform
---@param posTarget host.Vector3
function host.Tools.lookAt(trans, posTarget) end

---@param go host.SceneObject
---@param fScale number
function host.Tools.particlScale(go, fScale) end

---@param posWorld host.Vector3
---@param cam3D host.Camera
---@return host.Vector3
function host.Tools.worldPosToUI(posWorld, cam3D) end

---@param goUI host.SceneObject
---@param goWorld host.SceneObject
---@param goCamera3D host.SceneObject
function host.Tools.uiPosToWorld(goUI, goWorld, goCamera3D) end

---@param goWorld host.SceneObject
---@param goCamera3D host.SceneObject
function host.Tools.uiPosToWorldTest(goWorld, goCamera3D) end

---@param a host.Vector3
---@param b host.Vector3
---@param dis number
---@return host.Vector3
function host.Tools.getMovePos(a, b, dis) end

---@param v1 host.Vector2
---@param v2 host.Vector2
---@return number
function host.Tools.getDisV2(v1, v2) end

---@param v1 host.Vector3
---@param v2 host.Vector3
---@return number
function host.Tools.getDisV3(v1, v2) end

---@param v1 host.Vector3
---@param v2 host.Vector3
---@return number
function host.Tools.getDisClose(v1, v2) end

---@return host.Vector3
function host.Tools.mousePosition() end

---@param key integer
---@return boolean
function host.Tools.GetMouseButtonDown(key) end

---@param key integer
---@return boolean
function host.Tools.GetMouseButtonUp(key) end

---@param go host.SceneObject
---@param layer integer
function host.Tools.setLayer(go, layer) end

---@param go host.SceneObject
---@param goParent host.SceneObject
function host.Tools.setLayerForParent(go, goParent) end

---@param go host.SceneObject
---@param strs string[]
---@param isClear boolean
function host.Tools.addDropDownOptions(go, strs, isClear) end

---@param go host.SceneObject
---@param onChange host.Tools.OnDropDownValueChange
function host.Tools.addDropDownListener(go, onChange) end

---@return string[]
function host.Tools.creatListString() end

---@param go host.SceneObject
---@return string
function host.Tools.getInputValue(go) end

---@param go host.SceneObject
---@param value string
function host.Tools.setInputValue(go, value) end

---@param go host.SceneObject
---@param value number
function host.Tools.updateSliderValue(go, value) end

---@param go host.SceneObject
---@param onToggleValueChange host.Tools.OnToggleValueChange
function host.Tools.addToggleListener(go, onToggleValueChange) end

---@param go host.SceneObject
function host.Tools.doButtonClick(go) end

---@param go host.SceneObject
---@param isDis boolean
function host.Tools.setButtonDisable(go, isDis) end

---@param go host.SceneObject
---@param isGray boolean
function host.Tools.changeImageGray(go, isGray) end

---@param ima host.Image
---@param r256 number
---@param g256 number
---@param b256 number
---@param alpha number
function host.Tools.setImaColor(ima, r256, g256, b256, alpha) end

---@param ima host.Image
---@param color host.Color
function host.Tools.setImaColorCS(ima, color) end

---@param go host.SceneObject
---@param vColor host.Vector4
function host.Tools.setImageColor(go, vColor) end

---@param go host.SceneObject
---@param fill number
function host.Tools.updateImageFill(go, fill) end

---@param obj host.SceneObject
function host.Tools.updateAllSprite(obj) end

---@param scr host.SceneObject
---@param target host.SceneObject
function host.Tools.setRawImageTexture(scr, target) end

---@param camera host.SceneObject
---@param renderTex host.SceneObject
function host.Tools.setCameraTargetTexture(camera, renderTex) end

---@alias host.Tools.GetTableTest fun(): table

---@alias host.Tools.OnDropDownValueChange fun(index: integer)

---@alias host.Tools.OnToggleValueChange fun(isSelect: boolean)

---@class host.ToolsEase
host.ToolsEase = {}

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.linear(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.clerp(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.spring(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInQuad(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutQuad(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutQuad(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInCubic(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutCubic(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutCubic(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInQuart(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutQuart(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutQuart(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInQuint(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutQuint(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutQuint(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInSine(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutSine(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutSine(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInExpo(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutExpo(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutExpo(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInCirc(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutCirc(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutCirc(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInBounce(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutBounce(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutBounce(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInBack(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutBack(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutBack(start, end_, value) end

---@param amplitude number
---@param value number
---@return number
function host.ToolsEase.punch(amplitude, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInElastic(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeOutElastic(start, end_, value) end

---@param start number
---@param end_ number
---@param value number
---@return number
function host.ToolsEase.easeInOutElastic(start, end_, value) end

---@param easeType host.ToolsEase.EaseType
---@return host.ToolsEase.EasingFunction
function host.ToolsEase.GetEasingFunction(easeType) end

---@alias host.ToolsEase.ApplyTween fun()

---@enum host.ToolsEase.EaseType
host.ToolsEase.EaseType = {
    easeInQuad = 0,
    easeOutQuad = 1,
    easeInOutQuad = 2,
    easeInCubic = 3,
    easeOutCubic = 4,
    easeInOutCubic = 5,
    easeInQuart = 6,
    easeOutQuart = 7,
    easeInOutQuart = 8,
    easeInQuint = 9,
    easeOutQuint = 10,
    easeInOutQuint = 11,
    easeInSine = 12,
    easeOutSine = 13,
    easeInOutSine = 14,
    easeInExpo = 15,
    easeOutExpo = 16,
    easeInOutExpo = 17,
    easeInCirc = 18,
    easeOutCirc = 19,
    easeInOutCirc = 20,
    linear = 21,
    spring = 22,
    easeInBounce = 23,
    easeOutBounce = 24,
    easeInOutBounce = 25,
    easeInBack = 26,
    easeOutBack = 27,
    easeInOutBack = 28,
    easeInElastic = 29,
    easeOutElastic = 30,
    easeInOutElastic = 31,
    punch = 32,
}

---@alias host.ToolsEase.EasingFunction fun(start: number, end_: number, Value: number): number

---@class host.Transform : host.Component
---@field LocalPosition host.Vector3
---@field LocalRotation host.Quaternion
---@field LocalScale host.Vector3
---@field Position host.Vector3
---@field Rotation host.Quaternion
---@field Parent host.Transform read-only
---@field Forward host.Vector3 read-only
---@field Up host.Vector3 read-only
---@field Right host.Vector3 read-only
---@field ChildCount integer read-only
host.Transform = {}

---@param delta host.Vector3
function host.Transform:Translate(delta) end

---@param target host.Vector3
---@param worldUp? host.Vector3?
function host.Transform:LookAt(target, worldUp) end

---@param local_ host.Vector3
---@return host.Vector3
function host.Transform:TransformPoint(local_) end

---@param world host.Vector3
---@return host.Vector3
function host.Transform:InverseTransformPoint(world) end

---@param parent host.Transform
---@param keepWorldPosition boolean
---@overload fun(self: host.Transform, parent: host.Transform)
function host.Transform:SetParent(parent, keepWorldPosition) end

---@param index integer
---@return host.Transform
function host.Transform:GetChild(index) end

---@class host.TransformCurve
---@field Path string read-only
---@field EndTime number read-only
host.TransformCurve = {}

---@param time number
---@return host.Vector4
function host.TransformCurve:Evaluate(time) end

---@class host.TxtMgr
host.TxtMgr = {}

---@param textCom host.TextLabel
---@param txt string
function host.TxtMgr.SetTextValue(textCom, txt) end

---@class host.UIMgrBridge
host.UIMgrBridge = {}

---@param objUI host.SceneObject
---@return boolean
function host.UIMgrBridge.CallLuaCSUIAwake(objUI) end

---@param uiPanel host.MyUIPanel
---@param paramStart any[]
---@return boolean
function host.UIMgrBridge.CallLuaCSUIPanelStart(uiPanel, paramStart) end

---@param uiPanel host.MyUIPanel
---@return boolean
function host.UIMgrBridge.CallLuaCSUIPanelEnable(uiPanel) end

---@param uiPanel host.MyUIPanel
---@return boolean
function host.UIMgrBridge.CallLuaCSUIPanelDisable(uiPanel) end

---@param uiPanel host.MyUIPanel
---@return boolean
function host.UIMgrBridge.CallLuaCSUIPanelDestroy(uiPanel) end

function host.UIMgrBridge.InitCSCall() end

---@alias host.UIMgrBridge.CSUIAwake fun(objUI: host.SceneObject): boolean

---@alias host.UIMgrBridge.CSUIPanelDestroy fun(uiPanel: host.MyUIPanel): boolean

---@alias host.UIMgrBridge.CSUIPanelDisable fun(uiPanel: host.MyUIPanel): boolean

---@alias host.UIMgrBridge.CSUIPanelEnable fun(uiPanel: host.MyUIPanel): boolean

---@alias host.UIMgrBridge.CSUIPanelStart fun(uiPanel: host.MyUIPanel, paramStart: any[]): boolean

---@class host.UiControl : host.Behaviour
---@field Interactable boolean
---@field IsInteractable boolean read-only
host.UiControl = {}

---@class host.UiEvent
---@field ListenerCount integer read-only
host.UiEvent = {}

---@param listener fun()
function host.UiEvent:AddListener(listener) end

---@param listener fun()
function host.UiEvent:RemoveListener(listener) end

function host.UiEvent:RemoveAllListeners() end

function host.UiEvent:Invoke() end

---@class host.UiRect : host.Transform
---@field AnchorMin host.Vector2
---@field AnchorMax host.Vector2
---@field Pivot host.Vector2
---@field AnchoredPosition host.Vector2
---@field SizeDelta host.Vector2
---@field Size host.Vector2 read-only
---@field ParentRect host.UiRect read-only
host.UiRect = {}

---@param size host.Vector2
function host.UiRect:SetSize(size) end

---@class host.Vector2
---@field x number read-only
---@field y number read-only
---@field Zero host.Vector2 read-only (class-level)
---@field One host.Vector2 read-only (class-level)
host.Vector2 = {}

---@param value1 host.Vector2
---@param value2 host.Vector2
---@return number
function host.Vector2.Distance(value1, value2) end

---@param value1 host.Vector2
---@param value2 host.Vector2
---@return number
function host.Vector2.Dot(value1, value2) end

---@param value1 host.Vector2
---@param value2 host.Vector2
---@param amount number
---@return host.Vector2
---@overload fun(value1: host.Vector2, value2: host.Vector2, amount: host.Vector2): host.Vector2
function host.Vector2.Lerp(value1, value2, amount) end

---@param value host.Vector2
---@return host.Vector2
function host.Vector2.Normalize(value) end

---@return number
function host.Vector2:Length() end

---@param x? number
---@param y? number
---@return host.Vector2
function host.Vector2.new(x, y) end

---@class host.Vector2Event
---@field ListenerCount integer read-only
host.Vector2Event = {}

---@param listener fun(obj: host.Vector2)
function host.Vector2Event:AddListener(listener) end

function host.Vector2Event:RemoveAllListeners() end

---@param value host.Vector2
function host.Vector2Event:Invoke(value) end

---@class host.Vector3
---@field x number read-only
---@field y number read-only
---@field z number read-only
---@field Zero host.Vector3 read-only (class-level)
---@field One host.Vector3 read-only (class-level)
---@field UnitX host.Vector3 read-only (class-level)
---@field UnitY host.Vector3 read-only (class-level)
---@field UnitZ host.Vector3 read-only (class-level)
host.Vector3 = {}

---@param value1 host.Vector3
---@param value2 host.Vector3
---@return number
function host.Vector3.Distance(value1, value2) end

---@param vector1 host.Vector3
---@param vector2 host.Vector3
---@return number
function host.Vector3.Dot(vector1, vector2) end

---@param vector1 host.Vector3
---@param vector2 host.Vector3
---@return host.Vector3
function host.Vector3.Cross(vector1, vector2) end

---@param value1 host.Vector3
---@param value2 host.Vector3
---@param amount number
---@return host.Vector3
---@overload fun(value1: host.Vector3, value2: host.Vector3, amount: host.Vector3): host.Vector3
function host.Vector3.Lerp(value1, value2, amount) end

---@param value host.Vector3
---@return host.Vector3
function host.Vector3.Normalize(value) end

---@param position host.Vector3
---@param matrix any
---@return host.Vector3
---@overload fun(value: host.Vector3, rotation: host.Quaternion): host.Vector3
function host.Vector3.Transform(position, matrix) end

---@return number
function host.Vector3:Length() end

---@param x? number
---@param y? number
---@param z? number
---@return host.Vector3
function host.Vector3.new(x, y, z) end

---@class host.Vector4
---@field x number read-only
---@field y number read-only
---@field z number read-only
---@field w number read-only
---@field Zero host.Vector4 read-only (class-level)
---@field One host.Vector4 read-only (class-level)
host.Vector4 = {}

---@param value1 host.Vector4
---@param value2 host.Vector4
---@return number
function host.Vector4.Distance(value1, value2) end

---@param vector1 host.Vector4
---@param vector2 host.Vector4
---@return number
function host.Vector4.Dot(vector1, vector2) end

---@param value1 host.Vector4
---@param value2 host.Vector4
---@param amount number
---@return host.Vector4
---@overload fun(value1: host.Vector4, value2: host.Vector4, amount: host.Vector4): host.Vector4
function host.Vector4.Lerp(value1, value2, amount) end

---@param vector host.Vector4
---@return host.Vector4
function host.Vector4.Normalize(vector) end

---@return number
function host.Vector4:Length() end

---@param x? number
---@param y? number
---@param z? number
---@param w? number
---@return host.Vector4
function host.Vector4.new(x, y, z, w) end

---@class host.Wait
---@field EndOfFrame host.Wait read-only (class-level)
host.Wait = {}

---@param seconds number
---@return host.Wait
function host.Wait.Seconds(seconds) end

---@param seconds number
---@return host.Wait
function host.Wait.RealSeconds(seconds) end

---@param condition fun(): boolean
---@return host.Wait
function host.Wait.Until(condition) end

---@param condition fun(): boolean
---@return host.Wait
function host.Wait.While(condition) end

---@class host.WebRequest
---@field Url string read-only
---@field IsDone boolean read-only
---@field Error string read-only
---@field StatusCode integer read-only
---@field BytesReceived integer read-only
---@field ContentLength integer read-only
---@field Progress number read-only
---@field Bytes integer[] read-only
---@field Text string read-only
host.WebRequest = {}

---@param url string
---@param options? any
---@return host.WebRequest
function host.WebRequest.Get(url, options) end

function host.WebRequest:Abort() end

function host.WebRequest:Dispose() end

---@class host.ZipMgr
host.ZipMgr = {}

function host.ZipMgr.UnZipExcelData() end

---@param file string
function host.ZipMgr.UnZip(file) end
