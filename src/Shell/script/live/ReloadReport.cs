/// <summary>What one live-reload check did: bundles taken, modules reloaded, errors met.</summary>
public sealed class ReloadReport
{
    public List<string> Bundles { get; } = new();
    public List<string> Modules { get; } = new();
    public List<string> Errors { get; } = new();
}
