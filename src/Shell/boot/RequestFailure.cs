using System.Globalization;
using System.Net.Sockets;

/// <summary>
/// Why a request of the HTTP service did not bring a usable answer, in one line a player can read
/// ("Connection refused (127.0.0.1:9)", "HTTP 503 from …", "timed out after 20 s"); the log gets the full detail.
/// </summary>
public static class RequestFailure
{
    /// <summary>The one-line reason for a request that failed or whose answer is not 2xx; null for a 2xx answer.</summary>
    public static string? ReasonOf(HttpClientRequest request, HttpClientResponse? response)
    {
        ArgumentNullException.ThrowIfNull(request);
        string url = HotUpdateChecks.WithoutCredentials(request.Uri.ToString());
        if (response is not null)
            return response.IsSuccess ? null : string.Create(CultureInfo.InvariantCulture, $"HTTP {response.StatusCode} from {url}");
        return request.State switch
        {
            HttpRequestStates.TimedOut => TimedOut(request),
            HttpRequestStates.ConnectionTimedOut => string.Create(CultureInfo.InvariantCulture,
                $"could not connect within {HttpClientRequest.DefaultConnectTimeout.TotalSeconds} s ({request.Uri.Authority})"),
            HttpRequestStates.Aborted => "the request was aborted",
            _ => ReasonOf(request.Exception, request.Uri),
        };
    }

    /// <summary>The one-line reason for a transport failure of a request to <paramref name="uri"/>.</summary>
    public static string ReasonOf(Exception? failure, Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        for (var e = failure; e is not null; e = e.InnerException)
        {
            if (e is SocketException socket) return SocketReason(socket, uri);
            if (e is InvalidDataException) return WithoutUri(e.Message, uri);
        }
        if (failure is HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError })
            return $"Host not found ({uri.Host})";
        if (failure is null) return "the request failed";
        return FirstLine(WithoutUri(Innermost(failure).Message, uri));
    }

    /// <summary>The detail for the log: the failure with its stack trace, or the status line of a refused answer.</summary>
    public static string DetailOf(HttpClientRequest request, HttpClientResponse? response)
    {
        ArgumentNullException.ThrowIfNull(request);
        string url = HotUpdateChecks.WithoutCredentials(request.Uri.ToString());
        if (response is not null)
            return string.Create(CultureInfo.InvariantCulture, $"{url}: HTTP {response.StatusCode}, {response.Data.Length} bytes");
        return url + ": " + request.State + (request.Exception is { } ex ? ": " + ex : "");
    }

    private static string TimedOut(HttpClientRequest request)
    {
        // The whole-request limit, or the stall limit when that was what ran out.
        bool stalled = request.Exception is TimeoutException t && t.Message.Contains("no data", StringComparison.Ordinal);
        double seconds = stalled ? request.StallTimeout.TotalSeconds : request.Timeout.TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture, $"timed out after {seconds} s");
    }

    private static string SocketReason(SocketException socket, Uri uri) => socket.SocketErrorCode switch
    {
        SocketError.ConnectionRefused => $"Connection refused ({uri.Authority})",
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => $"Host not found ({uri.Host})",
        SocketError.ConnectionReset => $"Connection reset ({uri.Authority})",
        SocketError.NetworkUnreachable or SocketError.HostUnreachable => $"Network unreachable ({uri.Authority})",
        SocketError.TimedOut => $"Connection timed out ({uri.Authority})",
        _ => $"{FirstLine(socket.Message)} ({uri.Authority})",
    };

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException is not null) ex = ex.InnerException;
        return ex;
    }

    private static string WithoutUri(string message, Uri uri)
    {
        string prefix = uri + ": ";
        return message.StartsWith(prefix, StringComparison.Ordinal) ? message[prefix.Length..] : message;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }
}
