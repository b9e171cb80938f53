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
                _ = BundleManifest.FromJson(JsonMutations.Mutate(random, seed));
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
            string json = Encoding.UTF8.GetString(JsonMutations.Mutate(random, seed));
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
}
