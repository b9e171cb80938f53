using GameShell.Bundler;
using GameShell.ContentServer;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// The sample game on disk for one test: the repository's content built as the shipped copy (resource version 1) in the
/// streaming folder, a build of the version the server offers, the in-process content server serving it, and an
/// empty persistent folder. Deleted with everything in it on dispose.
/// </summary>
internal sealed class SampleGameSite : IAsyncDisposable
{
    private SampleGameSite(string root) => Root = root;

    public string Root { get; }
    public string Persistent => Path.Combine(Root, "persistent");
    public string Streaming => Path.Combine(Root, "streaming");
    public ContentServerHost Server { get; private set; } = null!;

    /// <summary>The repository's "content" folder: the sample game, version 1, with the later versions below "Versions/".</summary>
    public static string RepositoryContent { get; } = FindContent();

    /// <param name="servedVersion">1 serves what the program ships; 2 serves the update kept in "content/Versions/2".</param>
    /// <param name="scriptKey">Builds both copies with their Lua encrypted under this key (the encrypted profile).</param>
    public static async Task<SampleGameSite> CreateAsync(int servedVersion, string? scriptKey = null)
    {
        var site = new SampleGameSite(Directory.CreateTempSubdirectory("gameshell-sample-").FullName);
        Directory.CreateDirectory(site.Persistent);
        Build(RepositoryContent, Path.Combine(site.Streaming, "AssetBundles"), 1, scriptKey);
        string served = Path.Combine(site.Root, "server");
        Build(servedVersion == 1 ? RepositoryContent : site.Compose(servedVersion), served, servedVersion, scriptKey);
        site.Server = await ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = served });
        ShellConfig.Reset();
        ShellConfig.ContentBaseUrl = site.Server.BaseUrl;
        ShellConfig.GateUrl = site.Server.GateUrl;
        ShellConfig.WebSocketUrl = site.Server.WebSocketUrl;
        return site;
    }

    /// <summary>Requests the server answered on <paramref name="path"/> with <paramref name="method"/> and status 200.</summary>
    public int Answered(string method, string path) => Server.Requests.Matching(path).Count(r => r.Method == method && r.Status == 200);

    private static void Build(string content, string output, int version, string? scriptKey) =>
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = output, ResourceVersion = version, ScriptKey = scriptKey });

    // Version N is the content folder with the files of Versions/2 .. Versions/N laid over it.
    private string Compose(int version)
    {
        string composed = Path.Combine(Root, "content-v" + version);
        foreach (string layer in Enumerable.Range(1, version).Select(v => v == 1 ? RepositoryContent : Path.Combine(RepositoryContent, "Versions", v.ToString(System.Globalization.CultureInfo.InvariantCulture))))
            foreach (string input in new[] { "AssetsPackage", "Tables", "package.json" })
                CopyTree(Path.Combine(layer, input), Path.Combine(composed, input));
        return composed;
    }

    private static void CopyTree(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Copy(from, to, overwrite: true);
            return;
        }
        if (!Directory.Exists(from)) return;
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos().Where(e => !e.Name.StartsWith('.')))
            CopyTree(entry.FullName, Path.Combine(to, entry.Name));
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GameShell.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("GameShell.slnx not found above " + AppContext.BaseDirectory);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a file still open by a failed test; the system cleans its temp folder */ }
    }
}
