namespace GameShell.Bundler;

/// <summary>
/// Writes a build into its folder: each file through a temporary file and a rename, "build_info.json" last so an
/// interrupted build reads as stale, then removes files that an earlier build listed and this one no longer makes.
/// </summary>
internal static class OutputWriter
{
    public static void Write(string outputDirectory, IReadOnlyDictionary<string, byte[]> files, BuildInfo info)
    {
        var previous = BuildInfo.TryRead(outputDirectory);
        try
        {
            Directory.CreateDirectory(outputDirectory);
            foreach (var (relative, data) in files) WriteFile(outputDirectory, relative, data);
            WriteFile(outputDirectory, OutputLayout.BuildInfo, info.ToJson());
            foreach (var stale in previous?.Files ?? [])
            {
                if (info.Files.Contains(stale) || !OutputLayout.IsSafeRelativePath(stale)) continue;
                File.Delete(Path.Combine(outputDirectory, stale));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"cannot write the output folder {outputDirectory} ({ex.Message})", inner: ex);
        }
    }

    private static void WriteFile(string outputDirectory, string relative, byte[] data)
    {
        string path = Path.Combine(outputDirectory, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A unique name, so two builds into one folder never write the same temporary file.
        string temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        File.WriteAllBytes(temporary, data);
        File.Move(temporary, path, overwrite: true);
    }
}
