using System.Globalization;
using System.Text;
using GameShell.Engine.Platform;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// Timed harness of the program's windowed start with nothing to download: each start is a fresh process drawing at
/// 60 fps in a window (under Xvfb in CI) against the in-process content server; the time from the boot's first frame to
/// the script entry is set against the frame-bound floor, the frames the step table needs (<see cref="WindowedBootFloor"/>)
/// times 1/60 s.
/// </summary>
internal static class WindowedBootHarness
{
    private const int DefaultRuns = 7;
    private const int FloorStarts = 5;
    private const double Target = 1.2;
    private const double FirstFrameTargetMs = 150;

    // The boot needs well under a hundred frames; the rest is margin for a slow machine.
    private const int FramesPerStart = 240;

    /// <param name="args">
    /// "--content DIR" starts on that content folder instead of a generated one; "--runs N" sets the number of starts;
    /// "--program LABEL=DIR" (repeatable) adds a published build (the folder dotnet publish wrote) to the starts timed
    /// from the process spawn, beside the normal build; "--dotnet-run" adds <c>dotnet run</c> of the program's project.
    /// </param>
    public static int Run(string[] args)
    {
        if (args is [WindowedBootChild.Option, .. var programArgs]) return WindowedBootChild.Run(programArgs);
        if (args is [WindowFloorChild.Option]) return WindowFloorChild.Run();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("boot-window opens windows: DISPLAY is not set (run it under xvfb-run -a)");
            return 1;
        }
        string? content = Option(args, "--content") is { } dir ? Path.GetFullPath(dir) : null;
        int runs = Option(args, "--runs") is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : DefaultRuns;
        var programs = new List<(string Label, string Folder)>();
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--program")
                programs.Add(args[i + 1].Split('=', 2) is [var label, var folder] ? (label, folder) : (Path.GetFileName(Path.GetFullPath(args[i + 1]).TrimEnd('/')), args[i + 1]));
        Log.RemoveSink(Log.Console);
        return Measure(content, runs, programs, args.Contains("--dotnet-run")).GetAwaiter().GetResult();
    }

    private sealed class Finally(Action action) : IDisposable
    {
        public void Dispose() => action();
    }

    private static async Task<int> Measure(string? content, int runs, List<(string Label, string Folder)> programs, bool dotnetRun)
    {
        string scratch = Directory.CreateTempSubdirectory("gameshell-boot-window-").FullName;
        try
        {
            await using var site = await BootBenchSite.CreateFromAsync(content ?? WriteContent(Path.Combine(scratch, "content")));
            var builds = new List<SpawnedBoot> { SpawnedBoot.NormalBuild() };
            if (dotnetRun) builds.Add(SpawnedBoot.DotnetRun());
            builds.AddRange(programs.Select(p => SpawnedBoot.Published(p.Label, p.Folder, scratch)));
            // The normal build's folder is this bench's own, where the in-process starts find their shipped copy too.
            foreach (var build in builds) build.Ship(site);
            using var unship = new Finally(() => builds.ForEach(b => b.Unship()));
            // The fewest over a few starts: the first one in this process also pays for loading and compiling the code.
            string launchScene = Path.Combine(AppContext.BaseDirectory, "Content", "launch.scene.json");
            long floorFrames = Enumerable.Range(0, FloorStarts).Min(_ => WindowedBootFloor.Frames(site, launchScene));
            string data = Path.Combine(scratch, "data");
            var starts = Starts(site, data, runs, keepData: false);
            var returning = Starts(site, data, runs, keepData: true);
            Report(content, floorFrames, starts);
            ReportReturning(floorFrames, returning);
            var windowOnly = new List<double>();
            var spawned = SpawnedStarts(site, builds, Path.Combine(scratch, "spawned-data"), runs, windowOnly);
            ReportSpawned(floorFrames, spawned, windowOnly);
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// <paramref name="runs"/> measured starts after one that warms the disk cache and the runtime's files; each on an
    /// empty data folder, or (<paramref name="keepData"/>) on the folder the start before left, as a returning player's.
    /// </summary>
    private static List<WindowedBootChild.Result> Starts(BootBenchSite site, string data, int runs, bool keepData)
    {
        var starts = new List<WindowedBootChild.Result>();
        for (int i = 0; i < runs + 1; i++)
        {
            if ((i == 0 || !keepData) && Directory.Exists(data)) Directory.Delete(data, recursive: true);
            site.Server.Requests.Clear();
            var result = WindowedBootChild.Start(ProgramArgs(site, data), TimeSpan.FromMinutes(2));
            CheckNothingDownloaded(site, "a start");
            if (i > 0) starts.Add(result);
        }
        return starts;
    }

    /// <summary>
    /// <paramref name="runs"/> rounds after a warming one; each round starts every build once, in turn, so that the
    /// machine's load falls on all of them alike. Every start is on an empty data folder with nothing to download. Each
    /// round also times, into <paramref name="windowOnly"/>, a process that only opens the window (the window system's part).
    /// </summary>
    private static Dictionary<SpawnedBoot, List<SpawnedBoot.Result>> SpawnedStarts(BootBenchSite site, List<SpawnedBoot> builds, string data, int runs, List<double> windowOnly)
    {
        var results = builds.ToDictionary(b => b, _ => new List<SpawnedBoot.Result>());
        for (int round = 0; round < runs + 1; round++)
        {
            double window = WindowFloorChild.Start(TimeSpan.FromMinutes(1));
            if (round > 0) windowOnly.Add(window);
            foreach (var build in builds)
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                site.Server.Requests.Clear();
                var result = build.Start(ProgramArgs(site, data), TimeSpan.FromMinutes(2));
                CheckNothingDownloaded(site, build.Label + ": a start");
                if (round > 0) results[build].Add(result);
            }
        }
        return results;
    }

    /// <summary>The program's command line for one timed start against the site, on the data folder.</summary>
    private static string[] ProgramArgs(BootBenchSite site, string data) =>
        ["--frames", FramesPerStart.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
         "--ContentServerUrl=" + site.Server.BaseUrl, "--VersionGateUrl=" + site.Server.GateUrl];

    /// <summary>The starts are timed with nothing to download: a bundle fetched means the shipped copy is stale.</summary>
    private static void CheckNothingDownloaded(BootBenchSite site, string start)
    {
        if (site.Server.Requests.Matching("*.assetbundle").Count > 0)
            throw new InvalidOperationException(start + " downloaded bundles; the shipped copy differs from the served build");
    }

    private static void ReportSpawned(long floorFrames, Dictionary<SpawnedBoot, List<SpawnedBoot.Result>> results, List<double> windowOnly)
    {
        double floorMs = floorFrames * WindowedBootFloor.FrameSeconds * 1000;
        Console.WriteLine(Invariant($"from the process spawn, each start a fresh process on an empty data folder, nothing to download (targets: first frame <= {FirstFrameTargetMs} ms; script entry <= {Target:F1} x (first frame + the {floorMs:F0} ms floor)):"));
        Console.WriteLine("  | build | spawn -> first frame (median, best) | spawn -> script entry (median, best) | entry target | folder |");
        Console.WriteLine("  |---|---|---|---|---|");
        foreach (var (build, starts) in results)
        {
            double first = Median(starts.Select(s => s.FirstFrameMs));
            double entryTarget = Target * (first + floorMs);
            string folder = build.FolderBytes is { } bytes ? Invariant($"{bytes / 1048576.0:F0} MB") : "needs the .NET runtime";
            var entered = starts.Where(s => s.EntryMs is not null).Select(s => s.EntryMs!.Value).ToList();
            string entry = entered.Count == starts.Count
                ? Invariant($"{Median(entered):F0} ms, {entered.Min():F0} ms | {entryTarget:F0} ms{(Median(entered) <= entryTarget ? "" : " (over)")}")
                : $"not reached ({starts.First(s => s.Failure is not null).Failure}) | -";
            Console.WriteLine(Invariant($"  | {build.Label} | {first:F0} ms, {starts.Min(s => s.FirstFrameMs):F0} ms{(first <= FirstFrameTargetMs ? "" : " (over)")} | {entry} | {folder} |"));
        }
        Console.WriteLine(Invariant($"  the window system's part, which no build can go under: raylib opening the window and presenting one cleared frame in a process that does nothing else, timed inside it, median {Median(windowOnly):F0} ms, best {windowOnly.Min():F0} ms"));
    }

    private static void ReportReturning(long floorFrames, List<WindowedBootChild.Result> starts)
    {
        double floorMs = floorFrames * WindowedBootFloor.FrameSeconds * 1000;
        double boot = Median(starts.Select(s => s.BootMs)), frames = Median(starts.Select(s => (double)s.Frames));
        Console.WriteLine(Invariant($"  a returning player's start (the data folder, with its JIT profile, kept from the start before): median {boot:F0} ms over {frames:F0} frames, ratio {boot / floorMs:F2}, the first frame {Median(starts.Select(s => s.FirstFrameMs)):F0} ms"));
    }

    private static void Report(string? content, long floorFrames, List<WindowedBootChild.Result> starts)
    {
        double floorMs = floorFrames * WindowedBootFloor.FrameSeconds * 1000;
        double boot = Median(starts.Select(s => s.BootMs)), frames = Median(starts.Select(s => (double)s.Frames));
        double first = Median(starts.Select(s => s.FirstFrameMs)), init = Median(starts.Select(s => s.InitMs));
        double afterFirst = Median(starts.Select(s => s.BootMs - s.FirstFrameMs));
        double afterFirstFloor = (floorFrames - 1) * WindowedBootFloor.FrameSeconds * 1000;
        Console.WriteLine(Invariant($"windowed boot, nothing to download ({content ?? "generated content"}), {starts.Count} starts, each a fresh process:"));
        Console.WriteLine(Invariant($"  first frame to script entry: median {boot:F0} ms over {frames:F0} frames (best {starts.Min(s => s.BootMs):F0} ms)"));
        Console.WriteLine(Invariant($"  frame-bound floor: {floorFrames} frames the step table needs x {WindowedBootFloor.FrameSeconds * 1000:F2} ms = {floorMs:F0} ms"));
        Console.WriteLine(Invariant($"  ratio {boot / floorMs:F2} (target <= {Target:F2})"));
        Console.WriteLine(Invariant($"  the first frame: median {first:F0} ms, of which the script environment's Init (taking over the one prepared while the window opened) {init:F0} ms"));
        Console.WriteLine(Invariant($"  from the second frame on: median {afterFirst:F0} ms against {afterFirstFloor:F0} ms for {floorFrames - 1} frames, ratio {afterFirst / afterFirstFloor:F2}"));
    }

    /// <summary>A small content folder with every bundle the boot opens and a script entry that returns at once.</summary>
    private static string WriteContent(string folder)
    {
        Put(folder, "package.json", """{ "packageName": "Test", "appVersion": "1.3" }""");
        Put(folder, "AssetsPackage/Lua/main.lua", "main = {}\nfunction main.start() end\n");
        Put(folder, "AssetsPackage/Data/dataobj.prefab", """{ "root": { "name": "dataobj", "components": [] } }""");
        foreach (string name in new[] { "UI", "SpriteAtlas", "Sound", "Role", "Effect", "Map" })
            Put(folder, $"AssetsPackage/{name}/{name.ToLowerInvariant()}.txt", name);
        return folder;
    }

    private static void Put(string folder, string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
