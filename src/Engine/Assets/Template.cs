using System.Text;
using System.Text.Json;

namespace GameShell.Engine.Assets;

/// <summary>
/// A serialised object tree: a JSON document whose "root" object describes the top scene object (name, active, layer,
/// transform or rect, components with their fields, children). The template code instantiates it; this type only holds and checks it.
/// </summary>
public sealed class Template : Asset
{
    private IReadOnlyList<AssetReference>? _references;

    /// <exception cref="InvalidDataException">The text is not JSON or has no "root" object.</exception>
    public Template(string name, string json) : this(name, json, Encoding.UTF8.GetBytes(json)) { }

    private Template(string name, string json, ReadOnlyMemory<byte> utf8) : base(name)
    {
        Json = json;
        using var document = JsonReading.Parse(utf8, $"template {name}");
        var root = JsonReading.RootObject(document, $"template {name}");
        Root = JsonReading.Require(root, "root", JsonValueKind.Object, $"template {name}").Clone();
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

    /// <summary>The "root" object of the document.</summary>
    public JsonElement Root { get; }

    /// <summary>Every asset the tree refers to, in document order.</summary>
    public IReadOnlyList<AssetReference> AssetReferences => _references ??= AssetReference.FindAll(Root);
}
