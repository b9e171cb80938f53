namespace GameShell.ContentServer.Diagnostics;

/// <summary>
/// The last requests the server received, oldest first, bounded in count. An entry is added when a request
/// arrives and gets its status before the answer's headers leave, so a client that has seen the headers
/// always finds its request here.
/// </summary>
public sealed class RequestLog
{
    private readonly Lock gate = new();
    private readonly Queue<Record> records = new();
    private readonly int capacity;

    internal RequestLog(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "the request log must hold at least one entry");
        this.capacity = capacity;
    }

    public IReadOnlyList<RequestLogEntry> Snapshot()
    {
        lock (gate) return [.. records.Select(r => r.ToEntry())];
    }

    /// <summary>Entries whose path matches a pattern of the fault switch ("*" any run, "?" one character).</summary>
    public IReadOnlyList<RequestLogEntry> Matching(string pathPattern) =>
        [.. Snapshot().Where(e => Faults.FaultSwitch.GlobMatches(pathPattern, e.Path))];

    public void Clear()
    {
        lock (gate) records.Clear();
    }

    internal Record Begin(string method, string path, string query)
    {
        var record = new Record(method, path, query);
        lock (gate)
        {
            if (records.Count == capacity) records.Dequeue();
            records.Enqueue(record);
        }
        return record;
    }

    /// <summary>A request's entry while it is being answered; written by its own request only.</summary>
    internal sealed class Record(string method, string path, string query)
    {
        private volatile int status;
        private volatile string? fault;
        private volatile bool sealedStatus;

        public void SetStatus(int value)
        {
            if (!sealedStatus) status = value;
        }

        /// <summary>Fixes the status for an answer that bypasses the normal response (raw or none at all).</summary>
        public void SealStatus(int value)
        {
            status = value;
            sealedStatus = true;
        }

        public void SetFault(string value) => fault = value;

        public RequestLogEntry ToEntry() => new(method, path, query, status, fault);
    }
}
