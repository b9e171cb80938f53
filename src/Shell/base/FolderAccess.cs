using GameShell.Engine.Platform;

/// <summary>
/// Where the file helpers, path helpers and requesters that scripts reach may go: anywhere inside the persistent data
/// folder (read and write) and the shipped content folder (read only), judged on the full path, so ".." and absolute
/// names cannot leave them. Relative names are taken from the persistent data folder.
/// </summary>
public static class FolderAccess
{
    /// <summary>The full path of a file or folder that may be read.</summary>
    /// <exception cref="UnauthorizedAccessException">The path lies outside both folders.</exception>
    public static string Readable(string path)
    {
        string full = FullPath(path, AppPaths.Current);
        if (IsReadable(full)) return full;
        throw new UnauthorizedAccessException($"'{path}' is outside the game's data and content folders");
    }

    /// <summary>Whether a full path lies inside the folders that may be read.</summary>
    public static bool IsReadable(string fullPath)
    {
        var paths = AppPaths.Current;
        return IsInside(fullPath, paths.PersistentDataPath) || IsInside(fullPath, paths.StreamingAssetsPath);
    }

    /// <summary>The full path of a file or folder that may be written, created or deleted.</summary>
    /// <exception cref="UnauthorizedAccessException">The path lies outside the persistent data folder.</exception>
    public static string Writable(string path)
    {
        var paths = AppPaths.Current;
        string full = FullPath(path, paths);
        if (IsInside(full, paths.PersistentDataPath)) return full;
        throw new UnauthorizedAccessException($"'{path}' is outside the game's data folder");
    }

    /// <summary>
    /// Why a URL may not be fetched, or null when it may: http(s) goes anywhere, file:// URLs and plain paths only
    /// to readable files, any other scheme nowhere.
    /// </summary>
    public static string? RefusalOfUrl(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return null;
        string path = url;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile) return $"'{url}' is not a file URL";
            path = uri.LocalPath;
        }
        else if (url.Length > 2 && url.IndexOf("://", StringComparison.Ordinal) is > 0 and var colon && url[..colon].All(char.IsAsciiLetterOrDigit))
        {
            return $"'{url}' is neither an http(s) nor a file URL";
        }
        if (path.Length == 0) return "no URL";
        try
        {
            // The web request reads a plain relative path from the working folder: judge the same file.
            Readable(Path.GetFullPath(path));
            return null;
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>Whether <paramref name="fullPath"/> is <paramref name="folder"/> or lies below it.</summary>
    public static bool IsInside(string fullPath, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return fullPath.Equals(root, StringComparison.Ordinal)
            || (fullPath.Length > root.Length && fullPath.StartsWith(root, StringComparison.Ordinal) && fullPath[root.Length] == Path.DirectorySeparatorChar);
    }

    private static string FullPath(string path, AppPaths paths)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0')) throw new UnauthorizedAccessException($"'{path.Replace('\0', '?')}' is not a file name");
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path, paths.PersistentDataPath));
    }
}
