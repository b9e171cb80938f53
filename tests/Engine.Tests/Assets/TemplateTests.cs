/*
 * Checks that a Template parses its JSON, exposes one root or several, and gathers the asset
 * references found anywhere below them. Faults in the document's shape surface when the template
 * is built, while a faulty reference surfaces only when AssetReferences is read.
 */
using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class TemplateTests
{
    [Fact]
    public void TemplateExposesItsRootAndEveryAssetReference()
    {
        // References sit directly in a field, inside an array and beside a "ref" entry, which must
        // not be collected. The comment within the JSON has to be accepted and kept, since Json is
        // compared with this exact text.
        const string json = """
            { "root": { "name": "Lobby", "components": [
                { "type": "Image", "fields": { "sprite": { "asset": "Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas", "sprite": "panel" } } },
                { "type": "Sound", "fields": { "clips": [ { "asset": "Sound/click.wav" } ] } } ], // comments are allowed
              "children": [ { "name": "Title", "components": [ { "type": "MyUIPanel", "fields": { "x": { "ref": "Title" } } } ] } ] } }
            """;

        var template = Template.FromJson("Lobby", Encoding.UTF8.GetBytes(json));

        Assert.Equal("Lobby", template.Root.GetProperty("name").GetString());
        Assert.Equal(json, template.Json);
        // The order follows the document. The first path loses its package prefix, and the second,
        // stored without one, stays as it is.
        Assert.Equal([new AssetReference("SpriteAtlas/ui_main.spriteatlas", "panel"), new AssetReference("Sound/click.wav", null)], template.AssetReferences);
    }

    [Fact]
    public void SceneTemplateHasSeveralRoots()
    {
        // The comma after the last root is deliberate: parsing has to tolerate it.
        var template = new Template("Scene", "{ \"roots\": [ { \"name\": \"A\" }, { \"name\": \"B\", \"f\": { \"asset\": \"UI/x.png\" } }, ] }");

        Assert.Equal(["A", "B"], template.Roots.Select(r => r.GetProperty("name").GetString()));
        Assert.Equal([new AssetReference("UI/x.png", null)], template.AssetReferences);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\" }", "needs a \"root\" object")]
    [InlineData("{ \"root\": [] }", "needs a \"root\" object")]
    [InlineData("{ \"roots\": [ 1 ] }", "every entry of \"roots\" must be an object")]
    [InlineData("{ \"roots\": [] }", "\"roots\" is empty")]
    [InlineData("[]", "not an object")]
    [InlineData("{ \"root\": { ", "not valid JSON")]
    public void DocumentWithoutRootObjectIsRejected(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => new Template("Bad", json));

        Assert.Contains("template Bad", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Theory]
    [InlineData("\"\"")]
    [InlineData("null")]
    [InlineData("5")]
    public void ReferenceWithoutAPathIsRejected(string asset)
    {
        // The asset argument is pasted in as raw JSON, so the cases are an empty string, a null
        // and a number. Doubled braces stand for single ones in the interpolated string.
        var template = new Template("T", $"{{ \"root\": {{ \"f\": {{ \"asset\": {asset} }} }} }}");

        Assert.Throws<InvalidDataException>(() => template.AssetReferences);
    }
}
