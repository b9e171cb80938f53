using System.IO.Compression;
using System.Text;
using System.Text.Unicode;

namespace GameShell.Bundler;

/// <summary>
/// "Data/design_data.zip": one deflated entry per file below "Tables/", named by its relative path with "/" separators,
/// holding the file's bytes (UTF-8 text). Entries are sorted and carry a fixed time stamp, so equal tables give equal bytes.
/// </summary>
internal static class DesignDataArchive
{
    public const string FileName = "Data/design_data.zip";
    private static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The archive's bytes, or null when the content has no "Tables" folder.</summary>
    public static byte[]? Build(string contentDirectory, out int tableCount)
    {
        tableCount = 0;
        string root = Path.Combine(contentDirectory, "Tables");
        if (!Directory.Exists(root)) return null;
        var tables = ListTables(new DirectoryInfo(root), "").ToList();
        tableCount = tables.Count;

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            foreach (var (entryName, file) in tables)
            {
                string display = "Tables/" + entryName;
                var data = AssetPreparer.ReadFile(file.FullName, display);
                if (!Utf8.IsValid(data)) throw new ContentBuildException("a table must be UTF-8 text", display);
                var entry = zip.CreateEntry(entryName, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedTime;
                entry.ExternalAttributes = 0;
                using var stream = entry.Open();
                stream.Write(data);
            }
        }
        return buffer.ToArray();
    }

    private static IEnumerable<(string EntryName, FileInfo File)> ListTables(DirectoryInfo folder, string prefix)
    {
        foreach (var entry in ContentScanner.Sorted(folder.EnumerateFileSystemInfos()))
        {
            if (ContentScanner.IsHidden(entry)) continue;
            if (entry is DirectoryInfo sub)
            {
                foreach (var table in ListTables(sub, prefix + sub.Name + "/")) yield return table;
            }
            else yield return (prefix + entry.Name, (FileInfo)entry);
        }
    }
}
