/*
 * Checks how a numbered content version is put together: version 1 is the base folder, and each
 * Versions/N folder up to the requested one is laid over it in order. Compose writes the result
 * into a separate folder and returns its path. It may reuse a folder it composed before, but
 * refuses one holding anything else.
 */
namespace GameShell.ContentGen.Tests;

public class ContentVersionsTests
{
    [Fact]
    public void VersionTwoIsTheBaseWithItsOverlayLaidOver()
    {
        using var dir = new TempFolder();
        dir.Write("package.json", """{ "packageName": "Test" }""");
        dir.Write("AssetsPackage/UI/lobby.prefab", "v1 lobby");
        dir.Write("AssetsPackage/Lua/main.lua", "v1 main");
        dir.Write("Tables/tips.txt", "v1 tips");
        dir.Write("Versions/2/AssetsPackage/UI/lobby.prefab", "v2 lobby");
        dir.Write("Versions/2/AssetsPackage/UI/new.prefab", "v2 new");
        // Version 3 overrides only the tips, so its lobby prefab has to come from version 2 rather
        // than the base.
        dir.Write("Versions/3/Tables/tips.txt", "v3 tips");
        dir.Write("AssetsPackage/UI/.hidden", "not content");
        using var output = new TempFolder();

        Assert.Equal(3, ContentVersions.Latest(dir.Path));
        string two = ContentVersions.Compose(dir.Path, 2, output.Path);

        Assert.Equal("v2 lobby", File.ReadAllText(Path.Combine(two, "AssetsPackage", "UI", "lobby.prefab")));
        Assert.Equal("v2 new", File.ReadAllText(Path.Combine(two, "AssetsPackage", "UI", "new.prefab")));
        Assert.Equal("v1 main", File.ReadAllText(Path.Combine(two, "AssetsPackage", "Lua", "main.lua")));
        Assert.Equal("v1 tips", File.ReadAllText(Path.Combine(two, "Tables", "tips.txt")));
        Assert.False(File.Exists(Path.Combine(two, "AssetsPackage", "UI", ".hidden")));
        // The overlays are inputs only. Copied along, they would make the result look like a
        // folder that still needs composing.
        Assert.False(Directory.Exists(Path.Combine(two, "Versions")));

        // Composing again into the same folder replaces what the first compose wrote.
        string three = ContentVersions.Compose(dir.Path, 3, output.Path);
        Assert.Equal("v3 tips", File.ReadAllText(Path.Combine(three, "Tables", "tips.txt")));
        // Proves that overlays stack: 3 is base, then 2, then 3, not base plus 3 alone.
        Assert.Equal("v2 lobby", File.ReadAllText(Path.Combine(three, "AssetsPackage", "UI", "lobby.prefab")));
    }

    [Fact]
    public void ComposeRefusesVersionsItDoesNotHaveAndFoldersItDidNotWrite()
    {
        using var dir = new TempFolder();
        dir.Write("AssetsPackage/UI/lobby.prefab", "v1");
        using var output = new TempFolder();
        string precious = Path.Combine(output.Path, "precious.txt");
        File.WriteAllText(precious, "keep me");

        // In order: a version with no overlay folder, a number below 1, a target holding a foreign
        // file, and a target inside the source, where the copy would become part of its own input.
        Assert.Throws<ArgumentException>(() => ContentVersions.Compose(dir.Path, 2, Path.Combine(output.Path, "v2")));
        Assert.Throws<ArgumentException>(() => ContentVersions.Compose(dir.Path, 0, Path.Combine(output.Path, "v0")));
        Assert.Throws<ArgumentException>(() => ContentVersions.Compose(dir.Path, 1, output.Path));
        Assert.Throws<ArgumentException>(() => ContentVersions.Compose(dir.Path, 1, Path.Combine(dir.Path, "inside")));
        // Checked last, so it covers all the refused calls: none of them may clear the target
        // before throwing.
        Assert.Equal("keep me", File.ReadAllText(precious));
    }
}
