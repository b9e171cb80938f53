using System.Collections;
using System.Text;

namespace GameShell.Engine.Platform;

/// <summary>
/// A GET of an http(s) URL, a file:// URL or a plain file path, run in the background. The outcome is
/// delivered on the main thread through the completion queue, so <see cref="IsDone"/>, <see cref="Error"/>
/// and the body change only while the world drains it. Failures never throw: they become <see cref="Error"/>
/// text and one error line in the log. A task can yield the request to wait for it.
/// </summary>
public sealed partial class WebRequest : IEnumerator, IDisposable
{
    /// <summary>The error of a request stopped by <see cref="Abort"/> or <see cref="Dispose"/>.</summary>
    public const string AbortedError = "aborted";

    /// <summary>The error of a request whose <see cref="WebRequestOptions.StartWhen"/> said no.</summary>
    public const string NotStartedError = "not started";

    private readonly MainThreadQueue _queue;
    private readonly Task<bool>? _startWhen;
    private readonly TaskCompletionSource<bool> _ended = new();
    private long _bytesReceived;
    private long _contentLength = -1;
    private string? _text;

    private WebRequest(string url, WebRequestOptions options)
    {
        Url = url;
        TimeoutSeconds = options.TimeoutSeconds;
        StallTimeoutSeconds = options.StallTimeoutSeconds;
        MaxResponseBytes = Math.Clamp(options.MaxResponseBytes, 0, Array.MaxLength - 1);
        _queue = options.CompletionQueue ?? MainThreadQueue.Current;
        _startWhen = options.StartWhen;
        BodyFile = options.BodyFile is { } file ? Path.GetFullPath(file) : null;
    }

    /// <summary>Starts the request at once.</summary>
    public static WebRequest Get(string? url, WebRequestOptions? options = null)
    {
        var request = new WebRequest(url ?? "", options ?? new WebRequestOptions());
        request.Transfer = Task.Run(request.RunAsync);
        return request;
    }

    public string Url { get; }

    public double TimeoutSeconds { get; }

    public double StallTimeoutSeconds { get; }

    public long MaxResponseBytes { get; }

    public bool IsDone { get; private set; }

    /// <summary>Where the body is streamed (<see cref="WebRequestOptions.BodyFile"/>); null when it is kept in memory.</summary>
    public string? BodyFile { get; }

    /// <summary>The MD5 (lower-case hexadecimal) of the body streamed to <see cref="BodyFile"/>, once done; else null.</summary>
    public string? BodyMd5 { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, "HTTP &lt;code&gt;" for a status outside 2xx.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status once done; 0 for files and when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Body bytes received so far; updated while the transfer runs.</summary>
    public long BytesReceived => Volatile.Read(ref _bytesReceived);

    /// <summary>The announced body length, -1 while unknown.</summary>
    public long ContentLength => Volatile.Read(ref _contentLength);

    /// <summary>0 to 1 from the announced length; 1 once done without error; 0 while the length is unknown.</summary>
    public float Progress
    {
        get
        {
            if (IsDone && Error is null) return 1f;
            long length = ContentLength;
            return length > 0 ? Math.Clamp(BytesReceived / (float)length, 0f, 1f) : 0f;
        }
    }

    /// <summary>The whole body once done (also for a status outside 2xx); null before, or when none arrived.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped).</summary>
    public string? Text => Bytes is null ? null : _text ??= new UTF8Encoding(false).GetString(StripBom(Bytes));

    /// <summary>
    /// Completes in the background as soon as the transfer has ended, before the outcome reaches the main thread:
    /// true when a body arrived without error. Continuations may run on the transfer's thread.
    /// </summary>
    public Task<bool> Ended => _ended.Task;

    /// <summary>Raised on the main thread when the request is done, after the result is set.</summary>
    public event Action<WebRequest>? Completed;

    /// <summary>The background transfer; it ends before the completion is delivered.</summary>
    internal Task Transfer { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Completes once the background transfer has ended, also after <see cref="Abort"/>: by then a body file is
    /// complete, or removed when the request failed or was aborted.
    /// </summary>
    public Task Settled => Transfer;

    /// <summary>Stops the request now (main thread): done, with the error "aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        CancelTransfer();
        Finish(new Outcome(0, null, AbortedError), log: false);
    }

    /// <summary>Aborts a running request and drops the body.</summary>
    public void Dispose()
    {
        Abort();
        Bytes = null;
        _text = null;
    }

    object? IEnumerator.Current => null;

    /// <summary>True while the request runs, so a task that yields it waits for it.</summary>
    public bool MoveNext() => !IsDone;

    void IEnumerator.Reset() => throw new NotSupportedException("A web request cannot be restarted.");

    public override string ToString() => $"WebRequest {RedactUrl(Url)} ({(IsDone ? Error ?? "done" : "running")})";

    private void Finish(Outcome outcome, bool log)
    {
        if (IsDone) return;
        StatusCode = outcome.StatusCode;
        Bytes = outcome.Body;
        BodyMd5 = outcome.Md5;
        Error = outcome.Error;
        IsDone = true;
        if (log && Error is not null) Log.Error($"WebRequest: {RedactUrl(Url)}: {Error}");
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"WebRequest: {RedactUrl(Url)}: completion handler failed", ex);
        }
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    /// <summary>The URL without user name and password, for log lines.</summary>
    internal static string RedactUrl(string url)
    {
        if (!url.Contains("://", StringComparison.Ordinal) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        if (uri.UserInfo.Length == 0) return url;
        return uri.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped);
    }

    private readonly record struct Outcome(int StatusCode, byte[]? Body, string? Error, string? Md5 = null);
}
