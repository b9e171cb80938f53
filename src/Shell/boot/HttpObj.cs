using GameShell.Engine.Platform;

/// <summary>
/// One request of <see cref="HttpMgr"/> with its caller's callbacks: either two script functions or two host
/// callbacks. Turns the client's completion into at most one callback with a text argument.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The request is released by destroy() or its own completion; the client owns it while it runs.")]
public class HttpObj
{
    public HttpClientRequest? tTPRequest;
    private readonly Action<string>? luaFuc;
    private readonly Action<string>? luaFucError;
    private readonly HttpMgr.OnHttpOk? onHttpOk;
    private readonly HttpMgr.OnHttpError? onHttpError;
    private readonly Action<HttpClientRequest, HttpClientResponse?>? onFinished;

    /// <summary>A request whose outcome goes to script functions.</summary>
    /// <exception cref="UriFormatException"><paramref name="url"/> is not an absolute http or https URL.</exception>
    public HttpObj(string url, HttpMethods method, Action<string>? luaFucOk, Action<string>? luaFucError)
    {
        tTPRequest = new HttpClientRequest(HttpUri(url), method, OnRequestFinished);
        luaFuc = luaFucOk;
        this.luaFucError = luaFucError;
    }

    /// <summary>A request whose outcome goes to host callbacks.</summary>
    /// <exception cref="UriFormatException"><paramref name="url"/> is not an absolute http or https URL.</exception>
    public HttpObj(string url, HttpMethods method, HttpMgr.OnHttpOk? onHttpOk, HttpMgr.OnHttpError? onHttpError)
    {
        tTPRequest = new HttpClientRequest(HttpUri(url), method, OnRequestFinished);
        this.onHttpOk = onHttpOk;
        this.onHttpError = onHttpError;
    }

    /// <summary>
    /// A request for host code that reads the answer itself (its status included): <paramref name="onFinished"/> gets
    /// the request and the answer, or no answer after a failure or time-out; an abort reaches it not at all.
    /// </summary>
    /// <exception cref="UriFormatException"><paramref name="url"/> is not an absolute http or https URL.</exception>
    public HttpObj(string url, HttpMethods method, Action<HttpClientRequest, HttpClientResponse?> onFinished)
    {
        tTPRequest = new HttpClientRequest(HttpUri(url), method, OnRequestFinished);
        this.onFinished = onFinished;
    }

    // A bare path would parse as a file URI on Unix; only web addresses are requests.
    private static Uri HttpUri(string url)
    {
        var uri = new Uri(url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new UriFormatException($"\"{url}\" is not an http or https URL");
        return uri;
    }

    public void run() => tTPRequest?.Send();

    public void destroy()
    {
        tTPRequest?.Dispose();
        tTPRequest = null;
    }

    /// <summary>
    /// The client's completion, on the main thread. Error and the two time-outs go to the failure callbacks (so a
    /// caller that waits for one of the callbacks never waits in silence); a received answer of any status goes to
    /// the success callbacks; an abort to neither.
    /// </summary>
    public void OnRequestFinished(HttpClientRequest request, HttpClientResponse? response)
    {
        Log.Info("OnRequestFinished:" + (response is null ? "True" : "False") + ":" + request.State);
        switch (request.State)
        {
            case HttpRequestStates.Error:
                Log.Error("http failed:" + request.Uri + ":" + (request.Exception?.Message ?? ""));
                Fail(request, request.Exception?.ToString() ?? "");
                break;
            case HttpRequestStates.ConnectionTimedOut or HttpRequestStates.TimedOut:
                Log.Error("http failed:" + request.Uri + ":" + request.State + " " + (request.Exception?.Message ?? ""));
                Fail(request, request.State + ": " + (request.Exception?.Message ?? ""));
                break;
            case HttpRequestStates.Finished when response is not null:
                string text = response.DataAsText;
                Log.Info("OnRequestFinished:" + text);
                var http = HttpMgr.getInstance();
                if (http is not null) http.responseCode = response.StatusCode;
                try
                {
                    luaFuc?.Invoke(text);
                    onHttpOk?.Invoke(text);
                    onFinished?.Invoke(request, response);
                }
                finally
                {
                    if (http is not null) http.responseCode = 0;
                }
                destroy();
                break;
        }
    }

    private void Fail(HttpClientRequest request, string text)
    {
        onFinished?.Invoke(request, null);
        luaFucError?.Invoke(text);
        onHttpError?.Invoke(text);
    }
}
