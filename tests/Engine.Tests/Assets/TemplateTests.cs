using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Engine.Tests.Assets;

public class TemplateTests
{
    [Fact]
    public void TemplateExposesItsRootAndEveryAssetReference()
    {
        const string json = """
            { "root": { "name": "Lobby", "components": [
                { "type": "Image", "fields": { "sprite": { "asset": "Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas", "sprite": "panel" } } },
                { "type": "Sound", "fields": { "clips": [ { "asset": "Sound/click.wav" }, { "asset": null } ] } } ],
              "children": [ { "name": "Title", "components": [ { "type": "MyUIPanel", "fields": { "x": { "ref": "Title" } } } ] } ] } }
            """;

        var template = Template.FromJson("Lobby", Encoding.UTF8.GetBytes(json));

        Assert.Equal("Lobby", template.Root.GetProperty("name").GetString());
        Assert.Equal(json, template.Json);
        Assert.Equal([new AssetReference("SpriteAtlas/ui_main.spriteatlas", "panel"), new AssetReference("Sound/click.wav", null)], template.AssetReferences);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\" }", "\"root\" is missing")]
    [InlineData("{ \"root\": [] }", "\"root\" is Array")]
    [InlineData("[]", "not an object")]
    [InlineData("{ \"root\": { ", "not valid JSON")]
    public void DocumentWithoutRootObjectIsRejected(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => new Template("Bad", json));

        Assert.Contains("template Bad", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void ReferenceWithEmptyAssetPathIsRejected()
    {
        var template = new Template("T", "{ \"root\": { \"f\": { \"asset\": \"\" } } }");

        Assert.Throws<InvalidDataException>(() => template.AssetReferences);
    }
}
