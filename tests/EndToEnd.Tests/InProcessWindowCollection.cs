namespace GameShell.EndToEnd.Tests;

/// <summary>Tests that open a raylib window in this process: only one can be open at a time, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindowCollection
{
    public const string Name = "a window in this process";
}
