/*
 * Builds the standard content of ContentFixture and reads the written files back through the
 * engine's own loaders, which checks the builder and the bundle format together. The expected
 * names, sizes, colours and dependencies follow from what the fixture writes, so a change there
 * must be matched here. Further tests cover repeatable output, the staleness check, the cleanup on
 * a rebuild, progress lines and signing. Tests that need several builds side by side give them
 * different output names within the fixture's temporary folder.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;

namespace GameShell.Bundler.Tests;

public class ContentBuilderTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Reads from the default output folder "out", so a test must have built there first.
    /// </summary>
    private Bundle OpenOutput(string file) => Bundle.Open(_content.ReadOutput(file), file);

    [Fact]
    public void BuildWritesTheContentServerLayout()
    {
        var result = _content.Build();

        // Ordinal order puts capitals before small letters, which is why Data and Test precede
        // ab_hash.txt. The file named Test is the manifest bundle, called after the package name.
        string[] expected =
        [
            "Data/design_data.zip", "Test", "ab_hash.txt", "assetsmap_bytes.assetbundle", "build_info.json", "data.assetbundle", "effect.assetbundle",
            "gate.json", "lua.assetbundle", "package_name.bytes", "role.assetbundle", "sound.assetbundle", "spriteatlas.assetbundle", "ui.assetbundle",
        ];
        Assert.Equal(expected, result.Files);
        // Lists the disk independently of the result, so a file that was written but not reported,
        // or reported but not written, fails the test. Backslashes are replaced so that the
        // comparison also holds on Windows.
        var onDisk = Directory.EnumerateFiles(result.OutputDirectory, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(result.OutputDirectory, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(expected, onDisk);
        Assert.Empty(result.Warnings);
    }

    [Fact]
    public void LuaSourcesAreStoredAsBytesTextAssetsUnderTheirAssetPaths()
    {
        _content.Build();
        var lua = OpenOutput("lua.assetbundle");

        // The stored path gains ".bytes" behind ".lua", and the loader has to ask for that longer
        // name.
        Assert.Equal(["Assets/AssetsPackage/Lua/main.lua.bytes", "Assets/AssetsPackage/Lua/ui/login.lua.bytes"], lua.GetAllAssetNames());
        Assert.Equal("return {}\n", lua.LoadAsset<TextAsset>("Assets/AssetsPackage/Lua/ui/login.lua.bytes")!.Text);
    }

    [Fact]
    public void EverySourceKindLoadsBackAsItsAsset()
    {
        _content.Build();

        Assert.IsType<Template>(OpenOutput("ui.assetbundle").LoadAsset("Assets/AssetsPackage/UI/Lobby.prefab"));
        var clip = OpenOutput("sound.assetbundle").LoadAsset<AudioClip>("Assets/AssetsPackage/Sound/click.wav")!;
        // These are the four 16-bit samples the fixture wrote, so the WAV data must come through
        // unchanged.
        Assert.Equal([0, 100, 200, 300], clip.Pcm.Samples);
        var role = OpenOutput("role.assetbundle");
        Assert.Equal("GameShell/RimLight", role.LoadAsset<Material>("Assets/AssetsPackage/Role/hero.mat.json")!.ShaderName);
        Assert.Equal(4, role.LoadAsset<Texture>("Assets/AssetsPackage/Role/hero.png")!.Width);
    }

    [Fact]
    public void AtlasFolderBecomesOnePackedTextureWithNamedSprites()
    {
        _content.Build();
        var atlas = OpenOutput("spriteatlas.assetbundle").LoadAsset<SpriteAtlas>("Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas")!;

        // The fixture writes panel before button; the sprites must still come out in name order.
        Assert.Equal(["button", "panel"], atlas.GetSprites().Select(s => s.Name));
        var panel = atlas.GetSprite("panel")!;
        var button = atlas.GetSprite("button")!;
        Assert.Equal((20f, 10f), (panel.Rect.Width, panel.Rect.Height));
        Assert.Equal((8f, 12f), (button.Rect.Width, button.Rect.Height));
        Assert.False(panel.Rect.Overlaps(button.Rect));
        // The first and the last pixel of the panel are both checked, since a wrong offset, stride
        // or flip could leave one of them right.
        AssertPixel(atlas.Texture, panel.Rect.X, panel.Rect.Y, ContentFixture.Red);
        AssertPixel(atlas.Texture, panel.Rect.XMax - 1, panel.Rect.YMax - 1, ContentFixture.Red);
        // Row 11 is the last one of the 12-pixel-high button.
        AssertPixel(atlas.Texture, button.Rect.X + 3, button.Rect.Y + 11, ContentFixture.Green);
        // The pixel left of the panel belongs to the gap around it and must stay fully
        // transparent, with no red spilling over.
        AssertPixel(atlas.Texture, panel.Rect.X - 1, panel.Rect.Y, [0, 0, 0, 0]);
    }

    private static void AssertPixel(Texture texture, float x, float y, byte[] rgba)
    {
        // Pixels are stored row by row with four bytes each. In a texture 64 wide, x 2 and y 1
        // give (64 + 2) * 4 = 264.
        int at = ((int)y * texture.Width + (int)x) * 4;
        Assert.Equal(rgba, texture.Pixels[at..(at + 4)]);
    }

    [Fact]
    public void MappingListsEveryAssetWithItsBundle()
    {
        _content.Build();
        var mapping = OpenOutput("assetsmap_bytes.assetbundle").LoadAsset<TextAsset>("Assets/AssetsPackage/AssetsMap.bytes")!.Text;

        // The blank line at the end of the literal stands for the newline that closes the last
        // entry. Line endings are normalised because the literal takes over those of the source
        // file, while the mapping has "\n".
        Assert.Equal("""
            data.assetbundle,Data/dataobj.prefab
            effect.assetbundle,Effect/glow.prefab
            lua.assetbundle,Lua/main.lua.bytes
            lua.assetbundle,Lua/ui/login.lua.bytes
            role.assetbundle,Role/hero.mat.json
            role.assetbundle,Role/hero.png
            sound.assetbundle,Sound/click.wav
            spriteatlas.assetbundle,SpriteAtlas/ui_main.spriteatlas
            ui.assetbundle,UI/Lobby.prefab

            """.ReplaceLineEndings("\n"), mapping);
    }

    [Fact]
    public void ManifestDependenciesFollowTheAssetsReferences()
    {
        _content.Build();
        var manifest = OpenOutput("Test").LoadAsset<BundleManifest>(BundleManifest.AssetName)!;

        Assert.Equal(
            ["assetsmap_bytes.assetbundle", "data.assetbundle", "effect.assetbundle", "lua.assetbundle", "role.assetbundle", "sound.assetbundle", "spriteatlas.assetbundle", "ui.assetbundle"],
            manifest.GetAllAssetBundleNames());
        // Lobby.prefab names the atlas and the glow effect itself, so these two are its direct
        // dependencies.
        Assert.Equal(["effect.assetbundle", "spriteatlas.assetbundle"], manifest.GetDirectDependencies("ui.assetbundle"));
        // The role bundle is added through the effect, whose material lies there. The list is in
        // name order, not in order of distance.
        Assert.Equal(["effect.assetbundle", "role.assetbundle", "spriteatlas.assetbundle"], manifest.GetAllDependencies("ui.assetbundle"));
        Assert.Equal(["role.assetbundle"], manifest.GetAllDependencies("effect.assetbundle"));
        // The hero material uses hero.png from its own bundle, and a reference within a bundle
        // must not count as a dependency.
        Assert.Empty(manifest.GetAllDependencies("role.assetbundle"));
        // The manifest hash is the MD5 of the finished file, the same digest that ab_hash.txt
        // lists as hex text.
        Assert.Equal(Hash128.FromBytes(MD5.HashData(_content.ReadOutput("ui.assetbundle"))), manifest.GetAssetBundleHash("ui.assetbundle"));
    }

    [Fact]
    public void Md5ListGivesEveryBundleTheMd5OfItsFile()
    {
        var result = _content.Build();
        var lines = Encoding.UTF8.GetString(_content.ReadOutput("ab_hash.txt")).Split('\n');

        // Every line ends in a newline, so splitting leaves an empty last element, which is cut
        // off below.
        Assert.Equal("", lines[^1]);
        var listed = lines[..^1].Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // The keys are compared as a sequence, so the list must be complete and also in ordinal
        // order.
        Assert.Equal(result.Bundles.Select(b => b.FileName).Order(StringComparer.Ordinal), listed.Keys);
        foreach (var (file, md5) in listed) Assert.Equal(Convert.ToHexStringLower(MD5.HashData(_content.ReadOutput(file))), md5);
    }

    [Fact]
    public void GateAnswerAnnouncesThisBuildForItsPlatform()
    {
        _content.Build(version: 7, platform: "android");
        using var gate = JsonDocument.Parse(_content.ReadOutput("gate.json"));

        Assert.Equal("", gate.RootElement.GetProperty("errorMsg").GetString());
        var info = gate.RootElement.GetProperty("info");
        Assert.False(info.GetProperty("isOnReview").GetBoolean());
        // The version keys carry the platform as a suffix: a build for android writes
        // resVerNew_android, and the check below makes sure that no key for edit appears beside
        // it.
        Assert.Equal(7, info.GetProperty("resVerNew_android").GetInt32());
        Assert.Equal("1.3", info.GetProperty("appVerNew_android").GetString());
        // The names are listed without ".assetbundle" and joined by "#". The manifest bundle is
        // left out.
        Assert.Equal("assetsmap_bytes#data#effect#lua#role#sound#spriteatlas#ui", info.GetProperty("resDownArrayNew").GetString());
        Assert.False(info.TryGetProperty("resVerNew_edit", out _));
    }

    [Fact]
    public void PackageNameComesFromTheOptionsThenPackageJsonThenTheDefault()
    {
        // Differs from the default in both values, so reading "Test2" back proves that the file
        // was used.
        _content.Write("package.json", """{ "packageName": "Test2", "appVersion": "2.0" }""");
        _content.Build();
        Assert.Equal("Test2", Encoding.UTF8.GetString(_content.ReadOutput("package_name.bytes")));
        Assert.True(File.Exists(Path.Combine(_content.Output(), "Test2")));

        // The option must win over package.json, which still says Test2 at this point.
        ContentBuilder.Build(_content.Options("b") with { PackageName = "Test" });
        Assert.Equal("Test", Encoding.UTF8.GetString(_content.ReadOutput("package_name.bytes", "b")));

        // With neither option nor file left, "Test" and "1.3" can only be the builder's defaults,
        // although the standard package.json holds the same values.
        _content.Delete("package.json");
        var result = _content.Build("c");
        Assert.Equal("Test", result.PackageName);
        using var gate = JsonDocument.Parse(_content.ReadOutput("gate.json", "c"));
        Assert.Equal("1.3", gate.RootElement.GetProperty("info").GetProperty("appVerNew_edit").GetString());
    }

    [Fact]
    public void DesignDataArchiveHoldsEveryTableByRelativePath()
    {
        _content.Build();
        using var zip = new ZipArchive(new MemoryStream(_content.ReadOutput("Data/design_data.zip")));

        // Names are relative to the Tables folder, use forward slashes and are sorted.
        Assert.Equal(["cfg/level.txt", "item.txt"], zip.Entries.Select(e => e.FullName));
        using var reader = new StreamReader(zip.GetEntry("item.txt")!.Open());
        Assert.Equal("id\tname\n1\tsword\n", reader.ReadToEnd());
    }

    [Fact]
    public void IdenticalInputGivesByteIdenticalOutput()
    {
        var first = _content.Build("first");
        // The second fixture starts without the standard files and receives copies in reverse
        // order. Root folder, creation order and output name all differ between the two builds, so
        // a trace of any of them in the output would show.
        using var again = new ContentFixture(standard: false);
        foreach (var file in Directory.EnumerateFiles(_content.Content, "*", SearchOption.AllDirectories).Reverse())
            again.Write(Path.GetRelativePath(_content.Content, file), File.ReadAllBytes(file));
        var second = again.Build("second");

        Assert.Equal(first.Files, second.Files);
        Assert.Equal(first.InputsHash, second.InputsHash);
        // The file name is passed as the message, so a failure tells which file differs.
        foreach (var file in first.Files) Assert.True(_content.ReadOutput(file, "first").AsSpan().SequenceEqual(again.ReadOutput(file, "second")), file);
    }

    [Fact]
    public void StalenessCheckSeesChangedInputsSettingsAndMissingOutput()
    {
        // The steps build on each other: nothing built, built, other settings, changed input,
        // rebuilt, output missing. Their order matters because each check relies on the state left
        // by the ones before.
        var options = _content.Options();
        Assert.False(ContentBuilder.IsUpToDate(options));
        var built = _content.Build();
        Assert.True(ContentBuilder.IsUpToDate(options));
        var skipped = ContentBuilder.BuildIfStale(options);
        Assert.True(skipped.WasUpToDate);
        // A skipped build must still report the files and bundles of the earlier one, so callers
        // can use the result without asking whether work was done.
        Assert.Equal(built.Files, skipped.Files);
        Assert.Equal(built.Bundles.Select(b => (b.FileName, b.Md5, b.AllDependencies.Count)), skipped.Bundles.Select(b => (b.FileName, b.Md5, b.AllDependencies.Count)));

        // The fixture builds with resource version 3, so 4 alone must make the output stale.
        Assert.False(ContentBuilder.IsUpToDate(options with { ResourceVersion = 4 }));
        _content.Write("Tables/item.txt", "changed");
        Assert.False(ContentBuilder.IsUpToDate(options));
        Assert.False(ContentBuilder.BuildIfStale(options).WasUpToDate);
        Assert.True(ContentBuilder.IsUpToDate(options));

        // The inputs are unchanged here; the missing bundle by itself must be noticed.
        File.Delete(Path.Combine(_content.Output(), "lua.assetbundle"));
        Assert.False(ContentBuilder.IsUpToDate(options));
    }

    [Fact]
    public void RebuildRemovesFilesOfBundlesThatNoLongerExist()
    {
        _content.Write("AssetsPackage/Map/level1.txt", "map");
        _content.Build();
        Assert.True(File.Exists(Path.Combine(_content.Output(), "map.assetbundle")));
        // A file the builder did not write. The cleanup must tell it apart from the stale map
        // bundle and leave it in place.
        File.WriteAllText(Path.Combine(_content.Output(), "notes.txt"), "kept");

        _content.Delete("AssetsPackage/Map");
        _content.Build();

        Assert.False(File.Exists(Path.Combine(_content.Output(), "map.assetbundle")));
        Assert.True(File.Exists(Path.Combine(_content.Output(), "notes.txt")));
    }

    [Fact]
    public void ProgressNamesEachBundle()
    {
        var lines = new List<string>();
        ContentBuilder.Build(_content.Options() with { Progress = lines.Add });

        // Checks just the two ends of the line, leaving the text between them open. The line names
        // the direct dependencies, so role.assetbundle is absent.
        Assert.Contains(lines, l => l.StartsWith("packed ui.assetbundle (1 assets", StringComparison.Ordinal) && l.EndsWith("uses effect.assetbundle, spriteatlas.assetbundle)", StringComparison.Ordinal));
        Assert.Contains("wrote Data/design_data.zip (2 tables)", lines);
    }

    [Fact]
    public void ASigningKeySignsTheListAndTheGateAnswerForTheBuildsVersionAndChangesTheInputs()
    {
        // Two separate keys: one signs, the other later stands for a changed key.
        string key = ContentSignature.CreatePrivateKey(), other = ContentSignature.CreatePrivateKey();
        var signed = _content.Options("s", version: 7) with { SigningKey = key };
        var result = ContentBuilder.Build(signed);
        Assert.Contains("ab_hash.txt.sig", result.Files);
        Assert.Contains("gate.json.sig", result.Files);
        string[] trusted = [ContentSignature.PublicKeyOf(key)];
        // Verify returns the version that was signed, so 7 shows that the signature is bound to
        // this build's version. List and gate answer are verified under different roles.
        Assert.Equal(7, ContentSignature.Verify(trusted, ContentSignature.ListRole, _content.ReadOutput("ab_hash.txt", "s"), System.Text.Encoding.UTF8.GetString(_content.ReadOutput("ab_hash.txt.sig", "s"))));
        Assert.Equal(7, ContentSignature.Verify(trusted, ContentSignature.GateRole, _content.ReadOutput("gate.json", "s"), System.Text.Encoding.UTF8.GetString(_content.ReadOutput("gate.json.sig", "s"))));

        byte[] first = _content.ReadOutput("gate.json.sig", "s");
        ContentBuilder.Build(signed);
        // Signing the same content again must give the same bytes, or repeated builds would
        // differ.
        Assert.Equal(first, _content.ReadOutput("gate.json.sig", "s"));
        Assert.True(ContentBuilder.IsUpToDate(signed));
        // The key counts as an input: replacing or removing it makes the output stale even though
        // the content is the same.
        Assert.False(ContentBuilder.IsUpToDate(signed with { SigningKey = other }));
        Assert.False(ContentBuilder.IsUpToDate(signed with { SigningKey = null }));
        // A build without a key must not list a signature file.
        Assert.DoesNotContain("ab_hash.txt.sig", _content.Build().Files);
    }
}
