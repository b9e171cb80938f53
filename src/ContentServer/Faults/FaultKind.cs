namespace GameShell.ContentServer.Faults;

/// <summary>The ways a faulty server or network can answer.</summary>
public enum FaultKind
{
    /// <summary>Connection reset before any answer, as a dead or unreachable server appears.</summary>
    Drop,
    /// <summary>An error status with an HTML page as body.</summary>
    Status,
    /// <summary>Status 200 with an HTML page instead of the requested file.</summary>
    HtmlPage,
    /// <summary>The real answer's headers, then part of its body, then a clean close.</summary>
    Truncate,
    /// <summary>The real answer's headers, then part of its body, then a connection reset.</summary>
    Reset,
    /// <summary>The real answer with some bits of its body inverted; the length is right.</summary>
    FlipBits,
    /// <summary>Status 200 with a body of filler bytes of a given size.</summary>
    Oversized,
    /// <summary>Status 200 with a body that never ends.</summary>
    Endless,
    /// <summary>The real answer's headers, then its body one byte per interval.</summary>
    SlowDrip,
    /// <summary>An answer with a body chosen by the test.</summary>
    Replace,
    /// <summary>A pause, then the normal answer or another fault.</summary>
    Delay,
}
