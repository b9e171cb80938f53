using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameShell.Bundler;

/// <summary>"build_info.json": what a build was made from and what it wrote; read back for the staleness check.</summary>
internal sealed record BuildInfo(string InputsHash, string PackageName, string Platform, int ResourceVersion, IReadOnlyList<BuiltBundle> Bundles, IReadOnlyList<string> Files)
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>The record of an earlier build, or null when there is none or it cannot be read.</summary>
    public static BuildInfo? TryRead(string outputDirectory)
    {
        string file = Path.Combine(outputDirectory, OutputLayout.BuildInfo);
        try { return File.Exists(file) ? JsonSerializer.Deserialize<BuildInfo>(File.ReadAllBytes(file), Json) : null; }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    [JsonIgnore]
    public bool IsComplete => InputsHash is not null && Files is not null && Bundles is not null && PackageName is not null && Platform is not null;
}
