/*
 * Opens plain TCP connections to a host with a one-second idle limit, sends nothing, and expects
 * the server to end each of them. All are opened before the first is read, so they sit idle side
 * by side.
 */
using System.Net.Sockets;

namespace GameShell.ContentServer.Tests.Game;

/// <summary>Connections that send nothing do not stay open.</summary>
public sealed class IdleTimeoutTests : IAsyncLifetime
{
    private readonly TestContent content = new();
    private ContentServerHost host = null!;

    public async Task InitializeAsync() =>
        host = await content.StartAsync(o => new ContentServerOptions
        {
            ContentFolder = o.ContentFolder,
            IdleConnectionTimeout = TimeSpan.FromSeconds(1),
        });

    public async Task DisposeAsync()
    {
        await host.DisposeAsync();
        content.Dispose();
    }

    [Fact]
    public async Task ConnectionsThatSendNothingAreClosedByTheServer()
    {
        var uri = new Uri(host.BaseUrl);
        var silent = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 20; i++)
            {
                var tcp = new TcpClient();
                await tcp.ConnectAsync(uri.Host, uri.Port);
                silent.Add(tcp);
            }
            // One deadline covers all twenty reads. If a connection stays open, the read is
            // cancelled, which is not an IOException, so the test fails instead of hanging.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            foreach (var tcp in silent)
            {
                // The server's close shows as the end of the stream (or a reset).
                var buffer = new byte[16];
                int read;
                try { read = await tcp.GetStream().ReadAsync(buffer, deadline.Token); }
                catch (IOException) { read = 0; }
                // Zero bytes means the server ended the connection without writing anything, not
                // even an error answer.
                Assert.Equal(0, read);
            }
        }
        finally
        {
            foreach (var tcp in silent) tcp.Dispose();
        }
    }
}
