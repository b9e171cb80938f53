using System.Text;
using GameShell.Engine.Bundles;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tests.Templates;

/// <summary>Mutated manifests and templates (fixed seed) either read or fail with the reader's one documented exception.</summary>
public class ReaderFuzzTests
{
    private const string Manifest = """
        { "bundles": [
          { "name": "ui.assetbundle", "hash": "0123456789abcdef0123456789abcdef", "dependencies": ["spriteatlas.assetbundle"], "allDependencies": ["spriteatlas.assetbundle"] },
          { "name": "spriteatlas.assetbundle", "hash": "fedcba9876543210fedcba9876543210" } ] }
        """;

    private const string Template = """
        { "root": { "name": "Panel", "layer": 5, "active": true,
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [10, 20] },
          "components": [
            { "type": "Image", "fields": { "color": "#ff8000", "fillAmount": 0.5 } },
            { "type": "TextLabel", "fields": { "text": "hello", "fontSize": 20, "color": [1, 1, 1, 1] } } ],
          "children": [ { "name": "Child", "components": [ { "type": "Button", "fields": { "interactable": false } } ] } ] } }
        """;

    // What mutations insert: JSON structure, quotes, escapes, invalid UTF-8 and values of the wrong kind.
    private static readonly byte[][] Pieces =
        ["{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(),
         "\\"u8.ToArray(), "#zz"u8.ToArray(), "null"u8.ToArray(), "1e999"u8.ToArray(), "-1"u8.ToArray(), [0xFF], [0xC3], [0xED, 0xA0, 0x80],
         "\"name\":"u8.ToArray(), "[1,2]"u8.ToArray(), "{}"u8.ToArray()];

    [Fact]
    public void MutatedManifestsReadOrFailWithInvalidDataException()
    {
        var random = new Random(190601);
        int read = 0;
        byte[] seed = Encoding.UTF8.GetBytes(Manifest);
        for (int i = 0; i < 20000; i++)
        {
            try
            {
                _ = BundleManifest.FromJson(Mutate(random, seed));
                read++;
            }
            catch (InvalidDataException)
            {
            }
        }
        Assert.InRange(read, 1, 19999);
    }

    [Fact]
    public void MutatedTemplatesBuildOrFailWithTemplateException()
    {
        using var world = TestWorld.Create();
        var registry = UiComponents.RegisterAll(new ComponentRegistry());
        var random = new Random(190602);
        int built = 0;
        byte[] seed = Encoding.UTF8.GetBytes(Template);
        for (int i = 0; i < 5000; i++)
        {
            // Invalid UTF-8 becomes replacement characters here, as when a template asset is read as text.
            string json = Encoding.UTF8.GetString(Mutate(random, seed));
            try
            {
                TemplateInstantiator.Instantiate(TemplateDocument.Parse(json, "fuzz.prefab"), registry: registry).Destroy();
                built++;
            }
            catch (TemplateException)
            {
            }
        }
        Assert.InRange(built, 1, 4999);
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        var data = new List<byte>(seed);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && data.Count > 0; e++)
        {
            int at = random.Next(data.Count);
            switch (random.Next(4))
            {
                case 0: data[at] = (byte)random.Next(256); break;
                case 1: data.RemoveRange(at, Math.Min(random.Next(1, 8), data.Count - at)); break;
                case 2: data.InsertRange(at, Pieces[random.Next(Pieces.Length)]); break;
                default: data.RemoveRange(at, data.Count - at); break;
            }
        }
        return data.ToArray();
    }
}
