using System.Text;
using System.Text.Json;

namespace GameShell.Engine.Assets;

/// <summary>
/// A serialised object tree: a JSON document whose "root" object (or "roots" array, for a scene) describes the top scene
/// objects (name, active, layer, transform or rect, components with their fields, children). Comments and trailing commas
/// are allowed. The template code instantiates it; this type only holds and checks it.
/// </summary>
public sealed class Template : Asset
{
    private IReadOnlyList<AssetReference>? _references;

    /// <exception cref="InvalidDataException">The text is not JSON or has no "root" object.</exception>
    public Template(string name, string json) : this(name, json, Encoding.UTF8.GetBytes(json)) { }

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 };

    private Template(string name, string json, ReadOnlyMemory<byte> utf8) : base(name)
    {
        Json = json;
        string what = $"template {name}";
        using var document = JsonReading.Parse(utf8, what, Options);
        var top = JsonReading.RootObject(document, what);
        if (top.TryGetProperty("root", out var root) && root.ValueKind == JsonValueKind.Object) Roots = [root.Clone()];
        else if (top.TryGetProperty("roots", out var roots) && roots.ValueKind == JsonValueKind.Array)
        {
            Roots = roots.EnumerateArray().Select(r => r.ValueKind == JsonValueKind.Object ? r.Clone() : throw new InvalidDataException($"{what}: every entry of \"roots\" must be an object")).ToArray();
            if (Roots.Count == 0) throw new InvalidDataException($"{what}: \"roots\" is empty");
        }
        else throw new InvalidDataException($"{what}: needs a \"root\" object or a \"roots\" array");
    }

    /// <exception cref="InvalidDataException">The bytes are not UTF-8 JSON or have no "root" object.</exception>
    public static Template FromJson(string name, ReadOnlyMemory<byte> utf8)
    {
        string json;
        try { json = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(utf8.Span).TrimStart('\uFEFF'); }
        catch (DecoderFallbackException ex) { throw new InvalidDataException($"template {name}: not valid UTF-8", ex); }
        return new Template(name, json, utf8);
    }

    /// <summary>The document text as stored.</summary>
    public string Json { get; }

    /// <summary>The top objects: the "root" object alone, or the entries of "roots".</summary>
    public IReadOnlyList<JsonElement> Roots { get; }

    /// <summary>The first (usually the only) top object.</summary>
    public JsonElement Root => Roots[0];

    /// <summary>Every asset the tree refers to, in document order.</summary>
    public IReadOnlyList<AssetReference> AssetReferences => _references ??= Roots.SelectMany(AssetReference.FindAll).ToList();
}
