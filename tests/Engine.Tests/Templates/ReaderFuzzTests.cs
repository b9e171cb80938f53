/*
 * Runs two JSON readers over thousands of altered copies of a valid text. JsonMutations.CountRead
 * takes the seed, hands each copy to a callback and returns how many came through without the
 * exception named as its type argument. Each test starts from a small constant that is valid in
 * its format.
 */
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

    /// <summary>
    /// Holds a colour both as a hex string and as four numbers, so mutations reach both notations.
    /// </summary>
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
        int read = JsonMutations.CountRead<InvalidDataException>(190601, Encoding.UTF8.GetBytes(Manifest), 20000, json => _ = BundleManifest.FromJson(json));
        // Both bounds matter: 0 would mean that the mutations spoil everything, 20000 that none
        // was refused.
        Assert.InRange(read, 1, 19999);
    }

    [Fact]
    public void MutatedTemplatesBuildOrFailWithTemplateException()
    {
        // Instantiate creates real scene objects, so a world is set up first; each built tree is
        // destroyed before the next.
        using var world = TestWorld.Create();
        var registry = UiComponents.RegisterAll(new ComponentRegistry());
        // Invalid UTF-8 becomes replacement characters here, as when a template asset is read as text.
        int built = JsonMutations.CountRead<TemplateException>(190602, Encoding.UTF8.GetBytes(Template), 5000,
            bytes => TemplateInstantiator.Instantiate(TemplateDocument.Parse(Encoding.UTF8.GetString(bytes), "fuzz.prefab"), registry: registry).Destroy());
        Assert.InRange(built, 1, 4999);
    }
}
