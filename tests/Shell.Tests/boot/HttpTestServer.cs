namespace GameShell.Tests.boot;

/// <summary>A loopback HTTP server for the HTTP service's tests: answers by path and records what it received.</summary>
internal sealed class HttpTestServer : IDisposable
{
    private readonly LoopbackHttpServer _server;

    public HttpTestServer() => _server = new LoopbackHttpServer(AnswerAsync);

    public int Port => _server.Port;

    public string Url(string path) => _server.Url(path);

    /// <summary>Requests received: method, path, content type and body text.</summary>
    public List<(string Method, string Path, string? ContentType, string Body)> Received { get; } = [];

    private async Task AnswerAsync(HttpTestRequest request, Stream stream, CancellationToken token)
    {
        string path = request.Path.Split('?')[0];
        lock (Received) Received.Add((request.Method, path, request.ContentType, request.BodyText));
        switch (path)
        {
            case "/missing":
                await LoopbackHttpServer.RespondAsync(stream, 404, "<html><body>404 Not Found</body></html>", token);
                break;
            case "/big":
                await LoopbackHttpServer.RespondAsync(stream, 200, new string('x', 64 * 1024), token);
                break;
            case "/silent":
                // Headers, then nothing: the client's stall timer has to end it.
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray(), token);
                await stream.FlushAsync(token);
                await Task.Delay(TimeSpan.FromSeconds(30), token);
                break;
            default:
                await LoopbackHttpServer.RespondAsync(stream, 200, "ok:" + path, token);
                break;
        }
    }

    public void Dispose() => _server.Dispose();
}
