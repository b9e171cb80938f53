namespace GameShell.Bundler;

/// <summary>A content build that cannot go on; the message names the source file (relative to the content folder) and the fault.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException(string message, string? sourceFile = null, Exception? inner = null)
        : base(sourceFile is null ? message : $"{sourceFile}: {message}", inner) => SourceFile = sourceFile;

    /// <summary>The offending file or folder relative to the content folder, when one is to blame.</summary>
    public string? SourceFile { get; }
}
