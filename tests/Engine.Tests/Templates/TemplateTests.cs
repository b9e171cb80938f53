/*
 * Builds object trees from JSON templates and checks the result, the warnings and the errors.
 * TemplateDocument.Parse turns text and a document name into a document, and TemplateInstantiator
 * makes live objects of it, using a registry for component types and an optional resolver for
 * assets. Panel and Label are targets with members of several kinds, and Lobby is the template
 * that sets them. Each test creates its world first, because the objects built live in it.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Templates;

namespace GameShell.Engine.Tests.Templates;

public sealed class TemplateTests
{
    public enum Mood { Calm, Busy }

    public sealed class Panel : Behaviour
    {
        public string Title = "";
        /// <summary>
        /// Lobby writes this field as "count", so names are matched without regard to case.
        /// </summary>
        public int Count;
        public float Scale;
        public Mood Mood;
        public Vector2 Offset;
        public List<SceneObject> Items = new();
        public Label? Caption;
        public Texture? Background;
        public string? TitleAtCreation;
        /// <summary>
        /// Copies Title as the hook sees it; a value of "Hello" proves that fields are filled
        /// before OnCreate runs.
        /// </summary>
        protected internal override void OnCreate() => TitleAtCreation = Title;
    }

    public sealed class Label : Component
    {
        /// <summary>
        /// A property, not a field: the entries under "fields" can set both.
        /// </summary>
        public string Text { get; set; } = "";
    }

    private sealed class Resolver(Dictionary<string, Asset> assets) : IAssetResolver
    {
        /// <summary>
        /// A plain asset is keyed by its path, a sub-asset by the path, "#" and its name; an
        /// unknown key gives null. expectedType is not checked.
        /// </summary>
        public Asset? Resolve(string packagePath, string? subAsset, Type expectedType) =>
            assets.GetValueOrDefault(subAsset is null ? packagePath : packagePath + "#" + subAsset);
    }

    private static ComponentRegistry Registry() => new ComponentRegistry().Register<Panel>().Register<Label>();

    /// <summary>
    /// The root's Items and Caption point at children that come later in the text, so they can be
    /// resolved only once those children exist. Paths start below the root, and Body/Start leads
    /// through an inactive object.
    /// </summary>
    private const string Lobby = """
    { "root": { "name": "Lobby", "layer": 5, "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "sizeDelta": [0,0] },
        "components": [ { "type": "Panel", "fields": {
            "Title": "Hello", "count": 3, "Scale": 1.5, "Mood": "Busy", "Offset": [4, 5],
            "Items": [ { "ref": "Title" }, { "ref": "Body/Start" } ],
            "Caption": { "ref": "Title", "component": "Label" },
            "Background": { "asset": "Assets/AssetsPackage/UI/bg.png" } } } ],
        "children": [
          { "name": "Title", "rect": { "sizeDelta": [200, 40] }, "components": [ { "type": "Label", "fields": { "Text": "Welcome" } } ] },
          { "name": "Body", "active": false, "transform": { "position": [1,2,3] },
            "children": [ { "name": "Start", "components": [] } ] } ] } }
    """;

    [Fact]
    public void ATemplateBuildsItsTreeWithFieldsReferencesAndAssets()
    {
        using var world = TestWorld.Create();
        var bg = new Texture("bg", 1, 1, [255, 255, 255, 255]);
        var doc = TemplateDocument.Parse(Lobby, "lobby.prefab");
        var lobby = TemplateInstantiator.Instantiate(doc, assets: new Resolver(new() { ["Assets/AssetsPackage/UI/bg.png"] = bg }), registry: Registry());

        Assert.Equal(("Lobby", 5), (lobby.Name, lobby.Layer));
        var panel = lobby.GetComponent<Panel>()!;
        Assert.Equal(("Hello", 3, 1.5f, Mood.Busy, new Vector2(4, 5)), (panel.Title, panel.Count, panel.Scale, panel.Mood, panel.Offset));
        Assert.Equal("Hello", panel.TitleAtCreation);
        Assert.Equal([lobby.Find("Title")!, lobby.Find("Body/Start")!], panel.Items);
        Assert.Equal("Welcome", panel.Caption!.Text);
        Assert.Same(bg, panel.Background);
        var body = lobby.Find("Body")!;
        Assert.False(body.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), body.Transform.LocalPosition);
        Assert.Equal(new Vector2(200, 40), lobby.Find("Title")!.UiRect!.SizeDelta);
    }

    [Fact]
    public void AMissingAssetIsAWarningAndLeavesTheFieldEmpty()
    {
        using var world = TestWorld.Create();
        var warnings = new List<string>();
        // WarningSink is static and would outlive this test, so the old one is put back in finally
        // even if an assertion fails.
        var previous = TemplateInstantiator.WarningSink;
        TemplateInstantiator.WarningSink = warnings.Add;
        try
        {
            // No resolver is passed, so the background cannot be found, while the rest of the tree
            // is still built.
            var lobby = TemplateInstantiator.Instantiate(TemplateDocument.Parse(Lobby, "lobby.prefab"), registry: Registry());
            Assert.Null(lobby.GetComponent<Panel>()!.Background);
        }
        finally { TemplateInstantiator.WarningSink = previous; }
        Assert.Contains(warnings, w => w.Contains("Assets/AssetsPackage/UI/bg.png", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{}", "needs a \"root\"")]
    [InlineData("""{ "root": { "components": [ { "type": "Nope" } ] } }""", "unknown component type 'Nope'")]
    [InlineData("""{ "root": { "components": [ { "type": "Panel", "fields": { "Missing": 1 } } ] } }""", "no field 'Missing'")]
    [InlineData("""{ "root": { "components": [ { "type": "Panel", "fields": { "Count": "x" } } ] } }""", "cannot read")]
    [InlineData("""{ "root": { "components": [ { "type": "Panel", "fields": { "Items": [ { "ref": "Ghost" } ] } } ] } }""", "no object 'Ghost'")]
    [InlineData("""{ "root": { "components": [ { "type": "Panel", "fields": { "Offset": [1] } } ] } }""", "array of 2 numbers")]
    public void BadTemplatesFailWithAMessageNamingTheTemplateAndThePlace(string json, string expected)
    {
        using var world = TestWorld.Create();
        // Both calls sit inside the lambda, so the test holds whether reading or building refuses
        // the text.
        var ex = Assert.Throws<TemplateException>(() =>
            TemplateInstantiator.Instantiate(TemplateDocument.Parse(json, "bad.prefab"), registry: Registry()));
        Assert.Contains("bad.prefab", ex.Message);
        Assert.Contains(expected, ex.Message);
        // A component may be refused after its object was made, so a failed build must leave no
        // live root behind.
        Assert.DoesNotContain(world.ActiveScene.Roots, r => r.IsAlive);
    }

    [Fact]
    public void LoadingASceneTemplateReplacesTheSceneButKeepsPersistentObjects()
    {
        using var world = TestWorld.Create();
        var keeper = new SceneObject("keeper");
        world.KeepAcrossSceneLoads(keeper);
        var old = new SceneObject("old");
        var doc = TemplateDocument.Parse("""{ "roots": [ { "name": "Launch" }, { "name": "Camera" } ] }""", "Launch");
        var scene = TemplateInstantiator.LoadScene(doc, registry: Registry());
        Assert.Equal("Launch", scene.Name);
        // keeper survives the load but is not listed among the new scene's roots.
        Assert.Equal(["Launch", "Camera"], scene.Roots.Select(r => r.Name));
        Assert.False(old.IsAlive);
        Assert.True(keeper.IsAlive);
    }
}
