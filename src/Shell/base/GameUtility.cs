using System.Text;
using GameShell.Engine.Platform;

/// <summary>
/// Stateless file and path helpers for the boot, the manifest cache and the scripts. The "Safe" family never
/// lets a file-system failure escape: it logs one error line and reports failure through its result. Every helper
/// that touches the file system stays inside the game's folders (<see cref="FolderAccess"/>): scripts reach them all.
/// </summary>
public static class GameUtility
{
    public const string AssetsFolderName = "Assets";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public static string FormatToEnginePath(string path) => path.Replace('\\', '/');

    public static string FormatToSysFilePath(string path) => path.Replace('/', '\\');

    /// <summary>"Assets" + the part after the data folder, or null for a path outside it.</summary>
    public static string? FullPathToAssetPath(string full_path)
    {
        string path = FormatToEnginePath(full_path);
        string dataPath = FormatToEnginePath(AppPaths.Current.DataPath);
        if (!path.StartsWith(dataPath, StringComparison.Ordinal)) return null;
        return AssetsFolderName + path.Replace(dataPath, "", StringComparison.Ordinal);
    }

    /// <summary>The extension of the last path component with its dot, in lower case; empty when there is none.</summary>
    public static string GetFileExtension(string path) => (Path.GetExtension(path) ?? "").ToLowerInvariant();

    public static string[]? GetSpecifyFilesInFolder(string path, string[]? extensions, bool exclude)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string[] files = Directory.GetFiles(FolderAccess.Readable(path), "*.*", SearchOption.AllDirectories);
        if (extensions is null) return files;
        return Array.FindAll(files, f => Array.IndexOf(extensions, GetFileExtension(f)) >= 0 != exclude);
    }

    public static string[]? GetSpecifyFilesInFolder(string path, string pattern)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return Directory.GetFiles(FolderAccess.Readable(path), pattern, SearchOption.AllDirectories);
    }

    public static string[]? GetAllFilesInFolder(string path) => GetSpecifyFilesInFolder(path, null, false);

    public static string[] GetAllDirsInFolder(string path) => Directory.GetDirectories(FolderAccess.Readable(path), "*", SearchOption.AllDirectories);

    public static void CheckFileAndCreateDirWhenNeeded(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return;
        string? folder = Path.GetDirectoryName(FolderAccess.Writable(filePath));
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    public static void CheckDirAndCreateWhenNeeded(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath)) return;
        folderPath = FolderAccess.Writable(folderPath);
        if (!Directory.Exists(folderPath)) Directory.CreateDirectory(folderPath);
    }

    public static bool SafeWriteAllBytes(string outFile, byte[] outBytes) =>
        SafeWrite(outFile, "SafeWriteAllBytes", stream => stream.Write(outBytes));

    /// <summary>Each line followed by a line break, UTF-8 without a byte-order mark.</summary>
    public static bool SafeWriteAllLines(string outFile, string[] outLines) =>
        SafeWrite(outFile, "SafeWriteAllLines", stream =>
        {
            using var writer = new StreamWriter(stream, Utf8NoBom, leaveOpen: true);
            foreach (string line in outLines) writer.WriteLine(line);
        });

    /// <summary>UTF-8 without a byte-order mark.</summary>
    public static bool SafeWriteAllText(string outFile, string text) =>
        SafeWrite(outFile, "SafeWriteAllText", stream => stream.Write(Utf8NoBom.GetBytes(text)));

    public static byte[]? SafeReadAllBytes(string inFile) => SafeRead(inFile, "SafeReadAllBytes", File.ReadAllBytes);

    public static string[]? SafeReadAllLines(string inFile) => SafeRead(inFile, "SafeReadAllLines", File.ReadAllLines);

    public static string? SafeReadAllText(string inFile) => SafeRead(inFile, "SafeReadAllText", File.ReadAllText);

    /// <summary>
    /// Deletes the folder and everything in it, clearing read-only flags on the way. A link to a folder is
    /// removed as a link: what it points to is left alone.
    /// </summary>
    public static void DeleteDirectory(string dirPath) => DeleteTree(FolderAccess.Writable(dirPath));

    private static void DeleteTree(string dirPath)
    {
        foreach (string file in Directory.GetFiles(dirPath))
        {
            ResetAttributes(file);
            File.Delete(file);
        }
        foreach (string dir in Directory.GetDirectories(dirPath))
        {
            if (new DirectoryInfo(dir).LinkTarget is not null) Directory.Delete(dir);
            else DeleteTree(dir);
        }
        Directory.Delete(dirPath);
    }

    public static bool SafeClearDir(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath)) return true;
        return Attempt(() =>
        {
            string folder = FolderAccess.Writable(folderPath);
            if (Directory.Exists(folder)) DeleteTree(folder);
            Directory.CreateDirectory(folder);
            return true;
        }, err => $"SafeClearDir failed! path = {folderPath} with err = {err}");
    }

    public static bool SafeDeleteDir(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath)) return true;
        return Attempt(() =>
        {
            string folder = FolderAccess.Writable(folderPath);
            if (Directory.Exists(folder)) DeleteTree(folder);
            return true;
        }, err => $"SafeDeleteDir failed! path = {folderPath} with err: {err}");
    }

    public static bool SafeDeleteFile(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return true;
        return Attempt(() =>
        {
            string file = FolderAccess.Writable(filePath);
            if (!File.Exists(file)) return true;
            ResetAttributes(file);
            File.Delete(file);
            return true;
        }, err => $"SafeDeleteFile failed! path = {filePath} with err: {err}");
    }

    /// <summary>Moves the file; true without doing anything when the source is missing; the target must not exist.</summary>
    public static bool SafeRenameFile(string sourceFileName, string destFileName)
    {
        if (string.IsNullOrEmpty(sourceFileName)) return false;
        return Attempt(() =>
        {
            string source = FolderAccess.Writable(sourceFileName);
            string target = FolderAccess.Writable(destFileName);
            if (!File.Exists(source)) return true;
            ResetAttributes(source);
            File.Move(source, target);
            return true;
        }, err => $"SafeRenameFile failed! path = {sourceFileName} with err: {err}");
    }

    public static bool SafeCopyFile(string fromFile, string toFile)
    {
        if (string.IsNullOrEmpty(fromFile)) return false;
        return Attempt(() =>
        {
            string source = FolderAccess.Readable(fromFile);
            string target = FolderAccess.Writable(toFile);
            if (!File.Exists(source)) return false;
            CheckFileAndCreateDirWhenNeeded(target);
            if (File.Exists(target)) ResetAttributes(target);
            File.Copy(source, target, overwrite: true);
            return true;
        }, err => $"SafeCopyFile failed! formFile = {fromFile}, toFile = {toFile}, with err = {err}");
    }

    // Runs one safe operation: a failure is logged once, message only, and reported as false.
    private static bool Attempt(Func<bool> operation, Func<string, string> errorLine)
    {
        try
        {
            return operation();
        }
        catch (Exception ex)
        {
            Log.Error(errorLine(ex.Message));
            return false;
        }
    }

    // The new content goes to a temporary file beside the target and is renamed over it, so a failure or crash
    // mid-write leaves the previous file whole (a downloaded bundle is never half written).
    private static bool SafeWrite(string outFile, string operation, Action<FileStream> write)
    {
        if (string.IsNullOrEmpty(outFile)) return false;
        string target;
        try
        {
            target = FolderAccess.Writable(outFile);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"{operation} failed! path = {outFile} with err = {ex.Message}");
            return false;
        }
        string temp = target + ".tmp";
        try
        {
            CheckFileAndCreateDirWhenNeeded(target);
            if (File.Exists(target)) ResetAttributes(target);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception ex)
        {
            TryDelete(temp);
            Log.Error($"{operation} failed! path = {outFile} with err = {ex.Message}");
            return false;
        }
    }

    private static T? SafeRead<T>(string inFile, string operation, Func<string, T> read) where T : class
    {
        if (string.IsNullOrEmpty(inFile)) return null;
        try
        {
            string file = FolderAccess.Readable(inFile);
            if (!File.Exists(file)) return null;
            ResetAttributes(file);
            return read(file);
        }
        catch (Exception ex)
        {
            Log.Error($"{operation} failed! path = {inFile} with err = {ex.Message}");
            return null;
        }
    }

    // Clears read-only and similar flags so the operation can replace or remove the file. Best effort: a file
    // that may be read but not changed (shipped content owned by another user) must still be readable.
    private static void ResetAttributes(string path)
    {
        try
        {
            if ((File.GetAttributes(path) & ~FileAttributes.Normal & ~FileAttributes.Archive) != 0)
                File.SetAttributes(path, FileAttributes.Normal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The operation itself reports the failure if the flags really were in the way.
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { /* a later write overwrites it */ }
    }
}
