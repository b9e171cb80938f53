using System.Text;

namespace GameShell.ContentServer.Faults;

/// <summary>One misbehaviour of the server, made by the factory methods and armed through <see cref="FaultSwitch"/>.</summary>
public sealed class Fault
{
    private Fault(FaultKind kind) => Kind = kind;

    public FaultKind Kind { get; }

    /// <summary>Status code of <see cref="FaultKind.Status"/> and <see cref="FaultKind.Replace"/>.</summary>
    public int StatusCode { get; private init; } = 200;

    /// <summary>Bytes of the real body sent before <see cref="FaultKind.Truncate"/> or <see cref="FaultKind.Reset"/>; null sends half.</summary>
    public long? BytesBeforeCut { get; private init; }

    /// <summary>Body size of <see cref="FaultKind.Oversized"/>.</summary>
    public long Length { get; private init; }

    /// <summary>Whether <see cref="FaultKind.Oversized"/> announces its size in Content-Length (else it is chunked).</summary>
    public bool AnnounceLength { get; private init; } = true;

    /// <summary>Number of bytes whose lowest bit <see cref="FaultKind.FlipBits"/> inverts, spread evenly over the body.</summary>
    public int FlipCount { get; private init; }

    /// <summary>Interval of <see cref="FaultKind.SlowDrip"/>, pause of <see cref="FaultKind.Delay"/>.</summary>
    public TimeSpan Interval { get; private init; }

    /// <summary>What <see cref="FaultKind.Delay"/> does after its pause; null answers normally.</summary>
    public Fault? Then { get; private init; }

    public string ContentType { get; private init; } = "application/octet-stream";

    internal Func<Stream>? OpenBody { get; private init; }

    internal long? BodyLength { get; private init; }

    public static Fault Drop() => new(FaultKind.Drop);

    /// <summary>An error status with an HTML error page, as a proxy or misconfigured server sends it.</summary>
    public static Fault Status(int statusCode, string? html = null)
    {
        if (statusCode is < 100 or > 599) throw new ArgumentOutOfRangeException(nameof(statusCode), statusCode, "not an HTTP status code");
        var page = html ?? HtmlPages.Error(statusCode);
        return WithBody(FaultKind.Status, statusCode, HtmlPages.ContentType, Encoding.UTF8.GetBytes(page));
    }

    /// <summary>Status 200 with an HTML page, as a captive portal answers any URL.</summary>
    public static Fault HtmlPage(string? html = null) =>
        WithBody(FaultKind.HtmlPage, 200, HtmlPages.ContentType, Encoding.UTF8.GetBytes(html ?? HtmlPages.Portal));

    public static Fault Truncate(long? bytesBeforeClose = null) =>
        new(FaultKind.Truncate) { BytesBeforeCut = NonNegative(bytesBeforeClose, nameof(bytesBeforeClose)) };

    public static Fault Reset(long? bytesBeforeReset = null) =>
        new(FaultKind.Reset) { BytesBeforeCut = NonNegative(bytesBeforeReset, nameof(bytesBeforeReset)) };

    public static Fault FlipBits(int count = 1)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "at least one bit");
        return new(FaultKind.FlipBits) { FlipCount = count };
    }

    public static Fault Oversized(long bytes, bool announceLength = true)
    {
        if (bytes < 0) throw new ArgumentOutOfRangeException(nameof(bytes), bytes, "a size cannot be negative");
        return new(FaultKind.Oversized) { Length = bytes, AnnounceLength = announceLength };
    }

    public static Fault Endless() => new(FaultKind.Endless);

    public static Fault SlowDrip(TimeSpan interval) => new(FaultKind.SlowDrip) { Interval = Positive(interval, nameof(interval)) };

    public static Fault Replace(string text, string contentType = "text/plain; charset=utf-8", int statusCode = 200) =>
        Replace(Encoding.UTF8.GetBytes(text), contentType, statusCode);

    public static Fault Replace(byte[] body, string contentType = "application/octet-stream", int statusCode = 200) =>
        WithBody(FaultKind.Replace, statusCode, contentType, body);

    /// <summary>A body streamed from a fresh stream per request, so a huge body is never held in memory.</summary>
    /// <param name="length">Content-Length to announce; null sends the body chunked.</param>
    public static Fault Replace(Func<Stream> openBody, string contentType, long? length = null, int statusCode = 200) =>
        new(FaultKind.Replace) { StatusCode = statusCode, ContentType = contentType, OpenBody = openBody, BodyLength = length };

    public static Fault Delay(TimeSpan delay, Fault? then = null) =>
        new(FaultKind.Delay) { Interval = delay >= TimeSpan.Zero ? delay : throw new ArgumentOutOfRangeException(nameof(delay)), Then = then };

    public override string ToString() => Kind switch
    {
        FaultKind.Status or FaultKind.Replace => $"{Kind}({StatusCode})",
        FaultKind.Delay => Then is null ? $"Delay({Interval})" : $"Delay({Interval})+{Then}",
        _ => Kind.ToString(),
    };

    private static Fault WithBody(FaultKind kind, int statusCode, string contentType, byte[] body) => new(kind)
    {
        StatusCode = statusCode,
        ContentType = contentType,
        OpenBody = () => new MemoryStream(body, writable: false),
        BodyLength = body.Length,
    };

    private static long? NonNegative(long? value, string name) =>
        value is < 0 ? throw new ArgumentOutOfRangeException(name, value, "a byte count cannot be negative") : value;

    private static TimeSpan Positive(TimeSpan value, string name) =>
        value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(name, value, "must be positive");
}
