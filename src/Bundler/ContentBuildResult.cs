namespace GameShell.Bundler;

/// <summary>What a build wrote (or found already written, when <see cref="WasUpToDate"/>).</summary>
public sealed record ContentBuildResult
{
    public required string OutputDirectory { get; init; }
    public required string PackageName { get; init; }
    public required string Platform { get; init; }
    public required int ResourceVersion { get; init; }

    /// <summary>Hash of every input and option; equal hashes mean equal output.</summary>
    public required string InputsHash { get; init; }

    /// <summary>Content bundles, the mapping bundle and the manifest bundle, by file name.</summary>
    public required IReadOnlyList<BuiltBundle> Bundles { get; init; }

    /// <summary>Every file of the output, relative, "/"-separated, sorted.</summary>
    public required IReadOnlyList<string> Files { get; init; }

    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>True when nothing was built because the output already matched the inputs.</summary>
    public bool WasUpToDate { get; init; }
}
