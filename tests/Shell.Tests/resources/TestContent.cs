/*
 * Writes a tiny asset package to a temp folder, has ContentBuilder turn it into bundles, and hands
 * the resulting files to tests. Reading Folder runs Build on first use and returns the same path
 * afterwards; Bytes and CopyTo go through Folder, so either can start the build. The output is
 * shared by the whole test process, so a test that changes bundle files should do so on a copy
 * made with CopyTo.
 */
using System.Text;
using GameShell.Bundler;
using GameShell.Engine.Assets;

namespace GameShell.Tests.resources;

/// <summary>
/// A small content build made once per run with the Bundler: scripts, a sprite atlas that the UI and the role bundles
/// both use (so it is resident after initialisation), a map that alone uses the effect bundle, and data.
/// </summary>
internal static class TestContent
{
    public const string PackageName = "Test";
    public const string Lua = "lua.assetbundle";
    public const string Atlas = "spriteatlas.assetbundle";
    public const string Ui = "ui.assetbundle";
    public const string Role = "role.assetbundle";
    public const string Map = "map.assetbundle";
    public const string Effect = "effect.assetbundle";
    public const string Data = "data.assetbundle";
    public const string Mapping = "assetsmap_bytes.assetbundle";

    /// <summary>
    /// Lazy lets one caller build while concurrent callers wait. It also keeps an exception from
    /// Build, so after a failed build each later access throws that same exception instead of
    /// trying again.
    /// </summary>
    private static readonly Lazy<string> Built = new(Build);

    /// <summary>The folder holding the built bundles (the content server's platform folder).</summary>
    public static string Folder => Built.Value;

    public static byte[] Bytes(string bundle) => File.ReadAllBytes(Path.Combine(Folder, bundle));

    /// <summary>Copies every built bundle file into <paramref name="bundleFolder"/>.</summary>
    public static void CopyTo(string bundleFolder)
    {
        foreach (string file in Directory.GetFiles(Folder))
        {
            string target = Path.Combine(bundleFolder, Path.GetFileName(file));
            Directory.CreateDirectory(bundleFolder);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static string Build()
    {
        // The process id keeps test processes that run side by side apart. Ids get reused, so a
        // folder left by an earlier run is deleted before writing.
        string root = Path.Combine(Path.GetTempPath(), "gameshell-resources-content-" + Environment.ProcessId);
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        string package = Path.Combine(root, "content", "AssetsPackage");
        Write(package, "Lua/main.lua", "return { start = function() end }");
        Write(package, "Lua/ui/login.lua", "return 'login'");
        Write(package, "SpriteAtlas/ui_main.spriteatlas/btn.png", Png(4, 2));
        Write(package, "SpriteAtlas/ui_main.spriteatlas/icon.png", Png(2, 2));
        // The sprite name 'btn' is the file name btn.png without its extension. This reference,
        // and the one to 'icon' in the hero prefab, make two bundles depend on the atlas.
        Write(package, "UI/Lobby.prefab", """{ "root": { "name": "Lobby", "components": [ { "type": "SpriteHolder", "fields": { "sprite": { "asset": "SpriteAtlas/ui_main.spriteatlas", "sprite": "btn" } } } ] } }""");
        Write(package, "Role/hero.prefab", """{ "root": { "name": "Hero", "components": [ { "type": "SpriteHolder", "fields": { "sprite": { "asset": "SpriteAtlas/ui_main.spriteatlas", "sprite": "icon" } } } ] } }""");
        Write(package, "Effect/spark.png", Png(3, 3));
        Write(package, "Map/level.prefab", """{ "root": { "name": "Level", "components": [ { "type": "SpriteHolder", "fields": { "sprite": { "asset": "Effect/spark.png" } } } ] } }""");
        Write(package, "Data/dataobj.prefab", """{ "root": { "name": "DataObj" } }""");
        Write(package, "Data/table.json", """{ "rows": 3 }""");
        string output = Path.Combine(root, "out");
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = Path.Combine(root, "content"), OutputDirectory = output, PackageName = PackageName });
        return output;
    }

    private static byte[] Png(int width, int height)
    {
        // Four bytes per pixel, so a 4 by 2 image takes 32 bytes, alpha included.
        var rgba = new byte[width * height * 4];
        Array.Fill(rgba, (byte)200);
        return PngEncoder.Encode(width, height, rgba);
    }

    private static void Write(string package, string path, string text) => Write(package, path, Encoding.UTF8.GetBytes(text));

    private static void Write(string package, string path, byte[] data)
    {
        string file = Path.Combine(package, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, data);
    }
}
