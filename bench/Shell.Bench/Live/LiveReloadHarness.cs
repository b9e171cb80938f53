/*
 * Times how long a one-file script edit takes to show in the running program and sets it against
 * the shortest time to expect. Run copies the sample content into a temporary folder, starts the
 * program on that copy as a child process and waits for its startup line. EditAndWait then
 * rewrites the lobby script and finds the moments of rebuild and reload in the log lines that
 * Child queues from the process. Floor runs last, building the same content inside the harness.
 * The exit code is 0 only when the median edit takes at most 1000 ms.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using GameShell.Bundler;

namespace GameShell.Shell.Bench.Live;

/// <summary>
/// Edit-to-visible for a one-file change of the sample game under --watch: the real program runs as a child (in a
/// window when a display is present), the harness edits the lobby's script and times until the program logs that it
/// reloaded it; the frame that reloads also draws the change, so one frame is added. Side by side: the floor, the
/// watcher's debounce plus a warm build of the same content done by the harness itself plus one frame.
/// </summary>
internal static class LiveReloadHarness
{
    /// <summary>
    /// One frame at 60 Hz, about 16.7 ms, added to the measured times and to the floor alike.
    /// </summary>
    private const double FrameMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        // The pattern matches only when --edits is the first argument and has a value; otherwise 6
        // edits are counted.
        int edits = args is ["--edits", var n, ..] ? int.Parse(n, CultureInfo.InvariantCulture) : 6;
        string root = Directory.CreateTempSubdirectory("gameshell-live-bench-").FullName;
        try
        {
            string content = CopySample(Path.Combine(root, "content"));
            using var child = StartProgram(content, Path.Combine(root, "data"));
            try
            {
                // Edits begin only after startup has finished, so boot work does not enter the
                // first timing.
                child.WaitFor("[game] main.start done", TimeSpan.FromSeconds(120));
                var times = new List<double>();
                var rebuilds = new List<double>();
                // The loop makes one edit more than asked: with 6 it makes seven, and edit 0 is
                // printed but kept out of the medians.
                for (int i = 0; i <= edits; i++)
                {
                    var (visible, rebuilt) = EditAndWait(child, content, i);
                    if (i > 0) { times.Add(visible); rebuilds.Add(rebuilt); }
                    else Console.WriteLine($"first edit (cold rebuild): {visible:F0} ms to visible, rebuild {rebuilt:F0} ms");
                }
                double floor = Floor(content, Path.Combine(root, "floor"));
                Console.WriteLine();
                Console.WriteLine("| | median | worst |");
                Console.WriteLine("|---|---:|---:|");
                Console.WriteLine($"| edit to visible, one-file change of ui/lobby.lua ({edits} edits) | {Median(times):F0} ms | {times.Max():F0} ms |");
                Console.WriteLine($"| of which the watcher's rebuild | {Median(rebuilds):F0} ms | {rebuilds.Max():F0} ms |");
                Console.WriteLine($"| floor: debounce {ContentWatcherDebounceMs} ms + a warm build of the same content + one frame | {floor:F0} ms | |");
                Console.WriteLine($"ratio to the floor: {Median(times) / floor:F2}; target: at most 1000 ms");
                return Median(times) <= 1000 ? 0 : 1;
            }
            finally
            {
                // The child has to be gone before the outer finally deletes the folder, since its
                // content and data folders lie inside it.
                child.Stop();
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { /* the system cleans its temp folder */ }
        }
    }

    /// <summary>
    /// Used only for the floor and its label; it does not set the child's debounce, so it has to
    /// follow the watcher's value.
    /// </summary>
    private const int ContentWatcherDebounceMs = 80;

    private static (double VisibleMs, double RebuildMs) EditAndWait(Child child, string content, int i)
    {
        string lobby = Path.Combine(content, "AssetsPackage", "Lua", "ui", "lobby.lua");
        string text = File.ReadAllText(lobby);
        // The optional group also matches the prefix left by the previous edit, so prefixes are
        // replaced, not stacked: "Edit 0: Resource version " becomes "Edit 1: Resource version ".
        // The new number makes the file differ on each edit.
        string edited = System.Text.RegularExpressions.Regex.Replace(text, "\"(Edit \\d+: )?Resource version \"", $"\"Edit {i}: Resource version \"");
        // Drops lines from earlier edits; a leftover rebuild line would otherwise end the wait
        // below at once.
        child.Clear();
        var watch = Stopwatch.StartNew();
        File.WriteAllText(lobby, edited);
        string rebuilt = child.WaitFor("ContentWatcher: rebuilt in ", TimeSpan.FromSeconds(30));
        // WaitFor discards the lines it passes over, so these two waits rely on the rebuild being
        // logged before the reload.
        child.WaitFor("ScriptReloader: reloaded ui.lobby", TimeSpan.FromSeconds(30));
        double visible = watch.Elapsed.TotalMilliseconds + FrameMs;
        // 11 is the length of "rebuilt in "; the text from there to the next space is the number,
        // so "rebuilt in 42 ms" gives 42.
        double rebuild = double.Parse(rebuilt[(rebuilt.IndexOf("rebuilt in ", StringComparison.Ordinal) + 11)..].Split(' ')[0], CultureInfo.InvariantCulture);
        // Both values are already taken, so the pause adds to neither; output that arrives during
        // it is dropped by the next Clear.
        Thread.Sleep(500);
        return (visible, rebuild);
    }

    /// <summary>The debounce plus the median of three warm builds of the same content into a folder of the harness, plus one frame.</summary>
    private static double Floor(string content, string output)
    {
        var times = new List<double>();
        // The first of the four builds fills the output folder and is not counted; the other three
        // are warm. Versions run from 2 to 5, so no two builds share one.
        for (int i = 0; i < 4; i++)
        {
            var watch = Stopwatch.StartNew();
            ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = output, ResourceVersion = 2 + i });
            if (i > 0) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return ContentWatcherDebounceMs + Median(times) + FrameMs;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // An even count averages the two middle values: 10, 20, 30, 40 gives 25. The list must not
        // be empty.
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string CopySample(string to)
    {
        string repo = AppContext.BaseDirectory;
        // Walks up from the program's folder to the nearest one holding the solution file; if
        // there is none, the start folder is used.
        for (var dir = new DirectoryInfo(repo); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameShell.slnx"))) { repo = dir.FullName; break; }
        string sample = Path.Combine(repo, "content");
        // Work happens on a copy, so the edits never touch the repository's own lobby script.
        foreach (string input in new[] { "AssetsPackage", "Tables", "Versions" }) CopyTree(Path.Combine(sample, input), Path.Combine(to, input));
        foreach (string file in new[] { "package.json", "contentgen.json" }) File.Copy(Path.Combine(sample, file), Path.Combine(to, file));
        return to;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static Child StartProgram(string content, string data)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll"));
        foreach (string a in new[] { "--watch", "--content", content, "--data-dir", data }) start.ArgumentList.Add(a);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) start.ArgumentList.Add("--headless");
        return new Child(Process.Start(start)!);
    }

    /// <summary>The program's output lines as they arrive.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the output callbacks on other threads and emptied by the harness thread. It
        /// has no bound, so the callbacks never wait for the harness.
        /// </summary>
        private readonly BlockingCollection<string> _lines = new();

        public Child(Process process)
        {
            _process = process;
            // A null Data marks the end of the stream and is not queued.
            process.OutputDataReceived += (_, e) => { if (e.Data is { } line) _lines.Add(line); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) _lines.Add(line); };
            // Both redirected streams must be read all the time, or a full pipe would block the
            // child. The handlers are attached first so that no line is missed.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public void Clear()
        {
            while (_lines.TryTake(out _)) { }
        }

        /// <summary>
        /// Takes lines in order until one contains the text and returns that line; the others are
        /// used up, and those marked [ERROR] are echoed. Each take waits at most 50 ms, so an exit
        /// of the program or the deadline is noticed even when nothing is logged.
        /// </summary>
        public string WaitFor(string text, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < deadline)
            {
                if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(50)))
                {
                    if (line.Contains(text, StringComparison.Ordinal)) return line;
                    if (line.Contains("[ERROR]", StringComparison.Ordinal)) Console.WriteLine("program: " + line);
                }
                if (_process.HasExited) throw new InvalidOperationException("the program exited with " + _process.ExitCode);
            }
            throw new TimeoutException("the program did not log \"" + text + "\" in time");
        }

        public void Stop()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        public void Dispose() => _process.Dispose();
    }
}
