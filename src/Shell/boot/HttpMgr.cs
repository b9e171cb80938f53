using System.Text;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;

/// <summary>
/// The HTTP service: GET and POST requests queued and started one per frame, each completing on the main
/// thread through one of its two callbacks. The service adds no headers, fields or time-outs of its own.
/// </summary>
/// <remarks>It replaces the shared singleton creation; <see cref="getInstance"/> answers the one created last in the current game.</remarks>
public class HttpMgr : ComponentSingleton<HttpMgr>
{
    public delegate void OnHttpOk(string respon);

    public delegate void OnHttpError(string error);

    private static readonly ContextKey<HttpMgr?> LatestKey = new("HttpMgr.latest", null);
    private readonly List<HttpObj> listRequest = new();

    public static HttpMgr? getInstance() => LatestKey.Value;

    /// <summary>
    /// The HTTP status of the answer whose success callbacks are running (an error status still reaches them, with
    /// its body); 0 outside them. A script reads it inside its callback to tell an error page from an answer.
    /// </summary>
    public int responseCode { get; internal set; }

    private const long PreconnectMaxBytes = 64 * 1024;
    private static readonly TimeSpan PreconnectTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Sends one throw-away GET of the root of each server named, through the client every request of the service
    /// uses, so that the first real request finds the client's code loaded and a connection open. Credentials in the
    /// URLs are never sent; URLs that are not http or https are skipped; the outcome is ignored (nothing is logged).
    /// </summary>
    public static void Preconnect(params string[] urls)
    {
        var roots = PreconnectRoots(urls);
        if (roots.Count == 0) return;
        // The completions go to a queue that nobody drains, and are dropped with it.
        var saved = MainThreadQueue.Current;
        MainThreadQueue.Current = new MainThreadQueue();
        try
        {
            foreach (string root in roots)
                new HttpClientRequest(new Uri(root), HttpMethods.Get, static (_, _) => { })
                {
                    MaxResponseBytes = PreconnectMaxBytes,
                    Timeout = PreconnectTimeout,
                }.Send();
        }
        finally
        {
            MainThreadQueue.Current = saved;
        }
    }

    /// <summary>"scheme://host:port/" of each distinct http or https server among <paramref name="urls"/>, in their order.</summary>
    internal static List<string> PreconnectRoots(IEnumerable<string> urls)
    {
        var roots = new List<string>();
        foreach (string url in urls)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) continue;
            string root = uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped) + "/";
            if (!roots.Contains(root, StringComparer.OrdinalIgnoreCase)) roots.Add(root);
        }
        return roots;
    }

    /// <summary>Requests waiting for their frame.</summary>
    internal int QueuedCount => listRequest.Count;

    protected override void OnCreate() => Register();

    protected override void OnFirstFrame()
    {
        Register();
        Log.Info("HttpMgr init ok...");
    }

    private void Register() => SceneObject.World.Context.Set(LatestKey, this);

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

    /// <summary>
    /// A GET for host code that judges the answer itself: <paramref name="onFinished"/> gets the request and its answer
    /// (of any status), or no answer after a failure or time-out. The answer may be at most <paramref name="maxResponseBytes"/> long.
    /// </summary>
    internal void GetRequestCS(string url, long maxResponseBytes, Action<HttpClientRequest, HttpClientResponse?> onFinished)
    {
        Log.Info("GetRequest:" + url);
        var request = new HttpObj(url, HttpMethods.Get, onFinished);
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
