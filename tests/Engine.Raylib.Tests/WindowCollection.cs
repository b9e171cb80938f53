namespace GameShell.Engine.Raylib.Tests;

/// <summary>Raylib holds one window (and one audio device) per process, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "raylib window";
}
