using GameShell.Engine.Core;
using GameShell.Engine.Platform;

namespace GameShell.Tests.boot;

public sealed class HttpServiceTests : IDisposable
{
    private readonly HttpTestServer _server = new();
    private readonly ClosedPort _closed = new();
    private readonly World _world = new(new ManualClock());
    private readonly MemoryLogSink _log = Log.Capture();
    private readonly HttpMgr _http;
    private readonly List<string> _ok = [];
    private readonly List<string> _failed = [];

    public HttpServiceTests()
    {
        _http = new SceneObject("Http").AddComponent<HttpMgr>();
    }

    public void Dispose()
    {
        _http.SceneObject.Destroy();
        _world.Dispose();
        _log.Dispose();
        _server.Dispose();
        _closed.Dispose();
    }

    private void Ok(string text) => _ok.Add(text);

    private void Failed(string text) => _failed.Add(text);

    private void StepUntil(Func<bool> done, double seconds = 10) => _world.StepUntil(done, seconds);

    [Fact]
    public void RequestsQueuedInOneFrameStartOnSuccessiveFramesInQueueOrder()
    {
        Assert.Same(_http, HttpMgr.getInstance());
        _http.GetRequestCS(_server.Url("/a"), Ok, Failed);
        _http.GetRequestCS(_server.Url("/b"), Ok, Failed);
        _http.GetRequest(_server.Url("/c"), Ok, Failed);
        Assert.Equal(3, _http.QueuedCount);
        for (int left = 2; left >= 0; left--)
        {
            _world.Step();
            Assert.Equal(left, _http.QueuedCount);
        }
        Assert.Contains("HttpMgr init ok...", _log.Lines);
        StepUntil(() => _ok.Count == 3);
        Assert.Equal(["ok:/a", "ok:/b", "ok:/c"], _ok.Order());
        Assert.Empty(_failed);
        lock (_server.Received) Assert.Equal(["/a", "/b", "/c"], _server.Received.Select(r => r.Path).Order());
    }

    [Fact]
    public void APostWithoutABodyLogsAnEmptyBodyAndSendsAnEmptyUrlEncodedBody()
    {
        _http.PostRequestCS(_server.Url("/post"), null, Ok, Failed);
        _http.PostRequest(_server.Url("/post2"), "{\"a\":\"é\"}", Ok, Failed);
        StepUntil(() => _ok.Count == 2);
        Assert.Equal(["PostRequest:" + _server.Url("/post"), "PostRequest:"], _log.Lines.Take(2));
        lock (_server.Received)
        {
            var first = _server.Received.Single(r => r.Path == "/post");
            Assert.Equal(("POST", "", "application/x-www-form-urlencoded"), (first.Method, first.Body, first.ContentType));
            Assert.Equal("{\"a\":\"é\"}", _server.Received.Single(r => r.Path == "/post2").Body);
        }
    }

    [Fact]
    public void AnErrorStatusIsAnAnswerItsBodyGoesToTheSuccessCallback()
    {
        var codes = new List<int>();
        _http.GetRequest(_server.Url("/missing"), text => { Ok(text); codes.Add(_http.responseCode); }, Failed);
        _http.GetRequest(_server.Url("/found"), text => { Ok(text); codes.Add(_http.responseCode); }, Failed);
        StepUntil(() => _ok.Count == 2);
        Assert.Contains("<html><body>404 Not Found</body></html>", _ok);
        // The callback can tell the error page by its status; outside the callbacks there is none.
        Assert.Equal([200, 404], codes.Order());
        Assert.Equal(0, _http.responseCode);
        Assert.Empty(_failed);
        Assert.Contains("OnRequestFinished:False:Finished", _log.Lines);
    }

    [Theory]
    [InlineData("refused", "http failed:")]
    [InlineData("too large", "exceeds the limit")]
    [InlineData("stalled", "TimedOut")]
    public void AFailedRequestCallsOnlyTheFailureCallbackOnce(string kind, string logged)
    {
        string url = kind switch
        {
            "refused" => _closed.Url("/x"),
            "too large" => _server.Url("/big"),
            _ => _server.Url("/silent"),
        };
        // Only the silent server waits for the stall limit; a short limit would let a slow machine time out the others.
        if (kind == "stalled") ShellConfig.StallTimeoutSeconds = 0.3;
        if (kind == "too large") _http.GetRequestCS(url, Ok, Failed, 1024);
        else _http.GetRequestCS(url, Ok, Failed);
        StepUntil(() => _failed.Count == 1);
        for (int i = 0; i < 5; i++) _world.Step();
        Assert.Single(_failed);
        Assert.Empty(_ok);
        Assert.True(_log.Contains(LogLevel.Error, logged), string.Join("\n", _log.Lines));
    }

    [Fact]
    public void AMalformedUrlFailsInTheCallAndQueuesNothing()
    {
        Assert.Throws<UriFormatException>(() => _http.GetRequestCS("/relative/path", Ok, Failed));
        Assert.Throws<UriFormatException>(() => _http.PostRequest("not a url", "x", Ok, Failed));
        Assert.Equal(0, _http.QueuedCount);
    }

    [Fact]
    public void AnAbortedRequestCallsNeitherCallback()
    {
        var request = new HttpClientRequest(new Uri(_server.Url("/silent")), HttpMethods.Get, (r, _) => Ok(r.State.ToString()));
        request.Send();
        request.Abort();
        Assert.Equal(HttpRequestStates.Aborted, request.State);
        var obj = new HttpObj(_server.Url("/a"), HttpMethods.Get, (HttpMgr.OnHttpOk)Ok, Failed);
        obj.OnRequestFinished(request, null);
        Assert.Equal(["Aborted"], _ok);
        Assert.Empty(_failed);
        Assert.Contains("OnRequestFinished:True:Aborted", _log.Lines);
        obj.destroy();
        Assert.Null(obj.tTPRequest);
    }

    [Theory]
    [InlineData("http://user:secret@127.0.0.1:8080/content/|http://127.0.0.1:8080/service_center/gate/velto/version", "http://127.0.0.1:8080/")]
    [InlineData("https://cdn.example.com/a/b|HTTP://Gate.Example.com:81/v|https://cdn.example.com:443/c", "https://cdn.example.com/|http://gate.example.com:81/")]
    [InlineData("file:///tmp/x|not a url||/plain/path|ws://127.0.0.1:1/socket", "")]
    public void PreconnectGoesToTheRootOfEachHttpServerOnceAndNeverWithCredentials(string urls, string roots)
    {
        Assert.Equal(roots.Split('|', StringSplitOptions.RemoveEmptyEntries), HttpMgr.PreconnectRoots(urls.Split('|')));
    }

    [Fact]
    public void PreconnectAsksForTheRootInTheBackgroundAndReportsNothingWhateverTheOutcome()
    {
        _world.Step();
        _log.Clear();
        var queue = MainThreadQueue.Current;
        HttpMgr.Preconnect(_server.Url("/qel_res/new/edit/"), _closed.Url("/refused"));
        Assert.Same(queue, MainThreadQueue.Current);
        Eventually.True(() => Received().Count > 0, "the server saw the preconnect");
        Assert.Equal([("GET", "/")], Received());
        _world.Step(3);
        Assert.Equal(0, _world.Queue.PendingCount);
        Assert.Equal(0, _http.QueuedCount);
        Assert.Empty(_log.Entries);
    }

    private List<(string Method, string Path)> Received()
    {
        lock (_server.Received) return _server.Received.Select(r => (r.Method, r.Path)).ToList();
    }
}
