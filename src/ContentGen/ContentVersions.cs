namespace GameShell.ContentGen;

/// <summary>
/// Content versions kept in one content folder: the folder itself is version 1, and "Versions/N/" holds the files that
/// version N changes (same layout: "AssetsPackage/...", "Tables/...", "package.json"). Version N is the base with the
/// overlays 2 to N laid over it in order; an overlay replaces or adds files, it cannot remove one.
/// </summary>
public static class ContentVersions
{
    public const string VersionsFolder = "Versions";
    private const string Marker = ".contentgen-composed";
    private static readonly string[] Inputs = ["AssetsPackage", "Tables", "package.json"];

    /// <summary>The highest version the content folder holds (1 when it has no overlays).</summary>
    public static int Latest(string contentDir)
    {
        int latest = 1;
        while (Directory.Exists(OverlayOf(contentDir, latest + 1))) latest++;
        return latest;
    }

    /// <summary>
    /// Writes version <paramref name="version"/> of <paramref name="contentDir"/> into <paramref name="outputDir"/> as a
    /// plain content folder the Bundler builds; generated files are brought up to date first.
    /// </summary>
    /// <exception cref="ArgumentException">The version does not exist, or the output folder is unsafe to fill.</exception>
    public static string Compose(string contentDir, int version, string outputDir)
    {
        if (version < 1 || version > Latest(contentDir))
            throw new ArgumentException($"content {contentDir} has versions 1 to {Latest(contentDir)}, not {version}", nameof(version));
        string output = Path.GetFullPath(outputDir), content = Path.GetFullPath(contentDir);
        if (output == content || output.StartsWith(content + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || content.StartsWith(output + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"output folder {outputDir} overlaps the content folder {contentDir}", nameof(outputDir));
        ContentGenerator.EnsureGenerated(contentDir);
        Prepare(output);
        CopyInputs(content, output);
        for (int v = 2; v <= version; v++) CopyInputs(OverlayOf(content, v), output);
        File.WriteAllText(Path.Combine(output, Marker), $"version {version} of {content}\n");
        return output;
    }

    private static string OverlayOf(string contentDir, int version) => Path.Combine(contentDir, VersionsFolder, version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Empties a folder this class wrote before; refuses any other non-empty folder.</summary>
    private static void Prepare(string output)
    {
        if (Directory.Exists(output) && Directory.EnumerateFileSystemEntries(output).Any())
        {
            if (!File.Exists(Path.Combine(output, Marker)))
                throw new ArgumentException($"output folder {output} is not empty and was not written by {nameof(ContentVersions)}; refusing to clear it", nameof(output));
            Directory.Delete(output, recursive: true);
        }
        Directory.CreateDirectory(output);
    }

    private static void CopyInputs(string from, string to)
    {
        foreach (string input in Inputs)
        {
            string source = Path.Combine(from, input);
            if (File.Exists(source)) File.Copy(source, Path.Combine(to, input), overwrite: true);
            else if (Directory.Exists(source)) CopyTree(source, Path.Combine(to, input));
        }
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            if (entry.Name.StartsWith('.')) continue; // hidden files are not content (the Bundler skips them too)
            string target = Path.Combine(to, entry.Name);
            if (entry is DirectoryInfo dir) CopyTree(dir.FullName, target);
            else File.Copy(entry.FullName, target, overwrite: true);
        }
    }
}
