/*
 * Checks the built sample content from the bundles up to the laid-out screens. The class fixture
 * builds both versions once, and the tests share that output and only read it. Bundle tests look
 * at the files, the path mapping and the hashes. Screen tests go through Instantiate, which loads
 * a template from its bundle, resolves its references from the same build and lays it out at
 * 1280x720, so a missing asset or a template warning fails them too. Script tests compare names
 * found in the Lua sources with what was built.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;
using EngineRect = GameShell.Engine.Mathematics.Rect;

namespace GameShell.ContentGen.Tests;

/// <summary>The sample game as the shell receives it: bundles, scripts, templates and their layout, both versions.</summary>
public partial class SampleContentTests(SampleContentBuild build) : IClassFixture<SampleContentBuild>
{
    private static readonly string[] BootBundles = ["lua", "spriteatlas", "sound", "data", "ui", "role", "effect"];

    public static TheoryData<int> Versions => [1, 2];

    /// <summary>
    /// Any number other than 1 selects the second build, so a third version would need a change
    /// here as well as in Versions.
    /// </summary>
    private SampleContentBuild.Output Of(int version) => version == 1 ? build.V1 : build.V2;

    [Theory]
    [MemberData(nameof(Versions))]
    public void EveryBundleTheBootOpensIsBuiltWithAtLeastOneAsset(int version)
    {
        var output = Of(version);
        // Single also fails when a bundle is missing or listed twice.
        foreach (var name in BootBundles)
            Assert.True(output.Result.Bundles.Single(b => b.FileName == name + ".assetbundle").AssetCount > 0, name);
        Assert.Equal("Test", System.Text.Encoding.UTF8.GetString(output.File("package_name.bytes")));
        Assert.Empty(output.Result.Warnings);
        var mapping = output.Mapping();
        foreach (var path in new[] { "Data/dataobj.prefab", "UI/lobby.prefab", "UI/result.prefab", "SpriteAtlas/ui_main.spriteatlas", "Sound/click.wav", "Sound/music_lobby.wav" })
            Assert.True(mapping.ContainsKey(path), path);
        using var gate = JsonDocument.Parse(output.File("gate.json"));
        Assert.Equal(version, gate.RootElement.GetProperty("info").GetProperty("resVerNew_edit").GetInt32());
    }

    [Fact]
    public void EveryModuleTheScriptsRequireIsInTheScriptBundle()
    {
        var mapping = build.V1.Mapping();
        Assert.Equal("lua.assetbundle", mapping["Lua/main.lua.bytes"]);
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Lua, "*.lua", SearchOption.AllDirectories))
        {
            foreach (Match m in RequireCall().Matches(File.ReadAllText(file)))
            {
                // Turns a module name into its package path: require("ui.lobby") becomes
                // Lua/ui/lobby.lua.bytes.
                string packagePath = "Lua/" + m.Groups[1].Value.Replace('.', '/') + ".lua.bytes";
                Assert.True(mapping.TryGetValue(packagePath, out var bundle) && bundle == "lua.assetbundle", $"{Path.GetFileName(file)} requires {m.Groups[1].Value}");
            }
        }
    }

    [Fact]
    public void TheDesignTablesAreInTheArchive()
    {
        using var zip = new System.IO.Compression.ZipArchive(new MemoryStream(build.V1.File("Data/design_data.zip")));
        // The names are sorted because the order of the archive's entries does not matter.
        Assert.Equal(["profile.txt", "roles.txt", "tips.txt"], zip.Entries.Select(e => e.FullName).Order());
    }

    [Fact]
    public void VersionTwoChangesTheLobbyAndTheAtlasAndNothingElse()
    {
        var before = build.V1.Md5List();
        var after = build.V2.Md5List();
        // Equal key sets come first: they show that no bundle was added or dropped, and they make
        // the lookup by key below safe from a missing entry.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        var changed = after.Where(p => before[p.Key] != p.Value).Select(p => p.Key).Order(StringComparer.Ordinal);
        // The manifest bundle carries every bundle's hash, so it changes with them.
        Assert.Equal(["Test", "spriteatlas.assetbundle", "ui.assetbundle"], changed);

        var title = (string v) => Lobby(v == "1" ? build.V1 : build.V2).Find("Banner/Title")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal("GameShell Arena", title("1"));
        Assert.Equal("Sunset Arena", title("2"));
    }

    [Theory]
    [MemberData(nameof(Versions))]
    public void EverySpriteIsShownAtItsOwnShapeAndPanelsAndButtonsAtTheirOwnSize(int version)
    {
        foreach (var root in new[] { Lobby(Of(version)), Result(Of(version)), Instantiate(Of(version), "UI/credits.prefab") })
        {
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
            {
                // An image without a sprite has no native shape to compare with.
                if (image.Sprite is not { } sprite) continue;
                var size = image.SceneObject.UiRect!.Size;
                string where = $"{root.Name}/{image.SceneObject.Name} ({sprite.Name})";
                // Compares width to height. A 100x50 sprite shown at 200x100 passes (2 and 2), but
                // at 200x90 it fails (2.22 and 2).
                Assert.True(Math.Abs(size.X / size.Y - sprite.NativeSize.X / sprite.NativeSize.Y) < 0.01, $"{where}: {size} stretches {sprite.NativeSize}");
                // Images are not sliced: rounded panels, buttons and frames are drawn at the size they are shown.
                if (!sprite.Name.StartsWith("icon_", StringComparison.Ordinal) && !sprite.Name.StartsWith("bg_", StringComparison.Ordinal))
                    Assert.True(size == sprite.NativeSize, $"{where}: shown at {size}, drawn at {sprite.NativeSize}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Versions))]
    public void TheScreensAreTidyNothingOverlapsItsNeighboursOrLeavesItsParent(int version)
    {
        foreach (var root in new[] { Lobby(Of(version)), Result(Of(version)), Instantiate(Of(version), "UI/credits.prefab") })
        {
            // Must match the window size that Instantiate lays the screens out for.
            var screen = new EngineRect(0, 0, 1280, 720);
            // Descendants leaves out the root itself, so every object here has a parent.
            foreach (var obj in Descendants(root))
            {
                var rect = obj.UiRect!.WorldRect;
                var parent = obj.Parent!.UiRect!.WorldRect;
                // The star on the result panel sits on the panel's top edge on purpose.
                if (obj.Name != "Star") Assert.True(Inside(rect, parent), $"{root.Name}: {obj.Name} {rect} leaves {obj.Parent.Name} {parent}");
                Assert.True(Inside(rect, screen), $"{root.Name}: {obj.Name} {rect} leaves the screen");
            }
            // The root is added so that its direct children are compared with each other too.
            foreach (var parent in Descendants(root).Prepend(root))
            {
                // Full-size layers (background, dim) lie under everything, and a placeholder under its field's text, by design.
                var placeholder = parent.GetComponent<InputField>()?.Placeholder?.SceneObject;
                // Without an input field the placeholder is null, which equals no child, so
                // nothing more is left out.
                var siblings = parent.Children.Where(c => !IsFullSize(c, parent) && c != placeholder).ToList();
                // Starting j after i visits each pair once and never compares an object with
                // itself.
                for (int i = 0; i < siblings.Count; i++)
                    for (int j = i + 1; j < siblings.Count; j++)
                        Assert.False(Overlap(siblings[i].UiRect!.WorldRect, siblings[j].UiRect!.WorldRect),
                            $"{root.Name}: {siblings[i].Name} overlaps {siblings[j].Name}");
            }
        }
    }

    [Theory]
    [InlineData("UI/lobby.prefab", "ui/lobby.lua")]
    [InlineData("UI/result.prefab", "ui/result.lua")]
    public void EveryNameTheScriptLooksUpIsInThePanelsLists(string template, string script)
    {
        var root = Instantiate(build.V1, template);
        var panel = root.GetComponent<MyUIPanel>()!;
        var labels = panel.m_lstLabel!.Select(l => l!.SceneObject.Name).ToList();
        var objects = panel.m_lstGameObj!.Select(o => o!.Name).ToList();
        // The scripts look entries up by name, so a duplicate would make the result ambiguous.
        Assert.Equal(labels.Count, labels.Distinct().Count());
        Assert.Equal(objects.Count, objects.Distinct().Count());
        Assert.All(panel.m_lstUIButton!, Assert.NotNull);
        Assert.All(panel.m_lstSprite ?? [], Assert.NotNull);
        string source = File.ReadAllText(Path.Combine(RepoPaths.Lua, script));
        // Only calls with a literal name in double quotes are found; a name put together at run
        // time is not checked.
        foreach (Match m in Finder().Matches(source))
        {
            var names = m.Groups[1].Value == "findUILable" ? labels : objects;
            Assert.Contains(m.Groups[2].Value, names);
        }
    }

    [Fact]
    public void TheNameFieldWritesIntoItsTextLabelAndTheDataObjectInstantiates()
    {
        var lobby = Lobby(build.V1);
        var field = lobby.Find("Panel/NameInput")!.GetComponent<InputField>()!;
        // Same, not Equal: the field must point at the label inside this very instance, or typed
        // text would appear elsewhere.
        Assert.Same(lobby.Find("Panel/NameInput/Text")!.GetComponent<TextLabel>(), field.TextComponent);
        Assert.Same(lobby.Find("Panel/NameInput/Placeholder")!.GetComponent<TextLabel>(), field.Placeholder);
        // Agrees with the server's rule of 1 to 24 characters for a name.
        Assert.Equal(24, field.CharacterLimit);

        Assert.Equal("DataObject", Instantiate(build.V1, "Data/dataobj.prefab").Name);
        Assert.Contains("GameShell sample game", ((TextAsset)build.V1.Load("Data/texts/credits.txt")).Text, StringComparison.Ordinal);
    }

    private static SceneObject Lobby(SampleContentBuild.Output output) => Instantiate(output, "UI/lobby.prefab");

    private static SceneObject Result(SampleContentBuild.Output output) => Instantiate(output, "UI/result.prefab");

    /// <summary>Instantiates a template of the build in a fresh world, laid out on a 1280x720 window.</summary>
    private static SceneObject Instantiate(SampleContentBuild.Output output, string packagePath)
    {
        var world = new World(new ManualClock(1.0 / 60));
        var registry = ShellComponents.Register(UiComponents.RegisterAll(new ComponentRegistry()));
        var template = (Template)output.Load(packagePath);
        var warnings = new List<string>();
        // The sink is static and shared by all instantiations, so the previous one is kept and put
        // back in finally, even when instantiating throws.
        var previous = TemplateInstantiator.WarningSink;
        SceneObject root;
        try
        {
            TemplateInstantiator.WarningSink = warnings.Add;
            root = TemplateInstantiator.Instantiate(TemplateDocument.Parse(template.Json, template.Name), null, new BuildResolver(output), registry, world);
        }
        finally { TemplateInstantiator.WarningSink = previous; }
        // Any warning from the template fails the calling test.
        Assert.Empty(warnings);
        // The rectangles are valid only after this layout pass. A template without a canvas, such
        // as the data object, skips it.
        root.GetComponent<Canvas>()?.UpdateLayout(new Vector2(1280, 720));
        return root;
    }

    /// <summary>
    /// Walks depth first and yields each child before its own descendants; the starting object is
    /// not included.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject obj) => obj.Children.SelectMany(c => Descendants(c).Prepend(c));

    private static bool IsFullSize(SceneObject child, SceneObject parent) => child.UiRect!.WorldRect.Equals(parent.UiRect!.WorldRect);

    /// <summary>
    /// The 0.01 margin absorbs rounding in the float layout, so an edge lying on its parent's edge
    /// counts as inside.
    /// </summary>
    private static bool Inside(EngineRect inner, EngineRect outer) =>
        inner.XMin >= outer.XMin - 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    /// <summary>
    /// Rectangles that merely touch do not overlap: with a ending at x = 100 and b starting there,
    /// 100 &lt; 99.99 is false.
    /// </summary>
    private static bool Overlap(EngineRect a, EngineRect b) =>
        a.XMin < b.XMax - 0.01f && b.XMin < a.XMax - 0.01f && a.YMin < b.YMax - 0.01f && b.YMin < a.YMax - 0.01f;

    /// <summary>
    /// Group 1 is the module name, in single or double quotes. Calls written without parentheses
    /// are not matched.
    /// </summary>
    [GeneratedRegex("""require\(\s*["']([\w.]+)["']\s*\)""")]
    private static partial Regex RequireCall();

    [GeneratedRegex("""(findUILable|findGameObj)\(\s*"(\w+)"\s*\)""")]
    private static partial Regex Finder();

    /// <summary>Answers asset references from the build's bundles, atlas sprites by name.</summary>
    private sealed class BuildResolver(SampleContentBuild.Output output) : IAssetResolver
    {
        public Asset? Resolve(string packagePath, string? subAsset, Type expectedType)
        {
            // Load throws when the path is not in the build, so a dangling reference fails the
            // test instead of passing as null.
            var asset = output.Load(AssetReference.ToPackagePath(packagePath));
            // A sub-asset is looked up only in a sprite atlas; for any other asset the answer is
            // null.
            return subAsset is null ? asset : (asset as SpriteAtlas)?.GetSprite(subAsset);
        }
    }
}
