using System.Text.Json;

namespace GameShell.Engine.Templates;

/// <summary>A parsed template: a JSON object tree with a "root" object (or "roots" for a scene).</summary>
/// <remarks>
/// Object: "name", "active", "layer", "transform" {position, rotation, scale} or "rect" {anchorMin, anchorMax, pivot,
/// anchoredPosition, sizeDelta}, "components" [{ "type", "enabled", "fields" {...} }], "children" [...].
/// Field values: numbers, strings, booleans, arrays (vectors, colours, lists), {"asset": path, "sprite": name} for assets,
/// {"ref": "Child/Path", "component": "Type"} for objects and components of the same template ("" is the root).
/// </remarks>
public sealed class TemplateDocument
{
    private TemplateDocument(string name, JsonElement[] roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }

    internal JsonElement[] Roots { get; }

    public static TemplateDocument Parse(string json, string name)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 }); }
        catch (JsonException ex) { throw new TemplateException($"template {name}: not valid JSON ({ex.Message})", ex); }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new TemplateException($"template {name}: the document is not a JSON object");
        if (root.TryGetProperty("root", out var single) && single.ValueKind == JsonValueKind.Object)
            return new TemplateDocument(name, [single.Clone()]);
        if (root.TryGetProperty("roots", out var many) && many.ValueKind == JsonValueKind.Array)
        {
            var list = many.EnumerateArray().Select(e => e.Clone()).ToArray();
            if (list.Any(e => e.ValueKind != JsonValueKind.Object)) throw new TemplateException($"template {name}: every entry of \"roots\" must be an object");
            return new TemplateDocument(name, list);
        }
        throw new TemplateException($"template {name}: needs a \"root\" object or a \"roots\" array");
    }
}
