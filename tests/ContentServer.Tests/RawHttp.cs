/*
 * Writes a GET by hand over TCP and returns the status with the full answer, headers included. The
 * request asks the server to close the connection, since the reader only finishes at the end of
 * the stream.
 */
using System.Net.Sockets;
using System.Text;

namespace GameShell.ContentServer.Tests;

/// <summary>Sends a request line exactly as written, which HttpClient would normalise ("..", "%2e", backslashes).</summary>
public static class RawHttp
{
    public static async Task<(int Status, string Response)> GetAsync(int port, string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var response = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // "HTTP/1.1 404 Not Found" splits into three parts, and the second is the code.
        var status = int.Parse(response.Split(' ', 3)[1]);
        return (status, response);
    }
}
