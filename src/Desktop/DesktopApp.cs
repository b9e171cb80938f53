using System.Diagnostics;
using System.Runtime;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;
using GameShell.Engine.Templates;

namespace GameShell.Desktop;

/// <summary>One run of the program: folders, log, backend, world, launch scene, then frames until done.</summary>
internal sealed class DesktopApp(ProgramOptions options, ShellSettings settings)
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;
    public const string JitProfileFileName = "startup.jitprofile";

    private volatile bool _stopRequested;

    /// <summary>
    /// Compile, on spare cores and ahead of need, the methods the previous start compiled, and record this start's for
    /// the next (<see cref="JitProfileFileName"/> in the persistent data folder). The runtime ignores a damaged profile.
    /// </summary>
    public bool UsesJitProfile { get; init; }

    /// <summary>Asks the frame loop to stop after the current frame (Ctrl+C, SIGTERM); any thread.</summary>
    public void RequestStop() => _stopRequested = true;

    public int Run()
    {
        AppPaths.Current = AppPaths.CreateDefault(settings.PersistentDataFolder.Length == 0 ? null : Path.GetFullPath(settings.PersistentDataFolder));
        if (!DataFolderLock.TryAcquire(AppPaths.Current.PersistentDataPath))
        {
            Console.Error.WriteLine($"GameShell.Desktop: the data folder {AppPaths.Current.PersistentDataPath} is in use by another running GameShell; this one exits");
            return ExitFailed;
        }
        if (UsesJitProfile) StartJitProfile(AppPaths.Current.PersistentDataPath);
        using var logFile = Log.AddFileSink();
        Log.Info($"GameShell.Desktop: starting ({(options.Headless ? "headless" : "window")}); {AppPaths.Current}");
        foreach (var line in settings.Describe()) Log.Info("setting " + line);
        if (ShippedContentProblem(AppPaths.Current.StreamingAssetsPath) is { } problem)
        {
            Log.Error("GameShell.Desktop: " + problem);
            return ExitFailed;
        }
        LuaMgr.ScriptOptions = LuaMgr.WithLogPrint(settings.Scripts.ToOptions());
        if (settings.Scripts.FullLibrary) Log.Warning("GameShell.Desktop: scripts get the full Lua library (Scripts:FullLibrary is a development setting)");
        LuaAsset.LuaDecodeKey = settings.ScriptKey;
        ShellConfig.MaxBundleBytes = settings.MaxBundleMegabytes * 1024L * 1024;
        bool preconnected = BootPrewarm.Start();
        // Both modes know the same shaders, so materials read the same defaults with or without a window.
        ShellConfig.RimLightShader = settings.RimLightShader;
        BuiltInShaders.Register(settings.RimLightShader);
        try
        {
            using var backend = CreateBackend();
            // The embedded content server got ready beside the window; the boot's first frame asks it.
            EmbeddedContentServer.WaitUntilServing();
            if (!preconnected) BootPrewarm.Preconnect();
            return RunWorld(backend);
        }
        catch (Exception ex) when (ex is TemplateException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"GameShell.Desktop: {ex.Message}");
            return ExitFailed;
        }
    }

    /// <summary>
    /// The boot reads the shipped copy before anything else. A program folder that holds none can still have it built
    /// there on first start, unless the folder is read-only (an installed player build with parts missing): then the
    /// boot could never start, so the program says so instead of showing a loading screen that never ends.
    /// </summary>
    internal static string? ShippedContentProblem(string streamingAssets)
    {
        string shipped = Path.Combine(streamingAssets, "AssetBundles");
        if (File.Exists(Path.Combine(shipped, BuildUtils.PackageNameFileName))) return null;
        try
        {
            // Beside the shipped copy, not in it: the embedded server may be building it there right now.
            Directory.CreateDirectory(streamingAssets);
            using (File.Create(Path.Combine(streamingAssets, "." + Guid.NewGuid().ToString("N") + ".write-check"), 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the program folder is read-only and holds no shipped content ({shipped}: {ex.Message}); reinstall the player build whole, or run it from a folder it may write to";
        }
    }

    private static void StartJitProfile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The log file sink reports the unusable folder.
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(JitProfileFileName);
    }

    private IDesktopBackend CreateBackend() =>
        options.Headless ? new HeadlessBackend(settings.Window) : new WindowBackend(settings);

    private int RunWorld(IDesktopBackend backend)
    {
        // A fixed step makes game time advance by the same amount each frame, however fast the frames run.
        using var world = new World(options.FixedStep is { } fps ? new ManualClock(1.0 / fps) : new RealClock());
        world.ErrorReporter = static (ex, where) => Log.Error(where, ex);
        TemplateInstantiator.WarningSink = static w => Log.Warning(w);
        if (options.ScreenshotPath is { } target) PrepareScreenshot(target);
        DesktopScene.Install(world, backend);
        FrameStats stats;
        double gameTime;
        try
        {
            if (options.Scene == "memory") DesktopScene.LoadMemoryGame(world);
            else DesktopScene.LoadLaunchScene(world, ProgramFolder.Resolve(settings.LaunchScene));
            if (settings.Diagnostics) DiagnosticsOverlay.Install(world, ProgramFolder.Resolve(DiagnosticsOverlay.TemplatePath));
            if (options.Watch) StartLiveReload(world);
            stats = RunFrames(world, backend);
            gameTime = world.Time.Time;
        }
        finally
        {
            world.DestroyAll();
            // Changes still being saved in the background go to disk before the program ends.
            Settings.Current.Save();
        }
        Log.Info($"GameShell.Desktop: stopped after {stats.Summary()}");
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"GameShell.Desktop: game time {gameTime:F2} s"));
        return options.ScreenshotPath is { } shot ? CheckScreenshot(shot) : ExitOk;
    }

    /// <summary>The running game takes the scripts the embedded server rebuilt (--watch).</summary>
    private static void StartLiveReload(World world)
    {
        if (ContentChangeSignal.Current is not { } signal)
        {
            Log.Warning("GameShell.Desktop: --watch needs the embedded content server (no ContentServerUrl); nothing is watched");
            return;
        }
        var holder = new SceneObject("ScriptReloader", world: world) { Flags = ObjectFlags.DontSaveAndUnload };
        world.KeepAcrossSceneLoads(holder);
        var reloader = holder.AddComponent<ScriptReloader>();
        signal.Changed += reloader.RequestCheck;
        reloader.Reloaded += report =>
        {
            if (report.Modules.Count > 0) Log.Info("GameShell.Desktop: live reload took " + string.Join(", ", report.Modules));
        };
    }

    private FrameStats RunFrames(World world, IDesktopBackend backend)
    {
        var stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frame = 0;
        while (!_stopRequested && !backend.Renderer.ShouldClose && (options.Frames is not { } limit || frame < limit)
            && (options.Seconds is not { } seconds || clock.Elapsed.TotalSeconds < seconds))
        {
            if (options.ScreenshotPath is { } shot && frame == options.Frames - 1)
                backend.Renderer.RequestScreenshot(Path.GetFullPath(shot));
            world.Step();
            if (frame == 0) LogFirstFrame();
            frame++;
            double now = clock.Elapsed.TotalSeconds;
            stats.Add(now - last);
            last = now;
        }
        return stats;
    }

    /// <summary>The first frame is on screen (or, headless, stepped): how long the start took up to it.</summary>
    private static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"GameShell.Desktop: first frame {ms:F0} ms after the process started"));
    }

    /// <summary>Removes an old file at the path, so a screenshot that fails to appear is noticed.</summary>
    private static void PrepareScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.Delete(full);
    }

    private static int CheckScreenshot(string path)
    {
        if (File.Exists(path))
        {
            Log.Info($"GameShell.Desktop: screenshot written to {Path.GetFullPath(path)}");
            return ExitOk;
        }
        Log.Error($"GameShell.Desktop: the screenshot {Path.GetFullPath(path)} was not written");
        return ExitFailed;
    }
}
