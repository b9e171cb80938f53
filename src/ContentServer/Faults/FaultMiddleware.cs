/*
 * Answers a request with an armed fault in place of, or wrapped around, the normal answer.
 * InvokeAsync asks the fault switch once per request; with no match the request just goes on down
 * the pipeline, otherwise the fault's name is logged and ApplyAsync picks the handler for its
 * kind. Handlers that damage a real answer first run the rest of the pipeline into memory through
 * CapturedResponse, then send their altered copy. All waiting and sending hangs on one token that
 * fires when the client leaves or the server stops, and the connection is then aborted.
 */
using System.Net.Sockets;
using System.Text;
using GameShell.ContentServer.Diagnostics;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer.Faults;

/// <summary>Answers a request with the fault armed for its path, if any; otherwise passes it on.</summary>
internal sealed class FaultMiddleware(FaultSwitch faults, TimeProvider time, ILogger logger, CancellationToken stopping)
{
    private const int FillerChunk = 64 * 1024;
    private static readonly byte[] Filler = CreateFiller();
    private static readonly TimeSpan LingerAfterClose = TimeSpan.FromSeconds(30);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        // Take uses up one hit of a rule with limited hits, so it must run only once per request.
        var fault = faults.Take(context.Request.Path.Value ?? "");
        if (fault is null)
        {
            await next(context);
            return;
        }
        context.Features.Get<RequestLog.Record>()?.SetFault(fault.ToString());
        if (logger.IsEnabled(LogLevel.Debug)) logger.LogDebug("fault {Fault} for {Path}", fault, context.Request.Path);
        // Endless bodies, slow drips and the wait after a cut would outlive the client or hold up
        // shutdown if either signal were left out.
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            await ApplyAsync(context, next, fault, cancel.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The client left or the server is stopping: an unfinished answer must not be completed.
            context.Abort();
        }
    }

    /// <summary>
    /// Also called by DelayAsync for the follow-up fault, so it must not take from the switch or
    /// log the fault again.
    /// </summary>
    private Task ApplyAsync(HttpContext context, RequestDelegate next, Fault fault, CancellationToken cancel)
    {
        var record = context.Features.Get<RequestLog.Record>();
        return fault.Kind switch
        {
            FaultKind.Drop => DropAsync(context, record),
            FaultKind.Status or FaultKind.HtmlPage or FaultKind.Replace => ReplaceAsync(context, fault, cancel),
            FaultKind.Truncate => CutAsync(context, next, fault, record, reset: false, cancel),
            FaultKind.Reset => CutAsync(context, next, fault, record, reset: true, cancel),
            FaultKind.FlipBits => FlipBitsAsync(context, next, fault, cancel),
            FaultKind.Oversized => FillAsync(context, fault.Length, fault.AnnounceLength, cancel),
            FaultKind.Endless => FillAsync(context, null, false, cancel),
            FaultKind.SlowDrip => DripAsync(context, next, fault.Interval, cancel),
            FaultKind.Delay => DelayAsync(context, next, fault, cancel),
            _ => throw new InvalidOperationException($"unknown fault kind {fault.Kind}"),
        };
    }

    private static Task DropAsync(HttpContext context, RequestLog.Record? record)
    {
        // Sealing at 0 makes the log ignore any status set later, so the entry keeps showing that
        // no answer was sent.
        record?.SealStatus(0);
        context.Abort();
        return Task.CompletedTask;
    }

    private static async Task ReplaceAsync(HttpContext context, Fault fault, CancellationToken cancel)
    {
        context.Response.StatusCode = fault.StatusCode;
        context.Response.ContentType = fault.ContentType;
        // A null length leaves Content-Length unset, which makes the server send the body chunked
        // over HTTP/1.1.
        context.Response.ContentLength = fault.BodyLength;
        // Each factory method for the kinds routed here sets OpenBody, so it is not null; every
        // request opens and disposes its own stream.
        await using var body = fault.OpenBody!();
        await body.CopyToAsync(context.Response.Body, cancel);
    }

    private static async Task FlipBitsAsync(HttpContext context, RequestDelegate next, Fault fault, CancellationToken cancel)
    {
        var body = await CapturedResponse.RunAsync(context, next);
        if (body.Length > 0)
        {
            // Capping at the body length keeps the positions distinct; a byte hit twice would get
            // its old value back.
            var count = Math.Min(fault.FlipCount, body.Length);
            // Takes the middle of each of count equal slices: 10 bytes and 2 flips hit indexes
            // 10*1/4 = 2 and 10*3/4 = 7. The long cast keeps the product from overflowing int.
            for (var i = 0; i < count; i++) body[(long)body.Length * (2 * i + 1) / (2 * count)] ^= 1;
        }
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, cancel);
    }

    /// <summary>
    /// A null length loops until the token fires or a write fails; a length of 0 writes nothing.
    /// </summary>
    private static async Task FillAsync(HttpContext context, long? length, bool announceLength, CancellationToken cancel)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/octet-stream";
        if (announceLength) context.Response.ContentLength = length;
        for (var sent = 0L; length is null || sent < length; sent += FillerChunk)
        {
            // The last chunk is cut to what is left: 100000 bytes go out as 65536 and then 34464.
            var n = (int)Math.Min(FillerChunk, (length ?? long.MaxValue) - sent);
            await context.Response.Body.WriteAsync(Filler.AsMemory(0, n), cancel);
        }
    }

    private async Task DripAsync(HttpContext context, RequestDelegate next, TimeSpan interval, CancellationToken cancel)
    {
        var body = await CapturedResponse.RunAsync(context, next);
        context.Response.ContentLength = body.Length;
        // Sends the headers before the first pause, so the client sees an answer that has begun
        // and then crawls.
        await context.Response.StartAsync(cancel);
        await context.Response.Body.FlushAsync(cancel);
        for (var i = 0; i < body.Length; i++)
        {
            await Task.Delay(interval, time, cancel);
            await context.Response.Body.WriteAsync(body.AsMemory(i, 1), cancel);
            await context.Response.Body.FlushAsync(cancel);
        }
    }

    private async Task DelayAsync(HttpContext context, RequestDelegate next, Fault fault, CancellationToken cancel)
    {
        await Task.Delay(fault.Interval, time, cancel);
        // Delays nest: a pause of 1 s whose follow-up is a pause of 2 s answers after 3 s.
        if (fault.Then is { } then) await ApplyAsync(context, next, then, cancel);
        else await next(context);
    }

    /// <summary>
    /// Sends the real head with the full Content-Length and part of the body straight to the socket, then
    /// closes (FIN) or resets (RST) it. The server's own response writer would refuse a short body.
    /// </summary>
    private static async Task CutAsync(HttpContext context, RequestDelegate next, Fault fault, RequestLog.Record? record, bool reset, CancellationToken cancel)
    {
        var body = await CapturedResponse.RunAsync(context, next);
        var socket = context.Features.Get<IConnectionSocketFeature>()?.Socket
            ?? throw new InvalidOperationException("the transport does not expose its socket; cut faults need Kestrel's socket transport");
        // Half is rounded down, so a 5-byte body sends 2; a larger request is capped at the whole
        // body.
        var sent = (int)Math.Min(fault.BytesBeforeCut ?? body.Length / 2, body.Length);
        // The raw send bypasses the normal response, so the status is fixed here, before the
        // client can see the head.
        record?.SealStatus(context.Response.StatusCode);
        await socket.SendAsync(RawHead(context.Response, body.Length), SocketFlags.None, cancel);
        await socket.SendAsync(body.AsMemory(0, sent), SocketFlags.None, cancel);
        if (reset)
        {
            // Lingering with a zero timeout makes Close send a reset instead of a normal close.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
            context.Abort();
            return;
        }
        socket.Shutdown(SocketShutdown.Send);
        // Keep the socket until the client has read up to the close and hung up; closing earlier could reset it.
        try
        {
            // Runs on the system clock, not the injected one. Cancellation is the expected end of
            // the wait, so it is swallowed and the abort below still runs.
            await Task.Delay(LingerAfterClose, cancel);
        }
        catch (OperationCanceledException)
        {
        }
        context.Abort();
    }

    private static byte[] RawHead(HttpResponse response, long contentLength)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(response.StatusCode).Append(' ').Append(ReasonPhrases.GetReasonPhrase(response.StatusCode)).Append("\r\n");
        foreach (var (name, values) in response.Headers)
        {
            // Skipped because the head ends with its own length and connection lines, and the raw
            // body is not chunked.
            if (name is "Content-Length" or "Transfer-Encoding" or "Connection") continue;
            foreach (var value in values) head.Append(name).Append(": ").Append(value).Append("\r\n");
        }
        head.Append("Content-Length: ").Append(contentLength).Append("\r\nConnection: close\r\n\r\n");
        return Encoding.ASCII.GetBytes(head.ToString());
    }

    private static byte[] CreateFiller()
    {
        var filler = new byte[FillerChunk];
        Array.Fill(filler, (byte)'Z');
        return filler;
    }
}
