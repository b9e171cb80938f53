using Microsoft.AspNetCore.StaticFiles;

namespace GameShell.ContentServer.Content;

/// <summary>
/// Maps content URLs to files of one content build folder. A request path can never leave the folder;
/// symbolic links that the folder's owner put inside it are followed, as a static web server does.
/// </summary>
internal sealed class ContentFolder
{
    private static readonly FileExtensionContentTypeProvider KnownTypes = CreateTypes();
    private readonly string root;
    private readonly HashSet<string> platforms;

    public ContentFolder(string folder, IEnumerable<string> platforms)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"content folder not found: {full}");
        root = Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar;
        this.platforms = new HashSet<string>(platforms, StringComparer.Ordinal);
        foreach (var p in this.platforms)
        {
            if (!IsPlainName(p)) throw new ArgumentException($"platform name must be a plain folder name: \"{p}\"", nameof(platforms));
        }
    }

    public string Root => root;

    /// <summary>The file for <paramref name="relativePath"/> of <paramref name="platform"/>, or null when there is none or the path is not allowed.</summary>
    public FileInfo? Resolve(string platform, string? relativePath)
    {
        if (!platforms.Contains(platform) || !IsSafeRelativePath(relativePath)) return null;
        var platformFolder = root + platform;
        var baseFolder = Directory.Exists(platformFolder) ? platformFolder : root;
        var full = Path.GetFullPath(Path.Join(baseFolder, relativePath));
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
        var file = new FileInfo(full);
        return file.Exists ? file : null;
    }

    public static string ContentTypeOf(string fileName) =>
        KnownTypes.TryGetContentType(fileName, out var type) ? type : "application/octet-stream";

    /// <summary>Relative, forward-slash separated, no empty, "." or ".." segment, no backslash, colon or control character.</summary>
    internal static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || Path.IsPathRooted(path)) return false;
        foreach (var segment in path.Split('/'))
        {
            if (!IsPlainName(segment)) return false;
        }
        return true;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && !name.Any(c => c is '\\' or ':' || char.IsControl(c));

    private static FileExtensionContentTypeProvider CreateTypes()
    {
        var provider = new FileExtensionContentTypeProvider();
        provider.Mappings[".assetbundle"] = "application/octet-stream";
        provider.Mappings[".bytes"] = "application/octet-stream";
        provider.Mappings[".txt"] = "text/plain; charset=utf-8";
        provider.Mappings[".json"] = "application/json";
        provider.Mappings[".zip"] = "application/zip";
        return provider;
    }
}
