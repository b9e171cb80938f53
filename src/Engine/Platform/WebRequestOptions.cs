namespace GameShell.Engine.Platform;

/// <summary>Limits and delivery of one <see cref="WebRequest"/>.</summary>
public sealed class WebRequestOptions
{
    public const long DefaultMaxResponseBytes = 256L * 1024 * 1024;

    /// <summary>Whole-request limit in seconds; 0 or less for none.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>Fails the request when no byte arrives for this many seconds (headers included); 0 or less for none.</summary>
    public double StallTimeoutSeconds { get; set; } = 20;

    /// <summary>A larger body fails the request; nothing past the cap is buffered.</summary>
    public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    /// <summary>Where completion is delivered; <see cref="MainThreadQueue.Current"/> at the time of the request when null.</summary>
    public MainThreadQueue? CompletionQueue { get; set; }

    /// <summary>
    /// When set, the transfer waits for this task (in the background) and begins only if it completes with true;
    /// otherwise the request ends with <see cref="WebRequest.NotStartedError"/> and no log line. Time-outs count
    /// from the start of the transfer. Lets a request follow another at once (see <see cref="WebRequest.Ended"/>).
    /// </summary>
    public Task<bool>? StartWhen { get; set; }

    /// <summary>
    /// When set, the body is written to this file as it arrives instead of being held in memory (<see cref="WebRequest.Bytes"/>
    /// stays null) and its MD5 is computed on the way (<see cref="WebRequest.BodyMd5"/>), so memory stays near one read
    /// buffer whatever the size. The file is created or replaced when the body begins, complete and closed when the
    /// request is done without error, and removed after a failure. It is not flushed to disk.
    /// </summary>
    public string? BodyFile { get; set; }
}
