using System.Text;
using GameShell.Bundler;
using GameShell.ContentServer;

namespace GameShell.Shell.Bench.Boot;

/// <summary>A content folder built twice (shipped and served) and the in-process content server, in a temporary folder.</summary>
internal sealed class BootBenchSite : IAsyncDisposable
{
    public static readonly string[] BootBundles = ["Lua", "UI", "SpriteAtlas", "Sound", "Data", "Role", "Effect", "Map"];

    private BootBenchSite(string root) => Root = root;

    public string Root { get; }
    public string Persistent => Path.Combine(Root, "persistent");
    public string Streaming => Path.Combine(Root, "streaming");
    public string Served => Path.Combine(Root, "served");
    public ContentServerHost Server { get; private set; } = null!;

    /// <param name="extraFolders">Further bundles beside the eight the boot opens.</param>
    /// <param name="bytesPerBundle">Size of the one binary asset of every bundle; 0 for small text assets.</param>
    /// <remarks>The served build differs from the shipped one in every bundle, so a start fetches them all.</remarks>
    public static async Task<BootBenchSite> CreateAsync(int extraFolders, int bytesPerBundle)
    {
        var site = new BootBenchSite(Path.Combine(Path.GetTempPath(), "gameshell-boot-bench", Guid.NewGuid().ToString("N")));
        string shipped = Path.Combine(site.Root, "content-shipped"), served = Path.Combine(site.Root, "content-served");
        Write(shipped, extraFolders, bytesPerBundle, seed: 1);
        Write(served, extraFolders, bytesPerBundle, seed: 2);
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = shipped, OutputDirectory = Path.Combine(site.Streaming, "AssetBundles"), ResourceVersion = 1 });
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = served, OutputDirectory = site.Served, ResourceVersion = 2 });
        site.Server = await ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = site.Served });
        return site;
    }

    /// <summary>A given content folder as both the shipped and the served build, so a start has nothing to fetch.</summary>
    public static async Task<BootBenchSite> CreateFromAsync(string content)
    {
        var site = new BootBenchSite(Path.Combine(Path.GetTempPath(), "gameshell-boot-bench", Guid.NewGuid().ToString("N")));
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = Path.Combine(site.Streaming, "AssetBundles"), ResourceVersion = 1 });
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = content, OutputDirectory = site.Served, ResourceVersion = 1 });
        site.Server = await ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = site.Served });
        return site;
    }

    /// <summary>The served bundle files that differ from the shipped ones: what a fresh install fetches, in its order.</summary>
    public string[] ChangedBundleFiles()
    {
        var shipped = Md5List(Path.Combine(Streaming, "AssetBundles"));
        return Md5List(Served).Where(e => e.Key.EndsWith(".assetbundle", StringComparison.Ordinal) && shipped.GetValueOrDefault(e.Key) != e.Value)
            .Select(e => e.Key).Order(StringComparer.Ordinal).ToArray();
    }

    private static Dictionary<string, string> Md5List(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "ab_hash.txt")).Where(l => l.Contains('=')).ToDictionary(l => l.Split('=')[0], l => l.Split('=')[1]);

    /// <summary>A fresh install: no persistent folder.</summary>
    public void ResetInstall()
    {
        if (Directory.Exists(Persistent)) Directory.Delete(Persistent, recursive: true);
        Directory.CreateDirectory(Persistent);
    }

    private static void Write(string folder, int extraFolders, int bytesPerBundle, int seed)
    {
        var random = new Random(seed);
        Put(folder, "package.json", Encoding.UTF8.GetBytes("""{ "packageName": "Test", "appVersion": "1.3" }"""));
        Put(folder, "AssetsPackage/Lua/main.lua", Encoding.UTF8.GetBytes($"-- {seed}\nfunction start() end\n"));
        Put(folder, "AssetsPackage/Data/dataobj.prefab", Encoding.UTF8.GetBytes("""{ "root": { "name": "dataobj", "components": [] } }"""));
        var folders = BootBundles.Concat(Enumerable.Range(1, extraFolders).Select(i => $"Extra{i:00}"));
        foreach (string name in folders)
        {
            byte[] payload = bytesPerBundle > 0 ? new byte[bytesPerBundle] : Encoding.UTF8.GetBytes($"{name} {seed}");
            if (bytesPerBundle > 0) random.NextBytes(payload);
            Put(folder, $"AssetsPackage/{name}/payload.bytes", payload);
        }
    }

    private static void Put(string folder, string relative, byte[] data)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        ShellConfig.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* the system cleans its temp folder */ }
    }
}
