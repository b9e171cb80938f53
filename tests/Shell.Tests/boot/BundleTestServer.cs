namespace GameShell.Tests.boot;

/// <summary>
/// A loopback content server for the download loop's tests: serves bundle bodies from its table, holds the answer
/// for a bundle until the test releases it, and records each bundle request as it arrives (running a probe then).
/// </summary>
internal sealed class BundleTestServer : IDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly Dictionary<string, TaskCompletionSource> _held = new(StringComparer.Ordinal);
    private readonly List<string> _arrived = [];

    public BundleTestServer() => _server = new LoopbackHttpServer(AnswerAsync);

    public string BaseUrl => _server.BaseUrl;

    /// <summary>Bundle file name to the body served for it (status 200); a missing name answers 404.</summary>
    public Dictionary<string, byte[]> Bodies { get; } = new(StringComparer.Ordinal);

    /// <summary>Runs on the server's thread when a bundle request arrives, before it is answered.</summary>
    public Action<string>? OnArrival { get; set; }

    /// <summary>Bundle files requested so far, in order of arrival.</summary>
    public IReadOnlyList<string> Arrived
    {
        get { lock (_arrived) return [.. _arrived]; }
    }

    /// <summary>The answer for <paramref name="file"/> waits until <see cref="Release"/>.</summary>
    public void Hold(string file)
    {
        lock (_held) _held[file] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release(string file)
    {
        lock (_held) _held[file].TrySetResult();
    }

    /// <summary>Waits (real time, bounded) until <paramref name="file"/> has been requested.</summary>
    public void WaitForArrival(string file, double seconds = 10) =>
        Eventually.True(() => Arrived.Contains(file), file + " was requested (arrived: " + string.Join(", ", Arrived) + ")", seconds);

    private async Task AnswerAsync(HttpTestRequest request, Stream stream, CancellationToken token)
    {
        string file = Path.GetFileName(request.Path.Split('?')[0]);
        OnArrival?.Invoke(file);
        lock (_arrived) _arrived.Add(file);
        Task? held;
        lock (_held) held = _held.TryGetValue(file, out var gate) ? gate.Task : null;
        if (held is not null) await held.WaitAsync(token);
        byte[]? body;
        lock (Bodies) body = Bodies.GetValueOrDefault(file);
        await LoopbackHttpServer.RespondAsync(stream, body is null ? 404 : 200, body ?? "<html>404</html>"u8.ToArray(), token);
    }

    public void Dispose()
    {
        lock (_held)
            foreach (var gate in _held.Values) gate.TrySetResult();
        _server.Dispose();
    }
}
