namespace GameShell.Desktop.Tests;

/// <summary>Tests that build the launch scene in this process take turns: its managers are process-wide singletons.</summary>
[CollectionDefinition(Name)]
public sealed class LaunchSceneCollection
{
    public const string Name = "launch scene in process";
}
