/// <summary>
/// The downloaded bundles between their hand-off and their record, in list order: each is first installed in the
/// background (<see cref="BundleInstall"/>), then recorded as installed by a settings save that completes later.
/// The download loop looks here once a frame (main thread) while it fetches the next bundle.
/// </summary>
/// <remarks>
/// Bundles are recorded, and failures reported, strictly in list order, so what is on record is always the front of
/// the list, as when each bundle was installed before the next was fetched. Only <see cref="InstallingBytes"/> and
/// <see cref="HasRoomForBody"/> may be used off the main thread.
/// </remarks>
internal sealed class BundleInstallQueue
{
    private readonly List<Entry> _entries = [];
    private readonly Func<string, Task> _record;
    private long _installingBytes;

    /// <param name="maxInstallingBytes">The most body bytes unfinished installs may hold when another fetch starts.</param>
    /// <param name="record">Records one installed bundle file; the task completes once the record is saved.</param>
    public BundleInstallQueue(long maxInstallingBytes, Func<string, Task> record)
    {
        MaxInstallingBytes = maxInstallingBytes;
        _record = record;
    }

    public long MaxInstallingBytes { get; set; }

    /// <summary>Bundles handed over and not yet recorded.</summary>
    public int Count => _entries.Count;

    /// <summary>True when every bundle handed over has been installed and is being (or has been) recorded.</summary>
    public bool AllInstalled
    {
        get
        {
            foreach (var entry in _entries)
                if (entry.Record is null) return false;
            return true;
        }
    }

    /// <summary>Bytes of the bodies whose install has not ended.</summary>
    public long InstallingBytes => Interlocked.Read(ref _installingBytes);

    /// <summary>
    /// True when a body for <paramref name="target"/> may be fetched: the unfinished installs hold at most the bound,
    /// and none of them is writing that file (two installs of one file would share its temporary file).
    /// </summary>
    public bool HasRoomFor(string target)
    {
        foreach (var entry in _entries)
            if (!entry.Install.IsDone && string.Equals(entry.Install.Target, target, StringComparison.Ordinal)) return false;
        return InstallingBytes <= MaxInstallingBytes;
    }

    /// <summary>True when a body of <paramref name="length"/> bytes, not yet handed over, fits the bound beside the unfinished installs.</summary>
    public bool HasRoomForBody(long length) => InstallingBytes + length <= MaxInstallingBytes;

    /// <summary>Starts installing the body of <paramref name="file"/>, fetched after every bundle already here.</summary>
    public void Start(string file, byte[] body, string listValue, string target)
    {
        long length = body.Length;
        Interlocked.Add(ref _installingBytes, length);
        var install = BundleInstall.Start(body, listValue, target, () => Interlocked.Add(ref _installingBytes, -length));
        _entries.Add(new Entry(file, install));
    }

    /// <summary>
    /// One look: from the front, each install that ended well is recorded, and leaves once its record is saved; the
    /// look stops at the first install still running. An install that failed leaves at once and its failure is
    /// returned ("file: reason"); the look ends there.
    /// </summary>
    public string? Poll()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Record is null)
            {
                if (!entry.Install.IsDone) return null;
                if (entry.Install.Error is { } error)
                {
                    _entries.RemoveAt(i);
                    return entry.File + ": " + error;
                }
                entry.Record = _record(entry.File);
            }
            if (entry.Record.IsCompleted) _entries.RemoveAt(i--);
        }
        return null;
    }

    private sealed class Entry(string file, BundleInstall install)
    {
        public string File { get; } = file;
        public BundleInstall Install { get; } = install;
        public Task? Record { get; set; }
    }
}
