using System.IO.Compression;
using System.Text;
using GameShell.Engine.Platform;

/// <summary>Extracts a zip file into the current working folder, for the scripts.</summary>
public static class ZipMgr
{
    private const int ChunkBytes = 2048;

    /// <summary>
    /// Writes every entry of <paramref name="file"/> below the current folder, its name printed as a line first. Entries
    /// with an absolute path or a ".." segment are skipped; the archive is refused past the entry and size bounds.
    /// </summary>
    public static void UnZip(string file) => UnZip(file, Directory.GetCurrentDirectory(), Console.Out);

    /// <summary>Does nothing: the design data is read by <see cref="DataMgr.UnZipExcelData"/>.</summary>
    public static void UnZipExcelData() { }

    internal static void UnZip(string file, string root, TextWriter output, long maxBytes = DesignData.MaxArchiveBytes, int maxEntries = DesignData.MaxEntries)
    {
        using var stream = File.OpenRead(file);
        using var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
        if (zip.Entries.Count > maxEntries)
        {
            Log.Error($"ZipMgr.UnZip: {file}: {zip.Entries.Count} entries, more than the limit of {maxEntries}; nothing extracted");
            return;
        }
        string top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        long total = 0;
        var chunk = new byte[ChunkBytes];
        foreach (var entry in zip.Entries)
        {
            output.WriteLine(entry.FullName);
            if (TargetOf(top, entry.FullName) is not { } target)
            {
                Log.Warning($"ZipMgr.UnZip: {file}: entry {entry.FullName} leaves the target folder; skipped");
                continue;
            }
            string name = entry.FullName.Replace('\\', '/');
            int slash = name.LastIndexOf('/');
            if (slash > 0) Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (slash == name.Length - 1) continue;
            using var source = entry.Open();
            using var sink = File.Create(target);
            int read;
            while ((read = source.Read(chunk)) > 0)
            {
                total += read;
                if (total > maxBytes)
                {
                    Log.Error($"ZipMgr.UnZip: {file}: unpacks beyond the limit of {maxBytes} bytes; stopped at entry {entry.FullName}");
                    return;
                }
                sink.Write(chunk, 0, read);
            }
        }
    }

    /// <summary>The entry's full path below <paramref name="top"/>, or null when it is absolute or climbs out.</summary>
    private static string? TargetOf(string top, string entryName)
    {
        string name = entryName.Replace('\\', '/');
        if (name.Length == 0 || name.StartsWith('/') || Path.IsPathRooted(name) || name.Contains(':')) return null;
        if (name.Split('/').Any(part => part == "..")) return null;
        string full = Path.GetFullPath(Path.Combine(top, name));
        return full.StartsWith(top + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
