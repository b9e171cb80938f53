namespace GameShell.Engine.Bundles;

/// <summary>One bundle of a build: its file name, content hash, the bundles it uses directly and all it needs (direct and indirect).</summary>
public sealed record BundleManifestEntry(string Name, Hash128 Hash, IReadOnlyList<string> DirectDependencies, IReadOnlyList<string> AllDependencies);
