/*
 * Tests data assets, typed objects whose fields are stored as JSON, along the three ways they are
 * loaded: directly, from a bundle and from the resource folder. A registry maps the stored type
 * name to a class, so Recipe has to be registered before anything is read. Direct calls pass the
 * private Registry, while bundles and ResourceFolder look in DataAssetRegistry.Default, which
 * those tests fill first. Malformed data throws when read directly but gives null and a log entry
 * through ResourceFolder.
 */
using System.Text;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Platform;

namespace GameShell.Engine.Tests.Assets;

public sealed class DataAssetTests
{
    /// <summary>
    /// The field names double as JSON keys, so renaming one breaks the texts below. The first field
    /// is also pinned by the serialisation test, which expects "baked" to lead.
    /// </summary>
    public sealed class Recipe : DataAsset
    {
        public bool baked;
        public int minutes;
        public double weight;
        public string? title;
        public byte[]? blob;
        public string[]? steps;
        public static readonly string Ignored = "class-level fields are not serialised";
    }

    private static readonly DataAssetRegistry Registry = new DataAssetRegistry().Register<Recipe>();

    [Fact]
    public void EveryFieldKindSurvivesTheSerialisedForm()
    {
        var recipe = new Recipe { baked = true, minutes = 45, weight = 1.25, title = "Bread", blob = [0, 255, 7], steps = ["mix", "bake"] };
        string json = Encoding.UTF8.GetString(recipe.ToJson(Registry));
        // Fixes the outer layout, with the type name ahead of the fields.
        Assert.StartsWith("{\"type\":\"Recipe\",\"fields\":{\"baked\":true,", json, StringComparison.Ordinal);
        Assert.DoesNotContain("Ignored", json, StringComparison.Ordinal);

        var back = Assert.IsType<Recipe>(DataAsset.FromJson("bread", Encoding.UTF8.GetBytes(json), Registry));
        // The name "bread" comes from the argument to FromJson, as the recipe was never given one.
        Assert.Equal(("bread", true, 45, 1.25, "Bread"), (back.Name, back.baked, back.minutes, back.weight, back.title));
        Assert.Equal(new byte[] { 0, 255, 7 }, back.blob);
        Assert.Equal(["mix", "bake"], back.steps!);
    }

    /// <summary>
    /// The faults go from the outside in: no type, an unregistered type, an unknown field, then
    /// values that do not fit their field. The text "**" is a string but not valid Base64, and the
    /// last row is cut off in the middle of the JSON.
    /// </summary>
    [Theory]
    [InlineData("""{ "fields": {} }""", "\"type\" text")]
    [InlineData("""{ "type": "Cake" }""", "type \"Cake\" is not registered")]
    [InlineData("""{ "type": "Recipe", "fields": { "sugar": 1 } }""", "Recipe has no field \"sugar\"")]
    [InlineData("""{ "type": "Recipe", "fields": { "minutes": "soon" } }""", "field \"minutes\"")]
    [InlineData("""{ "type": "Recipe", "fields": { "blob": "**" } }""", "field \"blob\"")]
    [InlineData("""{ "type": "Recipe", """, "not valid JSON")]
    public void AMalformedDataAssetIsRefusedNamingTheAssetAndTheFault(string json, string fault)
    {
        var ex = Assert.Throws<InvalidDataException>(() => DataAsset.FromJson("r", Encoding.UTF8.GetBytes(json), Registry));
        Assert.StartsWith("data asset r: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(fault, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABundleEntryOfTheDataKindDecodesThroughTheSharedRegistry()
    {
        DataAssetRegistry.Default.Register<Recipe>();
        // The payload is built from a type name and name-value pairs, without a Recipe object.
        // Fields left out of it are simply not set.
        var payload = DataAsset.WriteJson("Recipe", [new("title", "Soup"), new("minutes", 20)]);
        var bundle = Bundle.Open(new BundleWriter().Add("Assets/AssetsPackage/Data/soup.recipe.bytes", BundleAssetType.Data, payload).ToArray(), "data.assetbundle");
        var soup = Assert.IsType<Recipe>(bundle.LoadAsset("Assets/AssetsPackage/Data/soup.recipe.bytes"));
        // The asset's name is the file name without its folder and last extension, so
        // soup.recipe.bytes gives "soup.recipe".
        Assert.Equal(("soup.recipe", "Soup", 20), (soup.Name, soup.title, soup.minutes));
    }

    [Fact]
    public void TheResourceFolderLoadsByNameAndTypeAndNeverLeavesTheFolder()
    {
        using var folder = new TempFolder();
        string resources = folder.Combine("Resources");
        Directory.CreateDirectory(Path.Combine(resources, "lua", "ui"));
        // This file and the next differ only in their last extension, so the type asked for has to
        // decide: Recipe finds the .asset file and TextAsset the .txt one.
        File.WriteAllBytes(Path.Combine(resources, "lua", "ui", "menu.lua.asset"), new Recipe { title = "menu" }.ToJson(Registry));
        File.WriteAllText(Path.Combine(resources, "lua", "ui", "menu.lua.txt"), "plain");
        File.WriteAllText(Path.Combine(resources, "broken.asset"), "{ nope");
        // Placed right beside the resource folder, so "../outside" would find a real file if it
        // were followed. A null result therefore shows a refusal and not just a missing file.
        File.WriteAllText(folder.Combine("outside.txt"), "secret");
        DataAssetRegistry.Default.Register<Recipe>();
        using var paths = AppPaths.UseScoped(new AppPaths(folder.Combine("p"), folder.Combine("s"), resourcesPath: resources));
        using var log = Log.Capture();

        Assert.Equal("menu", ResourceFolder.Load<Recipe>("lua/ui/menu.lua")!.title);
        Assert.Equal("plain", ResourceFolder.Load<TextAsset>("lua/ui/menu.lua")!.Text);
        Assert.Null(ResourceFolder.Load<Recipe>("lua/ui/absent.lua"));
        // Files with this name exist, but none that loads as a Texture, so the result is null.
        Assert.Null(ResourceFolder.Load<Texture>("lua/ui/menu.lua"));
        // Covers a plain parent path, an absolute path, a climb hidden behind a real subfolder,
        // the same with backslashes, and an empty name.
        foreach (string escape in new[] { "../outside", "/etc/passwd", "lua/../../outside", "lua\\..\\..\\outside", "" })
            Assert.Null(ResourceFolder.Load<TextAsset>(escape));
        // The broken file gives null instead of an exception, so the log line checked next is what
        // tells it apart from a missing one.
        Assert.Null(ResourceFolder.Load<Recipe>("broken"));
        Assert.True(log.Contains(LogLevel.Error, "ResourceFolder.Load: broken: data asset broken: not valid JSON"));
    }
}
