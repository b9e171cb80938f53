/*
 * Wires the server's request pipeline and answers its content, gate, WebSocket and status
 * requests. A request is first recorded, then offered to the fault middleware, and only then
 * routed to a handler. The handlers read state set up by the host's constructor, such as the
 * content folder, the gate file path and the socket hub, so those fields must be assigned before
 * requests arrive. The leaderboard and login routes hand over to their own classes.
 */
using System.Net.WebSockets;
using GameShell.ContentServer.Content;
using GameShell.ContentServer.Faults;
using GameShell.ContentServer.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace GameShell.ContentServer;

public sealed partial class ContentServerHost
{
    public const string StatusPath = "/api/status";
    public const string LoginPath = "/api/login";
    public const string LeaderboardPath = "/api/leaderboard";
    private const string ServerName = "GameShell sample server";

    private void MapPipeline(WebApplication web, FaultMiddleware faultMiddleware)
    {
        // Order matters: logging comes first so that requests hit by a fault are still recorded,
        // and faults come before routing so that they can affect any path. The explicit UseRouting
        // keeps WebApplication from placing routing ahead of both.
        web.Use(LogRequestAsync);
        web.Use(faultMiddleware.InvokeAsync);
        web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        web.UseRouting();
        // The catch-all parameter takes the rest of the path, slashes included, so files in
        // subfolders are reachable.
        web.MapMethods(ContentPathPrefix + "{platform}/{**file}", [HttpMethods.Get, HttpMethods.Head], ServeContentAsync);
        web.MapMethods(GatePath, [HttpMethods.Get, HttpMethods.Head], context => ServeGateAsync(context, gateFile, "application/json"));
        // The gate answer's signature lies beside its file, as the Bundler writes it.
        web.MapMethods(GatePath + ".sig", [HttpMethods.Get, HttpMethods.Head], context => ServeGateAsync(context, gateFile + ".sig", "text/plain"));
        web.Map(WebSocketPath, AcceptWebSocketAsync);
        web.MapGet(StatusPath, ServeStatusAsync);
        web.MapGet(LeaderboardPath, context => Leaderboard.Handle(context.Request, leaderboardSize, time).ExecuteAsync(context));
        web.MapPost(LoginPath, async context => await (await PlayerLogin.HandleAsync(context.Request)).ExecuteAsync(context));
    }

    private Task LogRequestAsync(HttpContext context, RequestDelegate next)
    {
        var record = Requests.Begin(context.Request.Method, context.Request.Path.Value ?? "", context.Request.QueryString.Value ?? "");
        context.Features.Set(record);
        // The status is final only when the headers are about to go out, so it is read then. A
        // response that never starts leaves the record without one.
        context.Response.OnStarting(() =>
        {
            record.SetStatus(context.Response.StatusCode);
            return Task.CompletedTask;
        });
        return next(context);
    }

    private Task ServeContentAsync(HttpContext context)
    {
        var platform = (string?)context.GetRouteValue("platform") ?? "";
        var file = content.Resolve(platform, (string?)context.GetRouteValue("file"));
        // An unknown platform, a disallowed path and a missing file look the same to the client.
        if (file is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        // Bundle names are not versioned, so caches must revalidate; the entity tag makes that cheap.
        context.Response.Headers.CacheControl = "no-cache";
        // Built from size and modification time in hexadecimal, so the file need not be read: 4096
        // bytes gives a tag starting with 1000. Results.File uses it to answer conditional
        // requests with 304.
        var tag = new EntityTagHeaderValue($"\"{file.Length:x}-{file.LastWriteTimeUtc.Ticks:x}\"");
        return Results.File(file.FullName, ContentFolder.ContentTypeOf(file.Name), lastModified: file.LastWriteTimeUtc, entityTag: tag, enableRangeProcessing: true)
            .ExecuteAsync(context);
    }

    private async Task ServeGateAsync(HttpContext context, string file, string contentType)
    {
        byte[] answer;
        try
        {
            // Read anew for each request, so a replaced file takes effect without a restart.
            // Reading it whole before touching the response leaves room for a 404.
            answer = await File.ReadAllBytesAsync(file, context.RequestAborted);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            logger.LogWarning("gate answer file not found: {File}", file);
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        context.Response.ContentType = contentType;
        context.Response.ContentLength = answer.Length;
        context.Response.Headers.CacheControl = "no-cache";
        // A HEAD request gets the same headers, length included, but no body.
        if (!HttpMethods.IsHead(context.Request.Method)) await context.Response.Body.WriteAsync(answer, context.RequestAborted);
    }

    private async Task AcceptWebSocketAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("WebSocket requests only\n");
            return;
        }
        // The place is reserved before the upgrade, while a plain HTTP 503 can still be sent.
        if (!sockets.TryReserve())
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsync("the lobby is full\n");
            return;
        }
        WebSocket socket;
        try
        {
            socket = await context.WebSockets.AcceptWebSocketAsync();
        }
        catch
        {
            // A failed handshake never reaches RunAsync, so the reserved place has to be given
            // back here.
            sockets.Release();
            throw;
        }
        // The request must stay open as long as the socket is in use, so this awaits the whole
        // session before disposing it.
        using (socket) await sockets.RunAsync(socket, context.Request.Query["name"]);
    }

    /// <summary>
    /// Count, clock and message are read per request, so a changed Motd shows in the next answer.
    /// </summary>
    private Task ServeStatusAsync(HttpContext context) =>
        Results.Json(new StatusAnswer(ServerName, sockets.Count, time.GetUtcNow().ToUnixTimeMilliseconds(), motd), LobbyJson.Default.StatusAnswer).ExecuteAsync(context);
}
