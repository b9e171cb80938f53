/*
 * Posts bodies to the login endpoint and checks the greeting, the session token and the error for
 * each kind of bad input. One host per test serves these requests, with a body limit of 4096
 * bytes. The cases mix JSON and form bodies, because the endpoint must accept both and cannot go
 * by the content type alone.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace GameShell.ContentServer.Tests.Game;

public sealed class PlayerLoginTests : IAsyncLifetime
{
    private const string Form = "application/x-www-form-urlencoded";
    private readonly TestContent content = new();
    private readonly HttpClient http = new();
    private ContentServerHost host = null!;

    public async Task InitializeAsync() =>
        host = await content.StartAsync(o => new ContentServerOptions { ContentFolder = o.ContentFolder, MaxRequestBodyBytes = 4096 });

    public async Task DisposeAsync()
    {
        http.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    /// <summary>
    /// Names come back trimmed and decoded, with "+" read as a space in a form body. The longest
    /// letter name has exactly 24 characters. An emoji takes two UTF-16 units, so the emoji name
    /// passes only if the limit is not counted in those units. Markup is returned as sent.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Ann"}""", "application/json", "Ann")]
    [InlineData("""{"name":"  Ann  ","level":3}""", Form, "Ann")] // the shell posts JSON text with a form content type
    [InlineData("name=Ann+Lee", Form, "Ann Lee")]
    [InlineData("name=%E5%B0%8F%E6%98%8E", Form, "小明")]
    [InlineData("""{"name":"abcdefghijklmnopqrstuvwx"}""", "application/json", "abcdefghijklmnopqrstuvwx")]
    [InlineData("""{"name":"😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀"}""", "application/json", "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("""{"name":"<b>Ann</b>"}""", "application/json", "<b>Ann</b>")]
    public async Task AGoodNameIsGreetedWithASessionToken(string body, string contentType, string name)
    {
        using var response = await http.PostAsync(host.BaseUrl + "/api/login", new StringContent(body, Encoding.UTF8, contentType));
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        var root = answer.RootElement;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.True(root.GetProperty("ok").GetBoolean());
        Assert.Equal(name, root.GetProperty("name").GetString());
        Assert.Equal($"Welcome, {name}!", root.GetProperty("greeting").GetString());
        // 32 lower-case hex digits, which is 16 bytes.
        Assert.Matches("^[0-9a-f]{32}$", root.GetProperty("token").GetString());
    }

    [Fact]
    public async Task EveryLoginGetsItsOwnToken()
    {
        // Both logins use the same name, so the token cannot be derived from the name alone.
        var first = await LoginTokenAsync();
        var second = await LoginTokenAsync();

        Assert.NotEqual(first, second);
    }

    [Theory]
    [InlineData("", "name is required")]
    [InlineData("name=", "name is required")]
    [InlineData("name=%20%20%20", "name is required")]
    [InlineData("""{"other":"Ann"}""", "name is required")]
    [InlineData("""{"name":null}""", "name must be a string")]
    [InlineData("""{"name":42}""", "name must be a string")]
    [InlineData("""{"name":"abcdefghijklmnopqrstuvwxy"}""", "name must be 1 to 24 characters")]
    [InlineData("""{"name":"An\u0007n"}""", "name must not contain control characters")]
    [InlineData("name=An%0An", "name must not contain control characters")]
    [InlineData("""{"name":"\ud800"}""", "body is not valid JSON")]
    [InlineData("""{"name":"Ann" """, "body is not valid JSON")]
    public async Task ABadNameIsRefusedWithAJsonError(string body, string error)
    {
        using var response = await http.PostAsync(host.BaseUrl + "/api/login", new StringContent(body, Encoding.UTF8, Form));
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(answer.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal(error, answer.RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public async Task ABodyThatIsNotUtf8IsRefused()
    {
        // The bytes 0xff and 0xfe never occur in UTF-8, so decoding has to fail before any name is
        // looked for.
        using var response = await http.PostAsync(host.BaseUrl + "/api/login", new ByteArrayContent([(byte)'n', (byte)'=', 0xff, 0xfe]));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("UTF-8", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task ABodyAboveTheLimitIsRefusedAsTooLarge()
    {
        // 5 + 5000 = 5005 bytes, above the 4096 set in InitializeAsync. The answer must be 413 and
        // not the 400 for a name that is too long.
        using var response = await http.PostAsync(host.BaseUrl + "/api/login", new StringContent("name=" + new string('a', 5000), Encoding.UTF8, Form));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    private async Task<string> LoginTokenAsync()
    {
        using var response = await http.PostAsync(host.BaseUrl + "/api/login", new StringContent("name=Ann", Encoding.UTF8, Form));
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return answer.RootElement.GetProperty("token").GetString()!;
    }
}
