using System.Text.Json;

namespace GameShell.ContentGen;

/// <summary>
/// "contentgen.json" in a content folder: which folders the generator fills and in which palette.
/// <code>{ "sprites": [ { "folder": "AssetsPackage/SpriteAtlas/ui_main.spriteatlas", "palette": "classic" } ], "sounds": [ { "folder": "AssetsPackage/Sound" } ] }</code>
/// "models" folders receive the glTF models ("hero.glb"). Every folder named here belongs to the generator: PNG (sprite
/// folders), WAV (sound folders) or GLB (model folders) files it does not make are removed.
/// </summary>
internal sealed record GenerationPlan(IReadOnlyList<(string Folder, string Palette)> Sprites, IReadOnlyList<string> Sounds, IReadOnlyList<string> Models)
{
    public const string FileName = "contentgen.json";

    /// <summary>The plan of <paramref name="contentDir"/>, or null when it has none.</summary>
    /// <exception cref="InvalidDataException">The plan is malformed or names a folder outside the content folder.</exception>
    public static GenerationPlan? Read(string contentDir)
    {
        string file = Path.Combine(contentDir, FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("expected a JSON object");
            var sprites = Entries(root, "sprites").Select(e => (Folder(e), Text(e, "palette"))).ToList();
            var sounds = Entries(root, "sounds").Select(Folder).ToList();
            var models = Entries(root, "models").Select(Folder).ToList();
            return new GenerationPlan(sprites, sounds, models);
        }
        catch (JsonException ex) { throw Bad($"not valid JSON ({ex.Message})"); }
    }

    private static IEnumerable<JsonElement> Entries(JsonElement root, string member)
    {
        if (!root.TryGetProperty(member, out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array) throw Bad($"\"{member}\" must be an array");
        return list.EnumerateArray().ToList();
    }

    private static string Folder(JsonElement entry)
    {
        string folder = Text(entry, "folder");
        // The plan travels with the content; it must not send the generator's writes and deletions elsewhere.
        if (Path.IsPathRooted(folder) || folder.Split('/', '\\').Any(part => part is "" or "." or ".."))
            throw Bad($"folder \"{folder}\" must be a relative path inside the content folder, without \".\" or \"..\" parts");
        return folder;
    }

    private static string Text(JsonElement entry, string member) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
            ? s
            : throw Bad($"every entry needs a \"{member}\" text");

    private static InvalidDataException Bad(string what) => new($"{FileName}: {what}");
}
