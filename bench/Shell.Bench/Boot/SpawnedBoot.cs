using System.Diagnostics;
using System.Globalization;
using GameShell.Engine.Platform;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// A build of the program started as a player starts it: the process is spawned and its output read as it comes, and
/// the start is timed from the spawn to the line the program writes after its first frame and to the script entry's.
/// </summary>
internal sealed class SpawnedBoot
{
    private const string FirstFrameLine = "GameShell.Desktop: first frame";
    private const string EntryLine = "LuaMgr: entering the game scripts";

    private readonly string _file;
    private readonly string[] _prefix;

    private SpawnedBoot(string label, string folder, string file, string[] prefix, long? folderBytes)
    {
        Label = label;
        Folder = folder;
        _file = file;
        _prefix = prefix;
        FolderBytes = folderBytes;
    }

    public string Label { get; }

    /// <summary>The folder the program runs from (its shipped copy is replaced by the bench site's).</summary>
    public string Folder { get; }

    /// <summary>Size of the folder a player gets; null for the normal build, which needs an installed runtime.</summary>
    public long? FolderBytes { get; }

    /// <param name="EntryMs">Null when the build ran its frames without reaching the script entry (<paramref name="Failure"/> says why).</param>
    internal sealed record Result(double FirstFrameMs, double? EntryMs, string? Failure);

    /// <summary>The normal build beside this bench, started through the dotnet host as <c>dotnet run</c> starts it.</summary>
    public static SpawnedBoot NormalBuild()
    {
        return new("normal build (dotnet GameShell.Desktop.dll)", AppContext.BaseDirectory, DotnetHost,
            [Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll")], null);
    }

    /// <summary>
    /// <c>dotnet run</c> of the program's project, as a developer starts it: the CLI first, then the build in the
    /// project's output folder, whose shipped copy the bench replaces (and removes after, so the next start builds it).
    /// </summary>
    public static SpawnedBoot DotnetRun()
    {
        string project = Path.GetDirectoryName(FindUp("src/Desktop/GameShell.Desktop.csproj"))!;
        string output = Path.Combine(project, "bin", "Release", "net10.0");
        if (!File.Exists(Path.Combine(output, "GameShell.Desktop.dll"))) throw new FileNotFoundException($"dotnet run: build {project} in Release first");
        return new("dotnet run", output, DotnetHost, ["run", "-c", "Release", "--no-build", "--project", project, "--"], null) { OwnsShippedCopy = false };
    }

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";

    /// <summary>The folder's shipped copy of the content.</summary>
    private string ShippedFolder => Path.Combine(Folder, AppPaths.StreamingAssetsFolderName, "AssetBundles");

    /// <summary>False when the folder is a developer's output: its shipped copy is removed after the bench.</summary>
    public bool OwnsShippedCopy { get; private init; } = true;

    /// <summary>Removes the shipped copy the bench put into a folder it does not own.</summary>
    public void Unship()
    {
        if (OwnsShippedCopy) return;
        if (Directory.Exists(ShippedFolder)) Directory.Delete(ShippedFolder, recursive: true);
    }

    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException($"{relative} not found above {Directory.GetCurrentDirectory()} (run the bench from the repository)");
    }

    /// <summary>A published build, copied into <paramref name="scratch"/> so the bench never changes the folder it was given.</summary>
    public static SpawnedBoot Published(string label, string folder, string scratch)
    {
        folder = Path.GetFullPath(folder);
        string program = Path.Combine(folder, OperatingSystem.IsWindows() ? "GameShell.Desktop.exe" : "GameShell.Desktop");
        if (!File.Exists(program)) throw new FileNotFoundException($"{label}: no program at {program} (give the folder dotnet publish wrote)");
        long bytes = new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        string copy = Path.Combine(scratch, "programs", label);
        CopyFolder(folder, copy);
        return new(label, copy, Path.Combine(copy, Path.GetFileName(program)), [], bytes);
    }

    /// <summary>Puts the site's shipped build in place of the program's own, so a start has nothing to download.</summary>
    public void Ship(BootBenchSite site)
    {
        if (Directory.Exists(ShippedFolder)) Directory.Delete(ShippedFolder, recursive: true);
        CopyFolder(Path.Combine(site.Streaming, "AssetBundles"), ShippedFolder);
    }

    /// <summary>One start; stopped with SIGTERM (it ends after the current frame) once the script entry is reached.</summary>
    public Result Start(IEnumerable<string> programArgs, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(_file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Folder };
        foreach (string a in _prefix.Concat(programArgs)) start.ArgumentList.Add(a);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        double first = 0, entry = 0;
        using var entered = new ManualResetEventSlim();
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            double now = clock.Elapsed.TotalMilliseconds;
            output.Enqueue(line);
            if (first == 0 && line.Contains(FirstFrameLine, StringComparison.Ordinal)) first = now;
            if (entry == 0 && line.Contains(EntryLine, StringComparison.Ordinal))
            {
                entry = now;
                entered.Set();
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) output.Enqueue(line); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Until the script entry, or the end of a build that never reaches it (it runs its frames and exits).
        while (!entered.Wait(20) && !process.HasExited && clock.Elapsed < timeout) { }
        if (entered.IsSet && !process.HasExited) Terminate(process.Id);
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.WaitForExit();
        bool reached = entered.IsSet;
        if (first == 0 || process.ExitCode != 0)
            throw new InvalidOperationException($"{Label}: the start failed (exit code {process.ExitCode}):\n{string.Join('\n', output)}");
        if (!reached) return new Result(first, null, output.FirstOrDefault(l => l.Contains("[ERROR]", StringComparison.Ordinal)) ?? "no script entry and no error line");
        return new Result(first, entry, null);
    }

    private static void Terminate(int pid)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    private static void CopyFolder(string source, string target)
    {
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        foreach (string dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(source, dir)));
        Directory.CreateDirectory(target);
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(target, Path.GetRelativePath(source, file)));
        // File.Copy keeps the mode bits, so a copied program stays executable.
    }
}
