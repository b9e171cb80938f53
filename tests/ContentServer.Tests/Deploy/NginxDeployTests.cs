/*
 * Runs a real nginx over the same kind of content folder the built-in server uses and checks that
 * it answers the same URLs in the same way. Each test prepares its files in TestContent, starts
 * NginxServer with the content folder and a separate working path, and then sends requests to its
 * BaseUrl. NginxFact marks the tests that depend on nginx, and RawHttp sends the targets that
 * HttpClient would normalise.
 */
using System.Net;

namespace GameShell.ContentServer.Tests.Deploy;

public sealed class NginxDeployTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HttpClient http = new();

    public NginxDeployTests()
    {
        // nginx workers run as an unprivileged user when started by root: they must be able to read the build.
        const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        // The mode is 755: all may read and enter, only the owner may write. File.SetUnixFileMode
        // throws on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(content.Outer, open);
    }

    public void Dispose()
    {
        http.Dispose();
        content.Dispose();
    }

    [NginxFact]
    public async Task NginxServesTheContentFolderAndTheGateAnswer()
    {
        // Signatures lie beside the texts they sign; players that trust a content key fetch both.
        content.Write("ab_hash.txt.sig", "list signature"u8.ToArray());
        content.Write("gate.json.sig", "gate signature"u8.ToArray());
        // Nginx gets its own folder under Outer, apart from the content it serves.
        using var nginx = await NginxServer.StartAsync(content.Folder, Path.Join(content.Outer, "nginx"));
        var folder = $"{nginx.BaseUrl}/qel_res/new/edit/";

        using var bundle = await http.GetAsync(folder + "ui.assetbundle");
        Assert.Equal(HttpStatusCode.OK, bundle.StatusCode);
        Assert.Equal("application/octet-stream", bundle.Content.Headers.ContentType!.MediaType);
        Assert.Equal(content.UiBundle, await bundle.Content.ReadAsByteArrayAsync());

        Assert.Equal(content.Md5List, await http.GetStringAsync(folder + "ab_hash.txt"));
        Assert.Equal(await File.ReadAllBytesAsync(Path.Join(content.Folder, "Data", "design_data.zip")), await http.GetByteArrayAsync(folder + "Data/design_data.zip"));

        using var gate = await http.GetAsync($"{nginx.BaseUrl}/service_center/gate/velto/version?platform=edit");
        // The query must not affect which file is found or its JSON type.
        Assert.Equal("application/json", gate.Content.Headers.ContentType!.MediaType);
        Assert.Equal(TestContent.GateAnswer, await gate.Content.ReadAsStringAsync());

        Assert.Equal("list signature", await http.GetStringAsync(folder + "ab_hash.txt.sig"));
        // On disk the signature is gate.json.sig, but its URL is the gate's URL with .sig added
        // before the query.
        Assert.Equal("gate signature", await http.GetStringAsync($"{nginx.BaseUrl}/service_center/gate/velto/version.sig?platform=edit"));
    }

    [NginxFact]
    public async Task NginxPrefersAPlatformFolderAndRefusesEverythingElse()
    {
        content.Write("android/ui.assetbundle", "android build"u8.ToArray());
        using var nginx = await NginxServer.StartAsync(content.Folder, Path.Join(content.Outer, "nginx"));

        Assert.Equal("android build", await http.GetStringAsync($"{nginx.BaseUrl}/qel_res/new/android/ui.assetbundle"));
        foreach (var target in new[]
        {
            "/qel_res/new/windows/ui.assetbundle",
            "/qel_res/new/edit/none.assetbundle",
            "/qel_res/new/edit/../secret.txt",
            "/qel_res/new/edit/../../secret.txt",
            "/qel_res/new/edit/%2e%2e/secret.txt",
            "/qel_res/new/edit/..%2fsecret.txt",
            "/qel_res/new/edit/..%5csecret.txt",
            $"/qel_res/new/edit/{content.Outer.TrimStart('/')}/secret.txt",
            "/secret.txt",
        })
        {
            var (status, response) = await RawHttp.GetAsync(nginx.Port, target);
            // Accepts any 4xx, as nginx may reject a malformed target before it looks for a file;
            // the message names the target because the loop covers many.
            Assert.True(status is >= 400 and < 500, $"{target} answered {status}");
            Assert.DoesNotContain(TestContent.Secret, response);
        }
    }
}
