/*
 * Builds a throwaway environment for the data tests, along with the archives they read. The
 * constructor redirects the application paths into a randomly named temp folder, captures the log,
 * then creates a world whose reported exceptions collect in Errors. A test puts archives below
 * StreamingBundles or PersistentBundles, starts a read, and calls StepUntil to drive frames by
 * hand until the result shows. Dispose undoes the set-up in reverse order and then removes the
 * folder.
 */
using System.IO.Compression;
using System.Text;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Tests.script.data;

/// <summary>One test's world on a manual clock with its own persistent and streaming folders and captured log.</summary>
internal sealed class DataHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gameshell-data-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable _paths;

    public DataHost()
    {
        _paths = AppPaths.UseScoped(new AppPaths(Path.Combine(_root, "persistent"), Path.Combine(_root, "streaming")));
        Log = GameShell.Engine.Platform.Log.Capture();
        World = new World(new ManualClock());
        World.ErrorReporter = (ex, _) => Errors.Add(ex);
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public List<Exception> Errors { get; } = new();

    public string StreamingBundles => Path.Combine(AppPaths.Current.StreamingAssetsPath, "AssetBundles");

    public string PersistentBundles => Path.Combine(AppPaths.Current.PersistentDataPath, "AssetBundles");

    public IReadOnlyList<string> ErrorLines => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Writes the archive as Data/design_data.zip below <paramref name="bundleFolder"/>.</summary>
    public static void PutArchive(string bundleFolder, byte[] archive)
    {
        string path = Path.Combine(bundleFolder, "Data", "design_data.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, archive);
    }

    /// <summary>Steps frames until the condition holds; file reads finish in the background, so a deadline bounds the wait.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("condition not met within 20 s");
            // Waits up to 20 ms for queued work, then steps whether or not any came, so a
            // condition that depends on frames alone still makes progress.
            SpinWait.SpinUntil(() => World.Queue.PendingCount > 0, TimeSpan.FromMilliseconds(20));
            World.Step();
        }
    }

    public void Step(int frames = 1) => World.Step(frames);

    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
            foreach (var (name, data) in entries)
            {
                // In Create mode a ZipArchive allows one open entry at a time, so each stream must
                // close before the next entry starts. A name ending in a slash with no data makes
                // a folder entry.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
        // The archive has to be disposed before this copy, because disposing writes the central
        // directory; leaveOpen keeps the buffer usable afterwards.
        return buffer.ToArray();
    }

    public static byte[] Zip(params (string Name, string Text)[] entries) =>
        Zip(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text))).ToArray());

    public static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Dispose();
        _paths.Dispose();
        // A test that wrote no archive may have no folder to delete; the
        // DirectoryNotFoundException this raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { /* a read may still hold a file; the temp folder is cleaned later */ }
    }
}
