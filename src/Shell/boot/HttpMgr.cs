using System.Text;
using GameShell.Engine.Platform;

/// <summary>
/// The HTTP service: GET and POST requests queued and started one per frame, each completing on the main
/// thread through one of its two callbacks. The service adds no headers, fields or time-outs of its own.
/// </summary>
/// <remarks>It replaces the shared singleton creation; <see cref="getInstance"/> answers the one created last.</remarks>
public class HttpMgr : ComponentSingleton<HttpMgr>
{
    public delegate void OnHttpOk(string respon);

    public delegate void OnHttpError(string error);

    private static HttpMgr? myHttp;
    private readonly List<HttpObj> listRequest = new();

    public static HttpMgr? getInstance() => myHttp;

    /// <summary>Requests waiting for their frame.</summary>
    internal int QueuedCount => listRequest.Count;

    protected override void OnCreate() => myHttp = this;

    protected override void OnFirstFrame()
    {
        myHttp = this;
        Log.Info("HttpMgr init ok...");
    }

    protected override void OnUpdate()
    {
        if (listRequest.Count == 0) return;
        var next = listRequest[0];
        listRequest.RemoveAt(0);
        next.run();
    }

    public void GetRequest(string url, Action<string>? actionOk, Action<string>? actionError)
    {
        Log.Info("GetRequest:" + url);
        listRequest.Add(new HttpObj(url, HttpMethods.Get, actionOk, actionError));
    }

    public void GetRequestCS(string url, OnHttpOk? actionOk, OnHttpError? actionError)
    {
        Log.Info("GetRequest:" + url);
        listRequest.Add(new HttpObj(url, HttpMethods.Get, actionOk, actionError));
    }

    /// <summary>A GET whose answer may be at most <paramref name="maxResponseBytes"/> long; a longer one fails.</summary>
    public void GetRequestCS(string url, OnHttpOk? actionOk, OnHttpError? actionError, long maxResponseBytes)
    {
        Log.Info("GetRequest:" + url);
        var request = new HttpObj(url, HttpMethods.Get, actionOk, actionError);
        request.tTPRequest!.MaxResponseBytes = maxResponseBytes;
        listRequest.Add(request);
    }

    public void PostRequest(string url, string? postJson, Action<string>? actionOk, Action<string>? actionError) =>
        Post(url, postJson, () => new HttpObj(url, HttpMethods.Post, actionOk, actionError));

    public void PostRequestCS(string url, string? postJson, OnHttpOk? actionOk, OnHttpError? actionError) =>
        Post(url, postJson, () => new HttpObj(url, HttpMethods.Post, actionOk, actionError));

    private void Post(string url, string? postJson, Func<HttpObj> create)
    {
        Log.Info("PostRequest:" + url);
        Log.Info("PostRequest:" + (postJson ?? ""));
        var request = create();
        request.tTPRequest!.FormUsage = HttpFormUsage.UrlEncoded;
        request.tTPRequest.RawData = Encoding.UTF8.GetBytes(postJson ?? "");
        listRequest.Add(request);
    }
}
