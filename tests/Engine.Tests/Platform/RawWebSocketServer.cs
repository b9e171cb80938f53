/*
 * Runs a loopback WebSocket server whose behaviour each test supplies as a handler. The
 * constructor starts listening and launches the accept loop, which hands each client to its own
 * unawaited task. That task does TLS if a certificate was given, reads the request head up to the
 * blank line and calls the handler with the raw stream. A handler that wants a working socket
 * passes both to the static handshake method. Dispose cancels the token shared by the loop and the
 * handlers, and failures of a connection are collected in a locked list.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace GameShell.Engine.Tests.Platform;

/// <summary>
/// A WebSocket server on 127.0.0.1 with an ephemeral port whose handler gets each connection's raw stream and
/// request head, so a test can answer the handshake properly (<see cref="AcceptAsync"/>), break it, or write
/// frames by hand. With a certificate it speaks TLS first.
/// </summary>
internal sealed class RawWebSocketServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Stream, string, CancellationToken, Task> _handler;
    private readonly X509Certificate2? _certificate;

    public RawWebSocketServer(Func<Stream, string, CancellationToken, Task> handler, X509Certificate2? certificate = null)
    {
        _handler = handler;
        _certificate = certificate;
        _listener.Start();
        // Port 0 asked the system for a free port, so the real number is known only after Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last, since a client may connect at once and needs the handler and certificate
        // fields set.
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    public Uri Url => new($"{(_certificate is null ? "ws" : "wss")}://127.0.0.1:{Port}/websocket");

    /// <summary>Exceptions of handlers, for tests that want to see the server side failed as expected.</summary>
    public List<Exception> Errors { get; } = [];

    /// <summary>Answers the opening handshake and wraps the stream as the server end.</summary>
    public static async Task<WebSocket> AcceptAsync(Stream stream, string head, CancellationToken token)
    {
        // Header names are matched without regard to case, and the key is what follows the colon,
        // trimmed. A head without this header makes First throw.
        string key = head.Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))["Sec-WebSocket-Key:".Length..].Trim();
#pragma warning disable CA5350 // the WebSocket handshake is defined over SHA-1
        // The protocol fixes this suffix; the client computes the same hash from its own key and
        // refuses the connection if the two differ.
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
#pragma warning restore CA5350
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), token);
        // IsServer sets the masking rules for the server end. A zero interval turns keep-alive
        // off, so the socket sends no frames on its own.
        return WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
    }

    /// <summary>A self-signed certificate for 127.0.0.1 that no client trusts.</summary>
    public static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The address must be in the certificate for it to match the URL's host; what is left for
        // a client to reject is the untrusted issuer.
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and reloading yields a certificate with its private key that outlives the two
        // objects disposed here. The caller owns it.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null);
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept and head reads, and handlers that honour their token.
        // Dispose does not wait for them.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a stalled handler does not keep further clients from being
                // accepted.
                _ = ServeAsync(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        // The connection closes when the handler's task ends, so a handler must keep running for
        // as long as the test needs the socket.
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }
                string head = await ReadHeadAsync(stream, _stop.Token);
                await _handler(stream, head, _stop.Token);
            }
            catch (Exception ex)
            {
                // Connections run concurrently, hence the lock. Cancellation caused by Dispose
                // lands here too, so an entry need not mean a broken handler.
                lock (Errors) Errors.Add(ex);
            }
        }
    }

    /// <summary>
    /// Reads one byte at a time so that nothing after the blank line is consumed; bytes beyond it
    /// belong to the handler.
    /// </summary>
    private static async Task<string> ReadHeadAsync(Stream stream, CancellationToken token)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        // The count is tested first, which keeps the index-from-end reads valid while fewer than
        // four bytes have arrived.
        while (seen.Count < 4 || seen[^4] != '\r' || seen[^3] != '\n' || seen[^2] != '\r' || seen[^1] != '\n')
        {
            if (await stream.ReadAsync(one, token) == 0) throw new EndOfStreamException("the client left during the handshake");
            seen.Add(one[0]);
        }
        return Encoding.ASCII.GetString(seen.ToArray());
    }
}
