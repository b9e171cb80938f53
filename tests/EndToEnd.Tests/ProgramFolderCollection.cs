namespace GameShell.EndToEnd.Tests;

/// <summary>Tests that rebuild the built program's own shipped folder: they share it, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class ProgramFolderCollection
{
    public const string Name = "the program's shipped folder";
}
