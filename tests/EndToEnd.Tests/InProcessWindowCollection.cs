namespace GameShell.EndToEnd.Tests;

/// <summary>Tests that open a raylib window in this process: raylib has one window per process, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessWindowCollection
{
    public const string Name = "one raylib window per process";
}
