using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameShell.TestSupport;

/// <summary>One request as the loopback server read it: method, path (with query), headers and body.</summary>
public sealed record HttpTestRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? ContentType => Headers.GetValueOrDefault("Content-Type");

    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server bound to 127.0.0.1 port 0, so the system picks a free port as it binds (no port is chosen
/// first and bound later). Each connection's request is read and handed to the handler with the raw stream, so a test
/// can answer, stall or hang exactly as it needs; handlers end when the server is disposed. One request per connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpTestRequest, Stream, CancellationToken, Task> _handler;
    private readonly Task _accepting;
    private int _open;

    public LoopbackHttpServer(Func<HttpTestRequest, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = AcceptLoopAsync();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string Url(string path) => BaseUrl + path;

    /// <summary>Answers with a body of known length and closes the connection.</summary>
    public static async Task RespondAsync(Stream stream, int status, byte[] body, CancellationToken token, string? contentType = null)
    {
        string type = contentType is null ? "" : $"Content-Type: {contentType}\r\n";
        string head = $"HTTP/1.1 {status} Status\r\n{type}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    public static Task RespondAsync(Stream stream, int status, string text, CancellationToken token) =>
        RespondAsync(stream, status, Encoding.UTF8.GetBytes(text), token);

    /// <summary>Writes a chunked response without a length, one chunk per piece.</summary>
    public static async Task RespondChunkedAsync(Stream stream, IEnumerable<byte[]> pieces, CancellationToken token)
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
        foreach (byte[] piece in pieces)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"{piece.Length:X}\r\n"), token);
            await stream.WriteAsync(piece, token);
            await stream.WriteAsync("\r\n"u8.ToArray(), token);
            await stream.FlushAsync(token);
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Handlers see the cancellation; wait (bounded) for the accept loop, not for handlers that ignore it.
        _accepting.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
        {
            // stopped
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        Interlocked.Increment(ref _open);
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream, _stop.Token);
                if (request is not null) await _handler(request, stream, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // the client went away or the server stopped
            }
            finally
            {
                Interlocked.Decrement(ref _open);
            }
        }
    }

    private static async Task<HttpTestRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token) == 0) return null;
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        byte[] body = [];
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out int length) && length > 0)
        {
            body = new byte[length];
            await stream.ReadExactlyAsync(body, token);
        }
        return new HttpTestRequest(requestLine[0], requestLine.Length > 1 ? requestLine[1] : "", headers, body);
    }
}
