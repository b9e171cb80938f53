using System.Text;
using AssetBundles;

namespace GameShell.Tests.resources;

/// <summary>
/// Transfers driven by the test: a local file (plain path or file:// URL) or a registered remote URL is read when the
/// transfer starts and is done at once, unless the test holds it; a held transfer finishes when released.
/// </summary>
internal sealed class FakeTransport
{
    private readonly List<Fetch> _held = new();

    /// <summary>Every URL a requester started, in order.</summary>
    public List<string> Started { get; } = new();

    public Dictionary<string, byte[]> Remote { get; } = new(StringComparer.Ordinal);

    /// <summary>The latest transfer of each URL.</summary>
    public Dictionary<string, Fetch> Fetches { get; } = new(StringComparer.Ordinal);

    /// <summary>URLs ending in one of these are held until <see cref="Release"/>.</summary>
    public HashSet<string> Hold { get; } = new(StringComparer.Ordinal);

    /// <summary>When true, a requester's transfer cannot be created at all.</summary>
    public bool FailCreation { get; set; }

    public IResourceFetch? Open(string url)
    {
        if (FailCreation) return null;
        Started.Add(url);
        var fetch = new Fetch(url, Read(url));
        Fetches[url] = fetch;
        if (Hold.Any(url.EndsWith)) _held.Add(fetch);
        else fetch.Finish();
        return fetch;
    }

    /// <summary>Finishes the held transfers whose URL ends with <paramref name="suffix"/>.</summary>
    public void Release(string suffix)
    {
        Hold.Remove(suffix);
        foreach (var fetch in _held.Where(f => f.Url.EndsWith(suffix, StringComparison.Ordinal)).ToList())
        {
            fetch.Finish();
            _held.Remove(fetch);
        }
    }

    public int StartedEndingWith(string suffix) => Started.Count(u => u.EndsWith(suffix, StringComparison.Ordinal));

    private (byte[]? Bytes, string? Error) Read(string url)
    {
        if (url.StartsWith("http", StringComparison.Ordinal))
            return Remote.TryGetValue(url, out var body) ? (body, null) : (Encoding.UTF8.GetBytes("not found"), "HTTP 404");
        string path = url.StartsWith("file://", StringComparison.Ordinal) ? new Uri(url).LocalPath : url;
        return File.Exists(path) ? (File.ReadAllBytes(path), null) : (null, "file not found: " + path);
    }

    internal sealed class Fetch(string url, (byte[]? Bytes, string? Error) result) : IResourceFetch
    {
        private bool _done;

        public string Url => url;

        public bool IsDone => _done;

        // The engine's transfer reports "no error" as empty text.
        public string? Error => _done ? result.Error ?? "" : "";

        public float Progress { get; set; }

        public byte[]? Bytes => _done ? result.Bytes : null;

        public string? Text => Bytes is null ? null : Encoding.UTF8.GetString(Bytes);

        public void Finish() => _done = true;

        public void Dispose() { }
    }
}
