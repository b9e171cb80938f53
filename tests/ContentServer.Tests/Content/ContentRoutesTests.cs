/*
 * Runs a real content server on a local port and checks its answers over HTTP: files with their
 * headers, the gate answer, refused paths, the request log, and starting and stopping. xUnit
 * builds a new instance for each test case, so each one gets its own TestContent folder and its
 * own host, and may change files or stop the server freely. Ordinary requests go through
 * HttpClient, while path traversal cases use RawHttp to control the request target. Tests needing
 * other options start a second host over the same folder through content.StartAsync.
 */
using System.Net;
using System.Text;

namespace GameShell.ContentServer.Tests.Content;

public sealed class ContentRoutesTests : IAsyncLifetime
{
    private readonly TestContent content = new();
    private readonly HttpClient http = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so tests can use it without
    /// a null check.
    /// </summary>
    private ContentServerHost host = null!;

    public async Task InitializeAsync() => host = await content.StartAsync();

    /// <summary>
    /// The client goes first and the folder last, so the host is down before the files it serves
    /// are deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        http.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    [Fact]
    public async Task BaseUrlIsLoopbackWithTheBoundPort()
    {
        Assert.Equal($"http://127.0.0.1:{host.Port}", host.BaseUrl);
        Assert.NotEqual(0, host.Port);
        Assert.Equal($"http://127.0.0.1:{host.Port}/qel_res/new/edit/", host.ContentUrl("edit"));
        Assert.Equal($"ws://127.0.0.1:{host.Port}/websocket", host.WebSocketUrl);
    }

    [Theory]
    [InlineData("ui.assetbundle", "application/octet-stream")]
    [InlineData("ab_hash.txt", "text/plain; charset=utf-8")]
    [InlineData("package_name.bytes", "application/octet-stream")]
    [InlineData("Data/design_data.zip", "application/zip")]
    public async Task ContentFilesAreServedWholeWithTheirType(string file, string contentType)
    {
        using var response = await http.GetAsync(host.ContentUrl("edit") + file);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The expected bytes come from the root of the content folder although the request names
        // the edit platform: without a folder of its own, a platform gets the shared files.
        var expected = await File.ReadAllBytesAsync(Path.Join(content.Folder, file));
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal(contentType, response.Content.Headers.ContentType!.ToString());
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Content.Headers.LastModified);
    }

    [Fact]
    public async Task ARevalidationWithTheEntityTagAnswersNotModified()
    {
        using var first = await http.GetAsync(host.ContentUrl("edit") + "ui.assetbundle");
        using var again = new HttpRequestMessage(HttpMethod.Get, host.ContentUrl("edit") + "ui.assetbundle");
        // Sending the tag back as If-None-Match tells the server which version the client holds;
        // an unchanged file then needs no body.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var response = await http.SendAsync(again);

        Assert.Equal(HttpStatusCode.NotModified, response.StatusCode);
    }

    [Fact]
    public async Task APlatformFolderIsPreferredOverTheSharedFiles()
    {
        content.Write("android/ui.assetbundle", "android build"u8.ToArray());

        Assert.Equal("android build", await http.GetStringAsync(host.ContentUrl("android") + "ui.assetbundle"));
        // No ios folder was written, so ios still gets the shared bundle while android gets its
        // own.
        Assert.Equal(content.UiBundle, await http.GetByteArrayAsync(host.ContentUrl("ios") + "ui.assetbundle"));
        using var missing = await http.GetAsync(host.ContentUrl("android") + "lua.assetbundle");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Theory]
    [InlineData("/qel_res/new/windows/ui.assetbundle")]
    [InlineData("/qel_res/new/edit/none.assetbundle")]
    [InlineData("/qel_res/new/edit/Data")]
    [InlineData("/qel_res/new/edit/")]
    public async Task UnknownPlatformsFilesAndFoldersAreNotFound(string path)
    {
        // The cases cover an unlisted platform, an absent file, a folder inside the content and
        // the platform root; folders are answered with 404, not a listing.
        using var response = await http.GetAsync(host.BaseUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("/qel_res/new/edit/../secret.txt")]
    [InlineData("/qel_res/new/edit/../../../secret.txt")]
    [InlineData("/qel_res/new/edit/%2e%2e/secret.txt")]
    [InlineData("/qel_res/new/edit/%2E%2E%2Fsecret.txt")]
    [InlineData("/qel_res/new/edit/..%2fsecret.txt")]
    [InlineData("/qel_res/new/edit/Data/..%2f..%2fsecret.txt")]
    [InlineData("/qel_res/new/edit/..%5csecret.txt")]
    [InlineData("/qel_res/new/edit/..\\secret.txt")]
    [InlineData("/qel_res/new/edit/%2e%2e%5csecret.txt")]
    [InlineData("/qel_res/new/%2e%2e/secret.txt")]
    [InlineData("/qel_res/new/..%2f/secret.txt")]
    [InlineData("/qel_res/new/edit//{outer}/secret.txt")]
    [InlineData("/qel_res/new/edit/%2f{outer}/secret.txt")]
    [InlineData("/qel_res/new/edit/{outer}/secret.txt")]
    [InlineData("/qel_res/new/edit/C:%5csecret.txt")]
    [InlineData("/qel_res/new/edit/%00../secret.txt")]
    public async Task PathsLeavingTheContentFolderAreNeverServed(string target)
    {
        // Puts the real absolute path of the outer folder into the target. The leading slash is
        // trimmed because the patterns supply their own: /tmp/x becomes tmp/x, so
        // "edit//{outer}/secret.txt" turns into "edit//tmp/x/secret.txt".
        target = target.Replace("{outer}", content.Outer.TrimStart('/'));

        // HttpClient would build a Uri and collapse the ../ segments before sending, so the server
        // would not see these targets as written.
        var (status, response) = await RawHttp.GetAsync(host.Port, target);

        // Any client error will do, since some targets may be rejected as malformed and others as
        // not found; what counts is that the secret text is absent.
        Assert.InRange(status, 400, 499);
        Assert.DoesNotContain(TestContent.Secret, response);
    }

    [Theory]
    [InlineData("")]
    [InlineData("?platform=edit&appVer=1.3")]
    public async Task TheGateAnswerIsServedAsJsonWhateverTheQuery(string query)
    {
        using var response = await http.GetAsync(host.GateUrl + query);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(TestContent.GateAnswer, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AChangedGateFileIsServedAtOnce()
    {
        // The host is already running, so this passes only if the gate file is not cached from
        // startup.
        content.Write("gate.json", """{"errorMsg":"closed for maintenance","info":{}}"""u8.ToArray());

        Assert.Contains("maintenance", await http.GetStringAsync(host.GateUrl));
    }

    [Fact]
    public async Task TheGateFileOptionOverridesTheContentFolderGate()
    {
        var gate = Path.Join(content.Outer, "other-gate.json");
        await File.WriteAllTextAsync(gate, """{"errorMsg":"","info":{"resVerNew_edit":9}}""");
        // The callback receives the prepared options and returns the ones to use; only the content
        // folder is carried over, and everything else takes its default.
        await using var other = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, GateFile = gate });

        Assert.Contains("\"resVerNew_edit\":9", await http.GetStringAsync(other.GateUrl));
    }

    [Fact]
    public async Task AMissingGateFileIsNotFound()
    {
        File.Delete(Path.Join(content.Folder, "gate.json"));

        using var response = await http.GetAsync(host.GateUrl);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task TheRequestLogRecordsMethodPathAndStatus()
    {
        (await http.GetAsync(host.ContentUrl("edit") + "ab_hash.txt")).Dispose();
        (await http.GetAsync(host.ContentUrl("edit") + "missing.assetbundle")).Dispose();
        (await http.PostAsync(host.BaseUrl + "/api/login", new StringContent("name=Ann", Encoding.UTF8, "application/x-www-form-urlencoded"))).Dispose();

        // Each request was awaited before the next, so the order is fixed. The list shows that
        // failed requests are logged too, and that the fault field stays null when no fault rule
        // was hit.
        Assert.Equal(
            [
                new("GET", "/qel_res/new/edit/ab_hash.txt", "", 200, null),
                new("GET", "/qel_res/new/edit/missing.assetbundle", "", 404, null),
                new("POST", "/api/login", "", 200, null),
            ],
            host.Requests.Snapshot());
        Assert.Single(host.Requests.Matching("*/ab_hash.txt"));
    }

    [Fact]
    public async Task StoppingReleasesThePortAndIsRepeatable()
    {
        var url = host.ContentUrl("edit") + "ab_hash.txt";

        await host.StopAsync();
        // The second call must complete without throwing.
        await host.StopAsync();

        // With the listener gone the connection is refused, which HttpClient reports as
        // HttpRequestException.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(url));
    }

    [Fact]
    public async Task AStoppedServerCanBeStartedAgainOnTheSamePort()
    {
        // Read while the host is still running, since the new server must be given this exact
        // number.
        var port = host.Port;
        await host.StopAsync();

        await using var again = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, Port = port });

        Assert.Equal(content.Md5List, await http.GetStringAsync(again.ContentUrl("edit") + "ab_hash.txt"));
    }

    [Fact]
    public async Task LocalhostBindsLoopbackAndANameThatIsNoAddressIsRefused()
    {
        // The inner scope stops this server before the refused address is tried.
        await using (var local = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, BindAddress = "localhost" }))
        {
            Assert.StartsWith("http://127.0.0.1:", local.BaseUrl);
        }

        // Apart from localhost, a host name is not looked up; it is rejected with a message that
        // repeats it.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, BindAddress = "example.org" }));
        Assert.Contains("example.org", error.Message);
    }

    [Fact]
    public async Task APortInUseFailsToStart()
    {
        // The host from InitializeAsync still holds the port. ThrowsAnyAsync also accepts
        // exception types derived from IOException.
        await Assert.ThrowsAnyAsync<IOException>(() => content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, Port = host.Port }));
    }

    [Fact]
    public async Task AMissingContentFolderFailsToStartWithItsName()
    {
        var missing = Path.Join(content.Outer, "nowhere");

        // Calls ContentServerHost directly so that the options name only the missing folder.
        var error = await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = missing }));
        Assert.Contains(missing, error.Message);
    }

    [Fact]
    public async Task HeadRequestsGetTheLengthWithoutTheBody()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, host.ContentUrl("edit") + "ui.assetbundle");

        using var response = await http.SendAsync(request);

        // For HEAD the length header states what a GET would send, so it equals the bundle size
        // although the body is empty.
        Assert.Equal(content.UiBundle.Length, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }
}
