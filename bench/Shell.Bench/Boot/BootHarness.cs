/*
 * Times boots of the game inside this process and prints the figures beside their targets. Run
 * first calls BootToEntry, then Downloads; each builds its own temporary site with a server,
 * repeats the start several times and drops the first round as warm-up. Both go through Start,
 * which loads the launch scene into a new world and steps it until a stop condition holds. Start
 * works on static state (ShellConfig, GameLaunch, AssetBundleManager, LastStop), so starts must
 * run one after another, and LastStop must be printed before the next measurement overwrites it.
 */
using System.Diagnostics;
using System.Globalization;
using AssetBundles;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Templates;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// Timed harness of the boot, headless with unthrottled frames against the in-process content server:
/// (1) first frame to the script entry with nothing to download, on the sample game (content/) with its real script
/// environment: the environment's creation, the entry, and the return of the sample's main.start(); (2) a fresh install of 20 bundles of 2.5 MB against a
/// plain HttpClient loop fetching the same files one by one, measured side by side, with the frames the boot stepped;
/// (3) the peak working set of (2) over the working set before it, against the largest bundle plus 64 MB.
/// </summary>
internal static class BootHarness
{
    /// <summary>
    /// Counted rounds; the loops run one more and drop it. With an odd count the middle element of
    /// the sorted list is the true median.
    /// </summary>
    private const int Runs = 7;
    private const int DownloadBundles = 20;
    /// <summary>
    /// 52,428,800 / 20 = 2,621,440 bytes of payload per bundle, which is 2.5 MB in the
    /// 1,048,576-byte units printed below.
    /// </summary>
    private const int BundleBytes = 50 * 1024 * 1024 / DownloadBundles;

    /// <param name="args">"--content DIR" measures the start on that content folder instead of the sample game's.</param>
    public static int Run(string[] args)
    {
        Log.RemoveSink(Log.Console);
        // The option is recognised only as the first argument; otherwise the content folder is
        // searched for, and finding none ends the bench.
        string content = args is ["--content", var dir, ..] ? Path.GetFullPath(dir)
            : GameShell.Desktop.EmbeddedContentServer.FindContentFolder() ?? throw new InvalidOperationException("no content folder found; give one with --content DIR");
        var (entry, init, started, coldInit) = BootToEntry(content).GetAwaiter().GetResult();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"boot, nothing to download ({content}): first frame to {LastStop} median {entry.Median:F1} ms, best {entry.Best:F1} ms over {Runs} starts (target <= 200 ms)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  of which the script environment's creation (the first in each start, on the first frame) median {init.Median:F1} ms, best {init.Best:F1} ms (target <= 20 ms), {coldInit:F1} ms the first time in this process (its code not yet compiled); main.start() returned at median {started.Median:F1} ms"));
        var (boot, plain, durable, frames, peakExcess, largest) = Downloads().GetAwaiter().GetResult();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fresh install of {DownloadBundles} bundles, {DownloadBundles * (long)BundleBytes / 1048576.0:F0} MB: boot median {boot.Median:F0} ms, plain HttpClient loop median {plain.Median:F0} ms, ratio {boot.Median / plain.Median:F2} (target <= 1.30)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the same loop also writing each file durably (temporary file, flush to disk, rename): median {durable.Median:F0} ms, boot ratio to it {boot.Median / durable.Median:F2}"));
        // Median time over median frame count: 100 ms over 2000 frames would give 0.05 ms, printed
        // as 50 us, and 20 such frames cost 1 ms.
        double frameMs = boot.Median / frames.Median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  the boot stepped a median of {frames.Median:F0} frames ({frameMs * 1000:F0} us each); waiting one frame a bundle costs {DownloadBundles * frameMs:F2} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak working set over the start of the install: {peakExcess / 1048576.0:F1} MB; largest bundle {largest / 1048576.0:F1} MB; limit {(largest + (64L << 20)) / 1048576.0:F1} MB"));
        // Targets are printed, not enforced: the result is 0 once both measurements complete, and
        // a start that fails throws instead.
        return 0;
    }

    private readonly record struct Times(double Median, double Best)
    {
        /// <summary>
        /// Sorts the caller's list in place, so the order of the rounds is lost. Needs at least one
        /// sample; with seven, the median is index 3 and the best is index 0.
        /// </summary>
        public static Times Of(List<double> ms)
        {
            ms.Sort();
            return new Times(ms[ms.Count / 2], ms[0]);
        }
    }

    /// <summary>
    /// Uses the times the probe recorded and ignores the one Start returns, since the probe
    /// separates environment creation, entry and the return of the sample's start function.
    /// </summary>
    private static async Task<(Times Entry, Times Init, Times Started, double ColdInit)> BootToEntry(string content)
    {
        await using var site = await BootBenchSite.CreateFromAsync(content);
        var entry = new List<double>();
        var init = new List<double>();
        var started = new List<double>();
        double coldInit = 0;
        for (int i = 0; i < Runs + 1; i++)
        {
            site.ResetInstall();
            var scripts = new WindowedBootProbe(new LuaBootScripts());
            Start(site, scripts, out _, out _, out _);
            // Start also returns when an error is logged, so reaching this line does not prove the
            // entry was reached.
            if (!scripts.Entered) throw new InvalidOperationException("the boot stopped before the script entry: " + LastStop);
            // The first round pays for compiling the code; only its environment creation is kept,
            // as the cold figure.
            if (i == 0)
            {
                coldInit = scripts.InitMs;
                continue;
            }
            entry.Add(scripts.BootMs);
            init.Add(scripts.InitMs);
            started.Add(scripts.StartedMs);
        }
        return (Times.Of(entry), Times.Of(init), Times.Of(started), coldInit);
    }

    private static async Task<(Times Boot, Times Plain, Times Durable, Times Frames, long PeakExcess, long Largest)> Downloads()
    {
        // The boot opens 8 bundles itself, so 12 extra ones make up the 20.
        await using var site = await BootBenchSite.CreateAsync(DownloadBundles - BootBenchSite.BootBundles.Length, BundleBytes);
        string[] files = site.ChangedBundleFiles();
        long largest = files.Max(f => new FileInfo(Path.Combine(site.Served, f)).Length);
        using var http = new HttpClient();
        string folder = site.Server.ContentUrl("edit");
        var boot = new List<double>();
        var plain = new List<double>();
        var durable = new List<double>();
        var frames = new List<double>();
        long peakExcess = 0;
        string scratch = Path.Combine(site.Root, "scratch");
        Directory.CreateDirectory(scratch);
        for (int i = 0; i < Runs + 1; i++)
        {
            var watch = Stopwatch.StartNew();
            // One request at a time, each awaited before the next. Both loops and the boot run
            // within the same round, so a slow spell of the machine tends to touch all three.
            foreach (string file in files) _ = await http.GetByteArrayAsync(folder + file);
            double plainMs = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            foreach (string file in files) WriteDurably(Path.Combine(scratch, file), await http.GetByteArrayAsync(folder + file));
            double durableMs = watch.Elapsed.TotalMilliseconds;

            // Without an empty persistent folder, a later round would find the previous install
            // and have nothing to fetch.
            site.ResetInstall();
            double bootMs = Start(site, new EntryProbe(), out int fetched, out long excess, out long stepped, untilDownloaded: true);
            // Checked before the warm-up round is dropped, so every round must have fetched
            // exactly the changed bundles for its time to be comparable.
            if (fetched != files.Length) throw new InvalidOperationException($"the boot fetched {fetched} of {files.Length} bundles");
            if (i == 0) continue;
            plain.Add(plainMs);
            durable.Add(durableMs);
            boot.Add(bootMs);
            frames.Add(stepped);
            peakExcess = Math.Max(peakExcess, excess);
        }
        return (Times.Of(boot), Times.Of(plain), Times.Of(durable), Times.Of(frames), peakExcess, largest);
    }

    /// <summary>
    /// Flushes to disk under a temporary name and renames after the stream is closed, so the final
    /// name appears only with complete data. Overwriting is needed because each round writes the
    /// same names into the scratch folder.
    /// </summary>
    private static void WriteDurably(string path, byte[] data)
    {
        using (var stream = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write))
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
        }
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>One program start; milliseconds from the first frame to the script entry (or to the last install).</summary>
    private static double Start(BootBenchSite site, IBootScripts scripts, out int fetched, out long peakExcess, out long frames, bool untilDownloaded = false)
    {
        ShellConfig.Reset();
        ShellConfig.ContentBaseUrl = site.Server.BaseUrl;
        ShellConfig.GateUrl = site.Server.GateUrl;
        GameLaunch.appResVersion = 1;
        AssetBundleManager.ManifestBundleName = null;
        using var paths = AppPaths.UseScoped(new AppPaths(site.Persistent, site.Streaming));
        var settings = new Settings(Path.Combine(site.Persistent, Settings.FileName));
        using var scope = Settings.UseScoped(settings);
        GameLaunch.Scripts = scripts;
        using var world = new World(new ManualClock(1.0 / 1024));
        var doc = TemplateDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "launch.scene.json")), "launch");
        TemplateInstantiator.LoadScene(doc, registry: Registry.Value, world: world);
        // The download loops asked this same server for the same files; their requests must not
        // count towards this start.
        site.Server.Requests.Clear();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        // Taken after the scene is loaded and garbage collected, so the excess covers growth from
        // the first frame on.
        long before = process.WorkingSet64, peak = before;
        var watch = Stopwatch.StartNew();
        var launch = world.FindObjectOfType<GameLaunch>()!;
        using var log = Log.Capture();
        // Content that needs components not built yet stops at a later step with an error: the time runs up to there.
        Func<bool> done = untilDownloaded ? () => settings.GetString("resVer").Length > 0 : () => Entered(scripts) || log.Count(LogLevel.Error) > 0;
        // In download mode the loop ends when resVer is stored, which relies on the settings file
        // starting out absent; a logged error does not end it, only the 120 s limit does.
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("the boot did not finish within 120 s");
            world.Step();
            // Reading the working set costs time inside the measured span, so it is sampled on one
            // frame in 64; a last sample follows the loop.
            if (untilDownloaded && world.Time.FrameCount % 64 == 0)
            {
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
            }
        }
        // Time and frame count are read before the final sample and the teardown, whose extra step
        // must not be counted.
        double ms = watch.Elapsed.TotalMilliseconds;
        frames = world.Time.FrameCount;
        // Names the entry, or else the boot step with the last "GameStart:" log line, falling back
        // to the last line of any kind.
        LastStop = Entered(scripts) ? "script entry" : $"step {launch.BootStep} ({log.Lines.LastOrDefault(l => l.StartsWith("GameStart:", StringComparison.Ordinal)) ?? (log.Lines.Count > 0 ? log.Lines[^1] : "no log line")})";
        process.Refresh();
        peakExcess = Math.Max(peak, process.WorkingSet64) - before;
        fetched = site.Server.Requests.Matching("*.assetbundle").Count;
        world.DestroyAll();
        world.Step();
        GameLaunch.Scripts = null;
        return ms;
    }

    /// <summary>Where the last start ended.</summary>
    private static string LastStop { get; set; } = "";

    /// <summary>
    /// Knows just these two probe types; with any other implementation the entry counts as not
    /// reached, and the loop would run to an error or the time limit.
    /// </summary>
    private static bool Entered(IBootScripts scripts) => scripts is EntryProbe { Entered: true } or WindowedBootProbe { Entered: true };

    // The program's registry: the sample's templates (its data object, the lobby) name the shell's components.
    private static readonly Lazy<ComponentRegistry> Registry = new(() => GameShell.Desktop.DesktopScene.RegisterComponents(ComponentRegistry.Default));

    /// <summary>
    /// Creates no script environment, so the install is timed without script work.
    /// </summary>
    private sealed class EntryProbe : IBootScripts
    {
        public bool Entered { get; private set; }
        public void Attach(SceneObject launchObject) { }
        public void Init() { }
        public string AssetbundleName => "lua.assetbundle";
        public void EnterLuaGame() => Entered = true;
    }
}
