using System.Net;
using System.Net.Sockets;

namespace GameShell.TestSupport;

/// <summary>
/// A loopback port that refuses connections and stays that way while held: a socket is bound to it but never listens,
/// so no other process can start listening there meanwhile.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose() => _socket.Dispose();
}
