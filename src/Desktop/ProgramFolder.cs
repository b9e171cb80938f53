namespace GameShell.Desktop;

/// <summary>Paths of files shipped beside the program.</summary>
internal static class ProgramFolder
{
    public static string Path => AppContext.BaseDirectory;

    /// <summary>An absolute path as it is; a relative one below the program's folder.</summary>
    public static string Resolve(string path) =>
        System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, path));
}
