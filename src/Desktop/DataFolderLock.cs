namespace GameShell.Desktop;

/// <summary>
/// One program per persistent data folder: a lock file ("GameShell.lock") held open without sharing for the life of
/// the process, so a second program on the same folder finds it taken (two would break each other's downloads). Taking
/// it again in the same process succeeds; the operating system lets go when the process ends, however it ends.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "GameShell.lock";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);

    /// <summary>Takes the folder's lock; false when another process holds it.</summary>
    public static bool TryAcquire(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        lock (Gate)
        {
            if (Held.ContainsKey(path)) return true;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                Held[path] = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
    }
}
