using System.Collections;
using AssetBundles;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;
using GameShell.Scripting;

/// <summary>
/// Live reload for script authors: when asked (the content server rebuilt its bundles), fetches the MD5 list (with
/// trusted keys, only one signed by one of them is taken), takes every bundle whose MD5 changed through the hot-update
/// path (download, MD5 check, install into the persistent folder, MD5 recorded), refreshes the asset cache from it, and
/// reloads the Lua modules whose text changed. A module that fails to load is reported in the log and the alert banner
/// with its file and line, and its previous code stays.
/// </summary>
/// <remarks>
/// A reloaded module's new fields are copied into its old table, so modules that hold it see the new functions. A
/// module may define <c>onUnload()</c> (run on the old code once the new one has loaded) and <c>onReload()</c> (run on
/// the new code) to rebuild what it shows.
/// </remarks>
public sealed class ScriptReloader : Behaviour
{
    private const string Md5ListFileName = "ab_hash.txt";
    private const string ScriptPrefix = AssetBundleUtility.PackageRoot + LuaMgr.luaAssetbundleAssetName + "/";
    private const string ScriptSuffix = ".lua.bytes";

    private int _requested;
    private bool _running;
    private Dictionary<string, string>? _known;

    /// <summary>Ends each check: the bundles taken, the modules reloaded, the errors (empty when all went well).</summary>
    public event Action<ReloadReport>? Reloaded;

    /// <summary>Asks for a check at the next frame; safe from any thread (a file watcher's).</summary>
    public void RequestCheck() => Interlocked.Exchange(ref _requested, 1);

    protected override void OnUpdate()
    {
        // Before the scripts are entered the boot itself is still bringing the bundles up to date.
        if (_running || Volatile.Read(ref _requested) == 0 || !LuaMgr.Instance.HasStarted) return;
        Interlocked.Exchange(ref _requested, 0);
        _running = true;
        StartTask(Check());
    }

    private IEnumerator Check()
    {
        var report = new ReloadReport();
        try
        {
            using var listRequest = WebRequest.Get(UrlOf(Md5ListFileName), new WebRequestOptions { MaxResponseBytes = ShellConfig.MaxListBytes, TimeoutSeconds = 20 });
            yield return listRequest;
            if (listRequest.Error is not null || listRequest.Text is not { } listText)
            {
                report.Errors.Add("ScriptReloader: cannot read " + Md5ListFileName + ": " + listRequest.Error);
                yield break;
            }
            if (ContentListVerifier.TrustedKeys.Count > 0)
            {
                // With trusted keys the reloaded list must be the publisher's, as the boot's is.
                using var signatureRequest = WebRequest.Get(ContentListVerifier.SignatureUrl(UrlOf(Md5ListFileName)), new WebRequestOptions { MaxResponseBytes = ShellConfig.MaxListBytes, TimeoutSeconds = 20 });
                yield return signatureRequest;
                string? signature = signatureRequest.Error is null && signatureRequest.StatusCode is >= 200 and < 300 ? signatureRequest.Text : null;
                if (new ContentListVerifier().AcceptList(listText, signature) is { } refused)
                {
                    report.Errors.Add("ScriptReloader: content refused: " + refused);
                    yield break;
                }
            }
            var listed = ParseList(listText);
            _known ??= KnownAtBoot(listed);
            var fetched = new List<(string Name, byte[] Body)>();
            foreach (var (name, md5) in listed)
            {
                if (_known.GetValueOrDefault(name) == md5 || HotUpdateChecks.CheckFileName(name) is not null) continue;
                using var request = WebRequest.Get(UrlOf(name), new WebRequestOptions { MaxResponseBytes = ShellConfig.MaxBundleBytes, TimeoutSeconds = ShellConfig.DownloadTimeoutSeconds });
                yield return request;
                if (Install(name, md5, request, report) is { } body) fetched.Add((name, body));
            }
            var modules = new List<string>();
            foreach (var (name, body) in fetched) Refresh(name, body, modules, report);
            foreach (string module in modules)
            {
                if (ReloadModule(module) is { } error) report.Errors.Add(error);
                else report.Modules.Add(module);
            }
        }
        finally
        {
            _running = false;
            Finish(report);
        }
    }

    /// <summary>The verified body, installed and recorded; null (with the reason in the report) when anything failed.</summary>
    private byte[]? Install(string name, string md5, WebRequest request, ReloadReport report)
    {
        string? fault = request.Error ?? (request.StatusCode is >= 200 and < 300 ? null : "status " + request.StatusCode);
        var body = request.Bytes;
        fault ??= body is null ? "no body" : HotUpdateChecks.CheckBody(body, md5);
        string? target = fault is null ? HotUpdateChecks.ResolveInFolder(Path.GetDirectoryName(AssetBundleUtility.GetPersistentDataPath(name))!, name, out fault) : null;
        if (fault is not null || target is null)
        {
            report.Errors.Add("ScriptReloader: " + name + ": " + fault);
            return null;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temp = target + ".reload";
            File.WriteAllBytes(temp, body!);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report.Errors.Add("ScriptReloader: cannot install " + name + ": " + ex.Message);
            return null;
        }
        Settings.Current.SetString(name, md5);
        _known![name] = md5;
        report.Bundles.Add(name);
        return body;
    }

    /// <summary>Replaces the cached assets of the bundle with the new ones; Lua modules whose text changed are listed.</summary>
    private static void Refresh(string name, byte[] body, List<string> modules, ReloadReport report)
    {
        if (!Bundle.TryOpen(body, name, out var bundle, out string? error))
        {
            report.Errors.Add("ScriptReloader: " + name + " does not open: " + error);
            return;
        }
        var manager = AssetBundleManager.Instance;
        foreach (var entry in bundle!.Entries)
        {
            string packagePath = AssetBundleUtility.IsPackagePath(entry.AssetPath) ? entry.AssetPath[AssetBundleUtility.PackageRoot.Length..] : entry.AssetPath;
            if (!manager.IsAssetLoaded(packagePath)) continue;
            var old = manager.GetAssetCache(packagePath);
            Asset? fresh;
            try { fresh = bundle.LoadAsset(entry.AssetPath); }
            catch (AssetLoadException ex)
            {
                report.Errors.Add("ScriptReloader: " + packagePath + ": " + ex.Message);
                continue;
            }
            manager.AddAssetCache(packagePath, fresh);
            if (entry.AssetPath.StartsWith(ScriptPrefix, StringComparison.Ordinal) && entry.AssetPath.EndsWith(ScriptSuffix, StringComparison.Ordinal)
                && !SameScript(old, fresh))
                modules.Add(entry.AssetPath[ScriptPrefix.Length..^ScriptSuffix.Length].Replace('/', '.'));
        }
    }

    private static bool SameScript(Asset? a, Asset? b) => (a, b) switch
    {
        (TextAsset x, TextAsset y) => x.Data.Span.SequenceEqual(y.Data.Span),
        (LuaAsset x, LuaAsset y) => (x.data ?? []).AsSpan().SequenceEqual(y.data ?? []),
        _ => false,
    };

    /// <summary>Loads the module afresh; on failure its previous table stays loaded and the error (file and line) is returned.</summary>
    private static string? ReloadModule(string module)
    {
        var env = LuaMgr.Instance.GetLuaEnv();
        if (env is null) return "ScriptReloader: no script environment";
        if (!module.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')) return "ScriptReloader: skipped the module " + module + ": unusual name";
        try
        {
            env.DoString(ReloadChunk.Replace("MODULE", module, StringComparison.Ordinal), "=(reload " + module + ")");
            Log.Info("ScriptReloader: reloaded " + module);
            return null;
        }
        catch (LuaScriptException ex)
        {
            Log.Error("ScriptReloader: " + module + " did not reload: " + ex.Message);
            // The innermost line names the file and line ("ui/lobby.lua:12: ..."), which is what the banner shows.
            string where = ex.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? ex.Message;
            return $"{where} ({module} did not reload; its previous code keeps running)";
        }
    }

    // Loads the new code before touching the old; copies it into the old table so holders of the module see it.
    private const string ReloadChunk = """
        local name = 'MODULE'
        local old = package.loaded[name]
        package.loaded[name] = nil
        local ok, new = pcall(require, name)
        if not ok then
          package.loaded[name] = old
          error(new, 0)
        end
        if type(old) == 'table' and type(new) == 'table' and old ~= new then
          if type(old.onUnload) == 'function' then old.onUnload() end
          for k, v in pairs(new) do old[k] = v end
          package.loaded[name] = old
          new = old
        end
        if type(new) == 'table' and type(new.onReload) == 'function' then new.onReload() end
        """;

    private void Finish(ReloadReport report)
    {
        var launch = World.FindObjectOfType<GameLaunch>();
        var banner = launch?.alertTopUI;
        if (report.Errors.Count > 0)
        {
            foreach (string error in report.Errors) Log.Error(error);
            if (Component.IsLive(banner))
            {
                RaiseAboveTheGame(banner!);
                banner!.ShowTopUI(string.Join("\n", report.Errors), "", () => banner.SceneObject.SetActive(false));
            }
        }
        else if (report.Modules.Count > 0 && Component.IsLive(banner) && banner!.SceneObject.ActiveSelf)
        {
            banner.SceneObject.SetActive(false);
        }
        Reloaded?.Invoke(report);
    }

    /// <summary>
    /// The banner lives in the launch canvas, which the game's screens cover; once a reload fails it moves to a canvas
    /// of its own drawn above everything, laid out as before.
    /// </summary>
    private void RaiseAboveTheGame(AlertTopUI banner)
    {
        var launchCanvas = banner.SceneObject.Root.GetComponent<Canvas>();
        if (launchCanvas is null || banner.SceneObject.Root.Name == BannerCanvasName) return;
        var top = new SceneObject(BannerCanvasName, ui: true, world: World) { Flags = ObjectFlags.DontSaveAndUnload };
        World.KeepAcrossSceneLoads(top);
        var rect = top.UiRect!;
        var from = launchCanvas.SceneObject.UiRect!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (from.AnchorMin, from.AnchorMax, from.Pivot, from.SizeDelta);
        var canvas = top.AddComponent<Canvas>();
        (canvas.ReferenceResolution, canvas.ScaleMode, canvas.MatchWidthOrHeight, canvas.SortOrder) =
            (launchCanvas.ReferenceResolution, launchCanvas.ScaleMode, launchCanvas.MatchWidthOrHeight, BannerSortOrder);
        banner.SceneObject.SetParent(top, false);
    }

    private const string BannerCanvasName = "ReloadBanner";
    private const int BannerSortOrder = 1000;

    private static string UrlOf(string res) =>
        HotUpdateChecks.WithoutCredentials(ShellConfig.ContentBaseUrl).TrimEnd('/') + "/qel_res/new/" + GameLaunch.GetPlatform() + "/" + res;

    /// <summary>What the boot installed: the boot's MD5 list when a boot ran, else nothing (every listed bundle counts as new).</summary>
    private Dictionary<string, string> KnownAtBoot(Dictionary<string, string> listed)
    {
        var launch = World.FindObjectOfType<GameLaunch>();
        if (launch is { Md5Entries.Count: > 0 }) return launch.Md5Entries.ToDictionary(p => p.Key, p => p.Value.TrimEnd(), StringComparer.Ordinal);
        return listed.Keys.ToDictionary(k => k, _ => "", StringComparer.Ordinal);
    }

    private static Dictionary<string, string> ParseList(string text)
    {
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq > 0) list[line[..eq]] = line[(eq + 1)..].TrimEnd();
        }
        return list;
    }
}
