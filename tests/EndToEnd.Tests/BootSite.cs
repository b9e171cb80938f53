using System.Security.Cryptography;
using GameShell.Bundler;
using GameShell.ContentServer;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// Everything one test needs on disk: the shipped content build (revision 1) in the streaming folder, a newer build
/// (revision 2, resource version 2) served by the in-process content server, and an empty persistent folder.
/// Deleted with everything in it on dispose.
/// </summary>
internal sealed class BootSite : IAsyncDisposable
{
    private BootSite(string root) => Root = root;

    public string Root { get; }
    public string Persistent => Path.Combine(Root, "persistent");
    public string PersistentBundles => Path.Combine(Persistent, "AssetBundles");
    public string Streaming => Path.Combine(Root, "streaming");
    public string ServerBuild => Path.Combine(Root, "server");
    public ContentServerHost? Server { get; private set; }

    public static async Task<BootSite> CreateAsync(bool startServer = true)
    {
        var site = new BootSite(Path.Combine(Path.GetTempPath(), "gameshell-e2e", Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(site.Persistent);
        string v1 = Path.Combine(site.Root, "content-v1"), v2 = Path.Combine(site.Root, "content-v2");
        SampleContent.Write(v1, 1);
        SampleContent.Write(v2, 2);
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = v1, OutputDirectory = Path.Combine(site.Streaming, "AssetBundles"), ResourceVersion = 1 });
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = v2, OutputDirectory = site.ServerBuild, ResourceVersion = 2 });
        if (startServer)
        {
            site.Server = await ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = site.ServerBuild });
            site.PointAt(site.Server.BaseUrl, site.Server.GateUrl);
        }
        return site;
    }

    /// <summary>Sets the boot's URLs and puts every other boot setting back to its default.</summary>
    public void PointAt(string contentBaseUrl, string gateUrl)
    {
        ShellConfig.Reset();
        ShellConfig.ContentBaseUrl = contentBaseUrl;
        ShellConfig.GateUrl = gateUrl;
    }

    public string ContentPath(string file) => ContentServerHost.ContentPathPrefix + "edit/" + file;

    public byte[] ServerFile(string file) => File.ReadAllBytes(Path.Combine(ServerBuild, file));

    /// <summary>The MD5 list lines of the server build, file name to MD5 text.</summary>
    public IReadOnlyDictionary<string, string> ServerMd5List() =>
        File.ReadAllLines(Path.Combine(ServerBuild, "ab_hash.txt")).Where(l => l.Contains('=')).ToDictionary(l => l.Split('=')[0], l => l.Split('=')[1]);

    /// <summary>Bundle files fetched from the server so far, in order.</summary>
    public IReadOnlyList<string> BundleRequests() =>
        Server!.Requests.Matching(ContentPath("*.assetbundle")).Select(r => Path.GetFileName(r.Path)).ToList();

    public static string Md5Of(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    private readonly List<IDisposable> _held = [];

    /// <summary>Keeps <paramref name="resource"/> (a closed port, say) until the site is disposed.</summary>
    public T Hold<T>(T resource) where T : IDisposable
    {
        _held.Add(resource);
        return resource;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var resource in _held) resource.Dispose();
        if (Server is not null) await Server.DisposeAsync();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a file still open by a failed test; the system cleans its temp folder */ }
    }
}
