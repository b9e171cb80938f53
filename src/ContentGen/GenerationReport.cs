namespace GameShell.ContentGen;

/// <summary>What <see cref="ContentGenerator.EnsureGenerated"/> did, as content-relative paths with "/" separators.</summary>
public sealed record GenerationReport(IReadOnlyList<string> Written, IReadOnlyList<string> Unchanged, IReadOnlyList<string> Removed)
{
    public static GenerationReport Nothing { get; } = new([], [], []);

    /// <summary>False when the content folder has no generation plan.</summary>
    public bool HadPlan => Written.Count + Unchanged.Count + Removed.Count > 0;
}
