using System.Text;

namespace GameShell.EndToEnd.Tests;

/// <summary>
/// A small content folder with every bundle the boot opens. Revision 2 changes the script and UI bundles only,
/// so an update from revision 1 must fetch exactly lua and ui.
/// </summary>
internal static class SampleContent
{
    public static readonly string[] ChangedByRevision2 = ["lua", "ui"];

    public static void Write(string folder, int revision)
    {
        Put(folder, "package.json", """{ "packageName": "Test", "appVersion": "1.3" }""");
        Put(folder, "AssetsPackage/Lua/main.lua", $"-- revision {revision}\nfunction start() end\n");
        Put(folder, "AssetsPackage/UI/lobby.txt", $"lobby revision {revision}");
        Put(folder, "AssetsPackage/SpriteAtlas/atlas.txt", "atlas");
        Put(folder, "AssetsPackage/Sound/click.txt", "click");
        Put(folder, "AssetsPackage/Data/dataobj.prefab", """{ "root": { "name": "dataobj", "components": [] } }""");
        Put(folder, "AssetsPackage/Role/hero.txt", "hero");
        Put(folder, "AssetsPackage/Effect/glow.txt", "glow");
        Put(folder, "AssetsPackage/Map/map.txt", "map");
    }

    private static void Put(string folder, string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(text));
    }
}
