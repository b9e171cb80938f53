using System.Net;
using System.Net.Sockets;
using GameShell.ContentServer.Content;
using GameShell.ContentServer.Diagnostics;
using GameShell.ContentServer.Faults;
using GameShell.ContentServer.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer;

/// <summary>
/// The content server, version gate and sample game server in one Kestrel instance, started in process.
/// Serves content builds under "/qel_res/new/{platform}/", the gate answer, the lobby chat channel on "/websocket" and two small HTTP endpoints; faults can be armed at run time for tests of the client.
/// </summary>
public sealed partial class ContentServerHost : IAsyncDisposable
{
    public const string ContentPathPrefix = "/qel_res/new/";
    public const string GatePath = "/service_center/gate/velto/version";
    public const string WebSocketPath = "/websocket";

    private readonly WebApplication app;
    private readonly ContentFolder content;
    private readonly string gateFile;
    private readonly GameSocketHub sockets;
    private readonly TimeProvider time;
    private readonly TimeSpan shutdownTimeout;
    private readonly int leaderboardSize;
    private readonly CancellationTokenSource stopping = new();
    private readonly ILogger logger;
    private Task? stopTask;
    private bool disposed;
    private volatile string motd;

    private ContentServerHost(ContentServerOptions options, ContentFolder content)
    {
        this.content = content;
        gateFile = Path.GetFullPath(options.GateFile ?? Path.Join(content.Root, "gate.json"));
        time = options.TimeProvider;
        leaderboardSize = Math.Max(0, options.LeaderboardSize);
        shutdownTimeout = options.ShutdownTimeout;
        motd = options.Motd;
        Faults = new FaultSwitch();
        Requests = new RequestLog(options.RequestLogCapacity);
        app = Build(options);
        logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameShell.ContentServer");
        sockets = new GameSocketHub(new LobbyLimits(options.MaxWebSocketMessageBytes, options.MaxWebSocketMessagesPerSecond, options.WebSocketIdleTimeout, options.MaxWebSocketClients), time, logger);
        MapPipeline(app, new FaultMiddleware(Faults, time, logger, stopping.Token));
    }

    /// <summary>Base URL without a trailing slash, such as http://127.0.0.1:41234.</summary>
    public string BaseUrl { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>URL of the gate answer.</summary>
    public string GateUrl => BaseUrl + GatePath;

    /// <summary>WebSocket URL of the game server endpoint.</summary>
    public string WebSocketUrl => "ws" + BaseUrl["http".Length..] + WebSocketPath;

    /// <summary>Faults armed by path pattern; they apply to every route.</summary>
    public FaultSwitch Faults { get; }

    public RequestLog Requests { get; }

    /// <summary>Message of the day reported by "/api/status".</summary>
    public string Motd
    {
        get => motd;
        set => motd = value ?? "";
    }

    /// <summary>Connected WebSocket clients.</summary>
    public int OnlineCount => sockets.Count;

    /// <summary>Folder URL of one platform's content, ending in "/".</summary>
    public string ContentUrl(string platform) => BaseUrl + ContentPathPrefix + platform + "/";

    /// <summary>Starts listening; fails when the content folder is missing or the address cannot be bound.</summary>
    public static async Task<ContentServerHost> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var host = new ContentServerHost(options, new ContentFolder(options.ContentFolder, options.Platforms));
        try
        {
            await host.app.StartAsync(cancellationToken);
            host.ReadBoundAddress();
            return host;
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }
    }

    /// <summary>Closes WebSockets, ends open requests (faults that stream forever included) and stops listening.</summary>
    public Task StopAsync() => stopTask ??= StopCoreAsync();

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        await StopAsync();
        await app.DisposeAsync();
        stopping.Dispose();
    }

    private async Task StopCoreAsync()
    {
        await stopping.CancelAsync();
        using var deadline = new CancellationTokenSource(shutdownTimeout);
        try
        {
            await sockets.CloseAllAsync().WaitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            // Clients that do not answer the close are cut off below.
        }
        sockets.AbortAll();
        try
        {
            await app.StopAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            // Kestrel has cut off what did not finish in time.
        }
    }

    private static WebApplication Build(ContentServerOptions options)
    {
        var address = ParseAddress(options.BindAddress);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "GameShell.ContentServer" });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = options.MaxRequestHeaderBytes;
            k.Limits.MaxRequestLineSize = Math.Min(8192, options.MaxRequestHeaderBytes);
            // Connections that send nothing would otherwise stay open for minutes each.
            k.Limits.KeepAliveTimeout = options.IdleConnectionTimeout;
            k.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            k.Listen(address, options.Port, l => l.Protocols = HttpProtocols.Http1);
        });
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        if (options.LoggerFactory is { } factory)
        {
            builder.Services.AddSingleton(factory);
        }
        else
        {
            builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
            // A failed start is thrown to the caller; the host's own report of it would say it twice.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        }
        return builder.Build();
    }

    private static IPAddress ParseAddress(string bind)
    {
        if (string.Equals(bind, "localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        return IPAddress.TryParse(bind, out var ip) ? ip : throw new ArgumentException($"bind address is not an IP address: \"{bind}\"", nameof(bind));
    }

    private void ReadBoundAddress()
    {
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server reported no bound address");
        var uri = new Uri(bound);
        Port = uri.Port;
        var ip = IPAddress.Parse(uri.Host.Trim('[', ']'));
        // A wildcard bind is reached locally through loopback.
        if (ip.Equals(IPAddress.Any)) ip = IPAddress.Loopback;
        if (ip.Equals(IPAddress.IPv6Any)) ip = IPAddress.IPv6Loopback;
        BaseUrl = ip.AddressFamily == AddressFamily.InterNetworkV6 ? $"http://[{ip}]:{Port}" : $"http://{ip}:{Port}";
    }
}
