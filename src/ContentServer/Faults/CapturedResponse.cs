using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace GameShell.ContentServer.Faults;

/// <summary>
/// Runs the normal answer into memory without sending anything, so a fault can send a damaged copy of it.
/// Status and headers stay on the real response; only the body is held back.
/// </summary>
internal sealed class CapturedResponse : IHttpResponseBodyFeature, IDisposable
{
    private readonly MemoryStream buffer = new();
    private PipeWriter? writer;

    private CapturedResponse() { }

    public Stream Stream => buffer;

    public PipeWriter Writer => writer ??= PipeWriter.Create(buffer, new StreamPipeWriterOptions(leaveOpen: true));

    public static async Task<byte[]> RunAsync(HttpContext context, RequestDelegate next)
    {
        var real = context.Features.Get<IHttpResponseBodyFeature>();
        using var capture = new CapturedResponse();
        context.Features.Set<IHttpResponseBodyFeature>(capture);
        try
        {
            await next(context);
            if (capture.writer is { } w) await w.FlushAsync();
        }
        finally
        {
            context.Features.Set(real);
        }
        return capture.buffer.ToArray();
    }

    public void DisableBuffering() { }

    public Task StartAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken = default) =>
        SendFileFallback.SendFileAsync(buffer, path, offset, count, cancellationToken);

    public Task CompleteAsync() => Task.CompletedTask;

    public void Dispose() => buffer.Dispose();
}
