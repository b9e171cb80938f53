namespace GameShell.ContentGen.Tests;

/// <summary>Folders of the repository the tests run in.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The sample game's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>The sample game's Lua scripts.</summary>
    public static string Lua => Path.Combine(Content, "AssetsPackage", "Lua");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GameShell.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("GameShell.slnx not found above " + AppContext.BaseDirectory);
    }
}
