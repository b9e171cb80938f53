using System.Security.Cryptography;
using GameShell.Engine.Platform;

namespace AssetBundles;

/// <summary>
/// Keeps damaged downloads from breaking the game for good: a persistent bundle that fails to open, or whose bytes no
/// longer have the MD5 recorded at its install, is removed and its record cleared, so the shipped copy is used from
/// then on and the next start fetches the bundle again.
/// </summary>
public static class PersistentBundles
{
    /// <summary>Removes the persistent copy of <paramref name="fileName"/>, clears its record and the installed resource version, with one log line.</summary>
    public static void Drop(string fileName, string reason)
    {
        Log.Warning("PersistentBundles: dropped the damaged " + fileName + " (" + reason + "); the shipped copy is used and the next start fetches it again");
        GameUtility.SafeDeleteFile(AssetBundleUtility.GetPersistentDataPath(fileName));
        if (Settings.Current.GetString(fileName, "").Length > 0) Settings.Current.SetString(fileName, "");
        // The installed version no longer holds: without it the next version check queues what differs again.
        if (Settings.Current.GetString(ResVerKey, "").Length > 0) Settings.Current.SetString(ResVerKey, "");
    }

    private const string ResVerKey = "resVer";

    /// <summary>
    /// Checks, on a low-priority background thread, each persistent bundle that has a recorded MD5 against it; every
    /// mismatch is dropped on the main thread (through <paramref name="queue"/>). The records are read here, on the
    /// calling (main) thread.
    /// </summary>
    /// <returns>The check; it completes with the files found damaged once their drops are posted.</returns>
    public static Task<IReadOnlyList<string>> VerifyInBackground(MainThreadQueue queue)
    {
        ArgumentNullException.ThrowIfNull(queue);
        var recorded = RecordedBundles();
        var done = new TaskCompletionSource<IReadOnlyList<string>>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (recorded.Count == 0)
        {
            done.SetResult([]);
            return done.Task;
        }
        var thread = new Thread(() =>
        {
            try
            {
                var damaged = FindDamaged(recorded);
                foreach (var (file, reason) in damaged) queue.Post(() => DropIfStillRecorded(file, recorded[file], reason));
                done.SetResult(damaged.Select(d => d.File).ToList());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Persistent bundle check",
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>The persistent bundle files with a recorded MD5: file name → recorded text.</summary>
    private static Dictionary<string, string> RecordedBundles()
    {
        var recorded = new Dictionary<string, string>(StringComparer.Ordinal);
        string folder = AssetBundleUtility.GetPersistentDataPath("");
        if (!Directory.Exists(folder)) return recorded;
        foreach (string path in Directory.EnumerateFiles(folder))
        {
            string file = Path.GetFileName(path);
            if (file.EndsWith(".tmp", StringComparison.Ordinal)) continue;
            string record = Settings.Current.GetString(file, "");
            if (HotUpdateChecks.Md5TextOf(record) is not null) recorded[file] = record;
        }
        return recorded;
    }

    /// <summary>The files whose bytes do not have their recorded MD5, with why.</summary>
    internal static List<(string File, string Reason)> FindDamaged(IReadOnlyDictionary<string, string> recorded)
    {
        var damaged = new List<(string, string)>();
        foreach (var (file, record) in recorded)
        {
            string path = AssetBundleUtility.GetPersistentDataPath(file);
            string expected = HotUpdateChecks.Md5TextOf(record)!;
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
#pragma warning disable CA5351 // MD5 is what the install recorded; it detects damage, not tampering
                string actual = Convert.ToHexStringLower(MD5.HashData(stream));
#pragma warning restore CA5351
                if (!string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase))
                    damaged.Add((file, "its MD5 is " + actual + ", recorded " + expected.ToLowerInvariant()));
            }
            catch (FileNotFoundException)
            {
                // Removed meanwhile (a fall-back or a new install): nothing to check.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                damaged.Add((file, "it cannot be read: " + ex.Message));
            }
        }
        return damaged;
    }

    // A record changed while the check ran belongs to a newer install: that one is left alone.
    private static void DropIfStillRecorded(string file, string record, string reason)
    {
        if (Settings.Current.GetString(file, "") == record) Drop(file, reason);
    }
}
