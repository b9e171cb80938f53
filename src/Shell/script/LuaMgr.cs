using System.Globalization;
using AssetBundles;
using GameShell.Engine.Assets;
using GameShell.Engine.Platform;
using GameShell.Scripting;

/// <summary>
/// Owner of the process's one Lua environment: creates it with the shell's registry, serves <c>require</c> from the
/// script bundle's cached text assets, runs script strings with error logging, enters the game's scripts and then
/// drives them every frame (tick, a full collection every 100 frames, the scripts' three per-frame callbacks).
/// </summary>
/// <remarks>
/// The environment is never disposed: it lives for the process, and a second <see cref="Init"/> drops the first one
/// as it is, so host callbacks that still point into it keep working.
/// </remarks>
public class LuaMgr : ComponentSingleton<LuaMgr>
{
    public const string luaScriptsFolder = "LuaScripts";
    public const string luaAssetbundleAssetName = "Lua";
    private const string gameMainScriptName = "main";
    private const int FullCollectionInterval = 100;

    private LuaEnv? luaEnv;
    private bool HasGameStart;

    /// <summary>Run each frame once the game has started; set by the scripts.</summary>
    public LuaMainUpdate? luaMainUpdate;

    /// <summary>Run each fixed step once the game has started; set by the scripts.</summary>
    public LuaMainUpdate? luaFixUpdate;

    /// <summary>Run after all frame updates once the game has started; set by the scripts.</summary>
    public LuaMainUpdate? luaLateUpdate;

    public delegate void LuaMainUpdate();

    /// <summary>Bundle name of the script package ("lua.assetbundle"), derived when the component is created.</summary>
    public string? AssetbundleName { get; private set; }

    /// <summary>True once <see cref="EnterLuaGame"/> has run: from then on the per-frame work runs.</summary>
    internal bool HasStarted => HasGameStart;

    /// <summary>The shared singleton creation, then the script bundle's name.</summary>
    protected override void OnCreate() => CreationStep();

    /// <summary>The creation step; scripts may run it again to derive the bundle name anew.</summary>
    internal void CreationStep()
    {
        base.OnCreate();
        AssetbundleName = AssetBundleUtility.AssetBundlePathToAssetBundleName(AssetBundleUtility.PackagePathToAssetsPath(luaAssetbundleAssetName));
    }

    /// <summary>
    /// Creates a fresh environment (replacing any earlier one) and installs the bundle loader. The first call after
    /// <see cref="PrepareEnvironment"/> takes over the environment prepared there instead of creating one.
    /// </summary>
    public void Init() => luaEnv = TakePrepared() ?? CreateEnvironment();

    /// <summary>
    /// Starts creating the environment on a worker thread, so that the boot's <see cref="Init"/> only takes it over.
    /// Does nothing while one is prepared and not yet taken.
    /// </summary>
    public static void PrepareEnvironment()
    {
        // A thread of its own: at start-up the pool is busy, and a wait from a pool thread would run it inline.
        var context = GameContext.Current;
        lock (PreparedLock)
        {
            var slot = context.Get(PreparedKey);
            if (slot is { Task: not null }) return;
            if (slot is null)
            {
                slot = new PreparedSlot();
                context.Set(PreparedKey, slot);
            }
            slot.Task = Task.Factory.StartNew(CreateEnvironment, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    private static readonly Lock PreparedLock = new();
    private static readonly ContextKey<PreparedSlot?> PreparedKey = new("LuaMgr.prepared", null);

    /// <summary>The environment being prepared for the context's next <see cref="Init"/>.</summary>
    private sealed class PreparedSlot
    {
        public Task<LuaEnv>? Task;
    }

    /// <summary>The prepared environment, now owned by this thread; null when none was prepared or preparing it failed (logged).</summary>
    private static LuaEnv? TakePrepared()
    {
        Task<LuaEnv>? prepared;
        lock (PreparedLock)
        {
            var slot = GameContext.Current.Get(PreparedKey);
            prepared = slot?.Task;
            if (slot is not null) slot.Task = null;
        }
        if (prepared is null) return null;
        try
        {
            var env = prepared.GetAwaiter().GetResult();
            env.MoveToCurrentThread();
            return env;
        }
        catch (Exception e)
        {
            // Creating it here again reports the failure as it always has, if it is not a passing one.
            Log.Warning("LuaMgr: preparing the environment in the background failed, creating it now: " + e.Message);
            return null;
        }
    }

    private static LuaEnv CreateEnvironment()
    {
        var env = EnvironmentFactory();
        try
        {
            // Modules come from the script bundle only, never from files or native libraries beside the program.
            env.DoString("package.path = '' package.cpath = ''", "=(LuaMgr)");
            env.AddLoader(CustomLoader);
            return env;
        }
        catch
        {
            env.Dispose();
            throw;
        }
    }

    /// <summary>Makes the bare environment; tests replace it to count or fail creations.</summary>
    internal static Func<LuaEnv> EnvironmentFactory
    {
        get => EnvironmentFactoryKey.Value;
        set => EnvironmentFactoryKey.Value = value;
    }

    private static readonly ContextKey<Func<LuaEnv>> EnvironmentFactoryKey = new("LuaMgr.EnvironmentFactory", () => new LuaEnv(ShellScriptRegistry.Shared, ReportCallbackError, ScriptOptions));

    /// <summary>What scripts may do (library, time budget per entry, heap cap); the program sets it from its settings.</summary>
    public static LuaEnvOptions ScriptOptions
    {
        get => ScriptOptionsKey.Value;
        set => ScriptOptionsKey.Value = value;
    }

    private static readonly ContextKey<LuaEnvOptions> ScriptOptionsKey = new("LuaMgr.ScriptOptions", WithLogPrint(LuaEnvOptions.Default));

    /// <summary>The options with script print lines going to the log.</summary>
    public static LuaEnvOptions WithLogPrint(LuaEnvOptions options) => options with { Print = static line => Log.Info("lua: " + line) };

    /// <summary>The environment; null before <see cref="Init"/>.</summary>
    public LuaEnv? GetLuaEnv() => luaEnv;

    /// <summary>Runs a chunk named "chunk"; any error it raises is logged, never passed on. Nothing happens before <see cref="Init"/>.</summary>
    public void SafeDoString(string scriptContent)
    {
        if (luaEnv is null) return;
        try
        {
            luaEnv.DoString(scriptContent, "chunk");
        }
        catch (LuaScriptException e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Quillon exception : {0}\n {1}", e.Message, e.LuaTraceback));
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Quillon exception : {0}\n {1}", e.Message, e.StackTrace));
        }
    }

    public void LoadScript(string scriptName) => SafeDoString(string.Format(CultureInfo.InvariantCulture, "require('{0}')", scriptName));

    /// <summary>Forgets the loaded module and requires it again, so its top level runs afresh.</summary>
    public void ReloadScript(string scriptName)
    {
        SafeDoString(string.Format(CultureInfo.InvariantCulture, "package.loaded['{0}'] = nil", scriptName));
        LoadScript(scriptName);
    }

    /// <summary>
    /// The module loader: "ui.login" is served from the cached text asset "Lua/ui/login.lua.bytes", and the name is
    /// rewritten to "ui/login.lua" for error messages. It never loads a bundle: the script bundle must be cached.
    /// </summary>
    public static byte[]? CustomLoader(ref string filePath)
    {
        filePath = filePath.Replace(".", "/") + ".lua";
        string assetPath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}.bytes", luaAssetbundleAssetName, filePath);
        var manager = AssetBundleManager.Instance;
        if (!manager.MapAssetPath(assetPath, out _, out string? assetName))
        {
            Log.Error("MapAssetPath failed : " + assetPath);
            return null;
        }
        switch (manager.GetAssetCache(assetName!))
        {
            case TextAsset script: return script.Bytes;
            case LuaAsset encrypted: return DecodeScript(encrypted, assetPath);
        }
        Log.Error("Load lua script failed : " + assetPath + ", You should preload lua assetbundle first!!!");
        return null;
    }

    /// <summary>
    /// The plain text of an encrypted script. A key that does not fit raises a load error naming the script, and so
    /// does a plain text that is not UTF-8: that is a wrong key past the length check, never code to run.
    /// </summary>
    /// <exception cref="InvalidDataException">The script does not decrypt under the script key.</exception>
    private static byte[] DecodeScript(LuaAsset script, string assetPath)
    {
        var bytes = script.GetDecodeBytes();
        if (bytes is not null && System.Text.Unicode.Utf8.IsValid(bytes)) return bytes;
        string why = LuaAsset.LuaDecodeKey.Length == 0 ? "no ScriptKey is set" : "the ScriptKey setting is not the key it was encrypted with";
        string message = "Load lua script failed : " + assetPath + ": the script is encrypted and " + why;
        Log.Error(message);
        throw new InvalidDataException(message);
    }

    /// <summary>Requires main and runs main.start(); the per-frame work starts even when either failed (both only log).</summary>
    public void EnterLuaGame()
    {
        if (luaEnv is null) return;
        UIMgrBridge.InitCSCall();
        // The boot's end as a player sees it: tools and benchmarks time a start up to this line.
        Log.Info($"LuaMgr: entering the game scripts ({gameMainScriptName}.start)");
        LoadScript(gameMainScriptName);
        SafeDoString(gameMainScriptName + ".start()");
        HasGameStart = true;
    }

    protected override void OnUpdate()
    {
        if (!HasGameStart) return;
        luaEnv!.Tick();
        if (World.Time.FrameCount % FullCollectionInterval == 0) luaEnv.FullGc();
        if (luaMainUpdate is { } update)
            using (luaEnv.NameEntries(nameof(luaMainUpdate))) update();
    }

    protected override void OnFixedUpdate()
    {
        if (HasGameStart && luaFixUpdate is { } update)
            using (luaEnv!.NameEntries(nameof(luaFixUpdate))) update();
    }

    protected override void OnLateUpdate()
    {
        if (HasGameStart && luaLateUpdate is { } update)
            using (luaEnv!.NameEntries(nameof(luaLateUpdate))) update();
    }

    // Script callbacks catch their own errors and report them here; the frame goes on.
    private static void ReportCallbackError(string text) => Log.Error(text);
}
