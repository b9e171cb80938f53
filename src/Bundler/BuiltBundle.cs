namespace GameShell.Bundler;

/// <summary>One bundle file of a build.</summary>
public sealed record BuiltBundle(string FileName, int AssetCount, long Size, string Md5, IReadOnlyList<string> DirectDependencies, IReadOnlyList<string> AllDependencies);
