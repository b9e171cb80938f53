namespace GameShell.Tests.resources;

/// <summary>
/// The manager, its pools and its transfer hook are process-wide: tests that use them run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResourceCollection
{
    public const string Name = "AssetBundles";
}
