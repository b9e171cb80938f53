using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameShell.Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with an ephemeral port. Each connection's request line is read and
/// handed to the handler with the raw stream, so a test can answer, stall or hang exactly as it needs.
/// Hanging handlers end when the server is disposed.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> _handler;

    public RawHttpServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static async Task RespondAsync(Stream stream, int status, byte[] body, CancellationToken token)
    {
        string head = $"HTTP/1.1 {status} Status\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.WriteAsync(body, token);
    }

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
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // stopped
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPathAsync(stream, _stop.Token);
                await _handler(path, stream, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException)
            {
                // the client went away or the server stopped
            }
        }
    }

    private static async Task<string> ReadRequestPathAsync(Stream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, token) == 0) break;
            head.Append((char)one[0]);
        }
        string[] requestLine = head.ToString().Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "";
    }
}
