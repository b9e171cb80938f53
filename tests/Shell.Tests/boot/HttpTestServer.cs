using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameShell.Tests.boot;

/// <summary>A loopback HTTP server for the HTTP service's tests: answers by path and records what it received.</summary>
internal sealed class HttpTestServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public HttpTestServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(() => ServeAsync(_listener, AnswerAsync));
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Requests received: method, path, content type and body text.</summary>
    public List<(string Method, string Path, string? ContentType, string Body)> Received { get; } = [];

    /// <summary>Accepts requests until the listener stops, answering each on its own task.</summary>
    public static async Task ServeAsync(HttpListener listener, Func<HttpListenerContext, Task> answer)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => answer(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
        {
            string body = await reader.ReadToEndAsync();
            lock (Received) Received.Add((request.HttpMethod, request.Url!.AbsolutePath, request.ContentType, body));
        }
        var response = context.Response;
        try
        {
            switch (request.Url!.AbsolutePath)
            {
                case "/missing":
                    await Write(response, 404, "<html><body>404 Not Found</body></html>");
                    break;
                case "/big":
                    await Write(response, 200, new string('x', 64 * 1024));
                    break;
                case "/silent":
                    response.SendChunked = true;
                    await response.OutputStream.FlushAsync();
                    await Task.Delay(TimeSpan.FromSeconds(30));
                    break;
                default:
                    await Write(response, 200, "ok:" + request.Url.AbsolutePath);
                    break;
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or IOException) { }
    }

    private static async Task Write(HttpListenerResponse response, int status, string text)
    {
        byte[] data = Encoding.UTF8.GetBytes(text);
        response.StatusCode = status;
        response.ContentLength64 = data.Length;
        await response.OutputStream.WriteAsync(data);
        response.Close();
    }

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
