using GameShell.Engine.Platform;

/// <summary>
/// The bundles of one update, from queued to recorded (<see cref="DownloadState"/>). Fetches run one at a time in list
/// order, each streaming its body to a temporary file beside its target while hashing it, and each beginning the moment
/// the one before has its body; a verified body is put in place in the background (<see cref="BundleInstall"/>) while
/// the next is fetched, and recorded once in place. Records follow list order, so what is on record is always a front
/// part of the list. The first failure stops everything: later fetches are aborted, earlier installs finish and are
/// recorded, and then <see cref="Failure"/> tells the earliest failure.
/// </summary>
/// <remarks>Main thread only: <see cref="Poll"/> once a frame.</remarks>
internal sealed class DownloadPipeline
{
    private readonly List<Item> _items = [];
    // Fetches stopped by a failure whose transfers have not ended yet; their temporary files go once they have.
    private readonly List<Item> _aborted = [];
    private readonly Func<WebRequestOptions> _options;
    private readonly Func<string, Task> _record;
    private Item? _current;
    private bool _stopping;

    /// <param name="options">Limits of one fetch; the pipeline sets where the body goes and when the fetch may start.</param>
    /// <param name="record">Records one installed bundle file; the task completes once the record is saved.</param>
    public DownloadPipeline(Func<WebRequestOptions> options, Func<string, Task> record)
    {
        _options = options;
        _record = record;
    }

    /// <summary>Called on the main thread when a bundle's body has arrived and verified, before it is put in place.</summary>
    public Action<Item>? Fetched { get; set; }

    public IReadOnlyList<Item> Items => _items;

    /// <summary>The bundle being fetched, or the last one whose fetch ended; null before the first fetch.</summary>
    public Item? Current => _current;

    /// <summary>True when every bundle is recorded.</summary>
    public bool IsFinished => !_stopping && _items.TrueForAll(i => i.State == DownloadState.Recorded);

    /// <summary>True once a failure has stopped the pipeline and nothing of it runs any more.</summary>
    public bool Stopped
    {
        get
        {
            if (!_stopping || _aborted.Count > 0) return false;
            for (int i = 0; i < _items.Count; i++)
                if (!Settled(i)) return false;
            return true;
        }
    }

    /// <summary>The earliest failure in list order, once <see cref="Stopped"/>.</summary>
    public Item? Failure => Stopped ? _items.Find(i => i.State == DownloadState.Failed) : null;

    /// <summary>Queues a bundle; <paramref name="target"/> must already be checked to lie in the bundle folder.</summary>
    public void Add(string file, string url, string listedMd5, string target) =>
        _items.Add(new Item(file, url, listedMd5, target, null, true));

    /// <summary>Queues a bundle that cannot be fetched: the pipeline stops with <paramref name="reason"/> when its turn comes.</summary>
    public void AddRefused(string file, string reason, bool alert) => _items.Add(new Item(file, "", "", "", reason, alert));

    /// <summary>
    /// One look at every bundle. Only the first fetch in list order is looked at (a follow-up may end before it has
    /// been seen to), so fetches end in list order, at most one per look, and each shows for a frame.
    /// </summary>
    public void Poll()
    {
        bool fetchSeen = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.State == DownloadState.Fetching && !fetchSeen)
            {
                fetchSeen = true;
                PollFetch(i, item);
            }
            else if (item.State == DownloadState.Installing) PollInstall(i, item);
        }
        while (!_stopping && StartNextFetch()) { }
        if (_stopping) SweepAborted();
    }

    // An aborted fetch may have had its whole body already: its file is removed here, whatever the transfer did.
    private void SweepAborted()
    {
        for (int i = _aborted.Count - 1; i >= 0; i--)
        {
            var item = _aborted[i];
            if (!item.AbortedRequest!.Settled.IsCompleted) continue;
            BundleInstall.TryDelete(item.Temp);
            _aborted.RemoveAt(i);
        }
    }

    // The fetch in flight and at most one follow-up, set to begin the moment the first one's body has arrived.
    // True when one was started.
    private bool StartNextFetch()
    {
        Item? fetching = null;
        int count = 0;
        foreach (var item in _items)
            if (item.State == DownloadState.Fetching) { fetching ??= item; count++; }
        if (count >= 2) return false;
        var next = _items.Find(i => i.State == DownloadState.Queued);
        if (next is null) return false;
        if (next.Refusal is not null)
        {
            if (fetching is null) Fail(next, next.Refusal, next.Alert);
            return false;
        }
        // Two fetches or installs of one file would share its temporary file.
        if (_items.Exists(i => i != next && i.Target == next.Target && (i.State == DownloadState.Fetching || i.State == DownloadState.Installing && !i.Install!.IsDone)))
            return false;
        var options = _options();
        options.BodyFile = next.Temp;
        options.StartWhen = fetching?.Request!.Ended;
        next.Request = WebRequest.Get(next.Url, options);
        next.State = DownloadState.Fetching;
        if (fetching is null) _current = next;
        return true;
    }

    // True when the fetch has ended.
    private bool PollFetch(int index, Item item)
    {
        var request = item.Request!;
        if (!request.IsDone) return false;
        if (request.Error == WebRequest.NotStartedError)
        {
            // The fetch before it failed, so it never began.
            item.Request = null;
            item.State = DownloadState.Queued;
            return true;
        }
        if (request.Error is { } error)
        {
            Fail(item, error, alert: true);
            return true;
        }
        string expected = HotUpdateChecks.Md5TextOf(item.ListedMd5)!;
        if (!string.Equals(request.BodyMd5, expected, StringComparison.OrdinalIgnoreCase))
        {
            BundleInstall.TryDelete(item.Temp);
            Fail(item, $"{item.File}: MD5 mismatch: expected {expected.ToLowerInvariant()}, received {request.BodyMd5} ({request.BytesReceived} bytes)", alert: true);
            return true;
        }
        if (_items.Take(index).Any(i => i.State == DownloadState.Failed))
        {
            // Behind a failure nothing more goes in place.
            BundleInstall.TryDelete(item.Temp);
            item.State = DownloadState.Queued;
            return true;
        }
        _current = _items.Find(i => i != item && i.State == DownloadState.Fetching) ?? item;
        Fetched?.Invoke(item);
        item.Install = BundleInstall.Start(item.Temp, item.Target);
        item.State = DownloadState.Installing;
        return true;
    }

    private void PollInstall(int index, Item item)
    {
        if (item.Record is null)
        {
            if (!item.Install!.IsDone) return;
            if (item.Install.Error is { } error)
            {
                Fail(item, item.File + ": " + error, alert: true);
                return;
            }
            for (int i = 0; i < index; i++)
                if (_items[i].State != DownloadState.Recorded && _items[i].Record is null) return;
            item.Record = _record(item.File);
        }
        if (!item.Record.IsCompleted) return;
        if (item.Record.IsCompletedSuccessfully) item.State = DownloadState.Recorded;
        else Fail(item, item.File + ": its MD5 could not be recorded: " + item.Record.Exception?.GetBaseException().Message, alert: true);
    }

    private void Fail(Item item, string reason, bool alert)
    {
        item.State = DownloadState.Failed;
        item.Failure = reason;
        item.Alert = alert;
        _current = item;
        _stopping = true;
        // What comes after the failure stops; what came before it finishes and is recorded.
        foreach (var other in _items.Skip(_items.IndexOf(item) + 1))
        {
            if (other.State != DownloadState.Fetching) continue;
            other.Request!.Abort();
            other.AbortedRequest = other.Request;
            _aborted.Add(other);
            other.State = DownloadState.Queued;
        }
    }

    // Nothing of it runs or is still to come: an install behind an earlier failure that has ended waits for a record it never gets.
    private bool Settled(int index)
    {
        var item = _items[index];
        if (item.State == DownloadState.Fetching) return false;
        if (item.State != DownloadState.Installing) return true;
        if (item.Record is not null) return item.Record.IsCompleted;
        return item.Install!.IsDone && _items.Take(index).Any(i => i.State == DownloadState.Failed);
    }

    /// <summary>One bundle of the update.</summary>
    public sealed class Item
    {
        internal Item(string file, string url, string listedMd5, string target, string? refusal, bool alert)
        {
            File = file;
            Url = url;
            ListedMd5 = listedMd5;
            Target = target;
            Refusal = refusal;
            Alert = alert;
        }

        public string File { get; }
        public string Url { get; }
        public string ListedMd5 { get; }
        public string Target { get; }

        /// <summary>Where the body streams before it is put in place, beside its target.</summary>
        public string Temp => Target + ".tmp";

        public DownloadState State { get; internal set; }

        /// <summary>Its fetch, once begun.</summary>
        public WebRequest? Request { get; internal set; }

        /// <summary>Why it failed; null unless <see cref="State"/> is <see cref="DownloadState.Failed"/>.</summary>
        public string? Failure { get; internal set; }

        /// <summary>The failure goes on the banner (true) or only to the log.</summary>
        public bool Alert { get; internal set; }

        internal string? Refusal { get; }
        internal BundleInstall? Install { get; set; }
        internal WebRequest? AbortedRequest { get; set; }
        internal Task? Record { get; set; }
    }
}
