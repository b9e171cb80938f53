/*
 * Feeds broken sources, tables, settings and options to the content builder and checks the
 * ContentBuildException that comes back. A test starts from the valid content ContentFixture
 * writes and then adds, replaces or removes a piece, so the expected message can be traced to that
 * change. Several tests also check that a failed build leaves no output folder. The last test
 * covers the opposite case: input that is skipped while the build succeeds.
 */
using System.Text;

namespace GameShell.Bundler.Tests;

public class BadContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one breaks its own
    /// fresh content folder.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Rows hold a path below AssetsPackage, the bytes to write there and a part of the expected
    /// message. Some rows are faulty only together with the standard content: Lua/main.lua.bytes
    /// clashes because the fixture's Lua/main.lua is packed under that same path, and the NoSprite
    /// row names a sprite that the standard atlas lacks.
    /// </summary>
    public static TheoryData<string, byte[], string> BadSources() => new()
    {
        { "UI/logo.png", "GIF89a not a png"u8.ToArray(), "not a PNG file" },
        { "UI/cut.png", ContentFixture.Png(4, 4, ContentFixture.Red)[..40], "PNG data cannot be decoded" },
        { "UI/NoRoot.prefab", "{ \"name\": \"x\" }"u8.ToArray(), "needs a \"root\" object or a \"roots\" array" },
        { "UI/Broken.template.json", "{ \"root\": "u8.ToArray(), "not valid JSON" },
        { "Sound/bad.wav", TestAudio.Wav(1, 8000, 24, new byte[6]), "bad WAV data: 24-bit samples are not supported" },
        { "Sound/bad.ogg", "OggS but nothing after it"u8.ToArray(), "bad Ogg data" },
        { "UI/art.psd", [1, 2, 3], "unknown kind of file" },
        { "UI/font.ttf", "not a font at all"u8.ToArray(), "not a TrueType or OpenType font file" },
        { "Role/bad.mat.json", "{ \"colors\": {} }"u8.ToArray(), "\"shader\" is missing" },
        { "Role/bad.anim.json", "{ \"frameRate\": -1 }"u8.ToArray(), "frame rate -1 is not positive" },
        { "Data/config.json", "{ , }"u8.ToArray(), "not valid JSON" },
        { "UI/Dangling.prefab", "{ \"root\": { \"f\": { \"asset\": \"UI/none.png\" } } }"u8.ToArray(), "refers to UI/none.png, which is not an asset of this content" },
        { "UI/NoSprite.prefab", "{ \"root\": { \"f\": { \"asset\": \"SpriteAtlas/ui_main.spriteatlas\", \"sprite\": \"close\" } } }"u8.ToArray(), "refers to sprite close of SpriteAtlas/ui_main.spriteatlas, which has no such sprite" },
        { "UI/NotAtlas.prefab", "{ \"root\": { \"f\": { \"asset\": \"Role/hero.png\", \"sprite\": \"a\" } } }"u8.ToArray(), "which is not a sprite atlas" },
        { "Role/wrong.mat.json", "{ \"shader\": \"S\", \"textures\": { \"_MainTex\": { \"asset\": \"UI/Lobby.prefab\" } } }"u8.ToArray(), "uses UI/Lobby.prefab as a texture, but it is a Template" },
        { "SpriteAtlas/ui_main.spriteatlas/readme.txt", "x"u8.ToArray(), "a sprite atlas folder holds only PNG files" },
        { "SpriteAtlas/ui_main.spriteatlas/panel.PNG", ContentFixture.Png(2, 2, ContentFixture.Red), "sprite name panel appears twice" },
        { "SpriteAtlas/broken.spriteatlas/a.png", "junk"u8.ToArray(), "not a PNG file" },
        { "UI/a,b.txt", "x"u8.ToArray(), "a package path may hold no comma or line break" },
        { "Lua/main.lua.bytes", "x"u8.ToArray(), "package path Lua/main.lua.bytes is also given by AssetsPackage/Lua/main.lua" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourceFailsTheBuildNamingTheFile(string relative, byte[] data, string fault)
    {
        // The path is new to the standard content or differs from it, so the rest of the content
        // stays valid around the one bad source.
        _content.Write("AssetsPackage/" + relative, data);

        var ex = Assert.Throws<ContentBuildException>(() => _content.Build());

        Assert.Contains(fault, ex.Message);
        Assert.StartsWith("AssetsPackage/", ex.SourceFile);
        // The message must open with the source path, so that a printed error alone leads to the
        // file.
        Assert.StartsWith(ex.SourceFile + ": ", ex.Message);
        // Compares only the folder part, which allows the error to name the folder instead of the
        // file in it. For UI/logo.png the required start is AssetsPackage/UI.
        Assert.StartsWith("AssetsPackage/" + relative[..relative.LastIndexOf('/')], ex.SourceFile);
        // The fault must surface before the output folder is created, so no half-written build is
        // left behind.
        Assert.False(Directory.Exists(_content.Output()));
    }

    [Theory]
    [InlineData("AssetsPackage/Main Panel/a.txt", "AssetsPackage/MainPanel/b.txt", "gives the same bundle name mainpanel.assetbundle")]
    [InlineData("AssetsPackage/AssetsMap.bytes/a.txt", null, "taken by the mapping bundle")]
    [InlineData("AssetsPackage/UI#2/a.txt", null, "may hold only letters, digits")]
    [InlineData("Tables/bad.txt", null, "a table must be UTF-8 text")]
    public void BadFolderOrTableFailsTheBuild(string file, string? second, string fault)
    {
        // The byte 0xFF cannot occur in UTF-8, so these four bytes fail as table text. The other
        // rows are about folder names, and there the content of the file does not matter.
        _content.Write(file, file.StartsWith("Tables", StringComparison.Ordinal) ? [0xFF, 0xFE, 0x00, 0xC3] : "x"u8.ToArray());
        // Only a clash needs a second folder: "Main Panel" and "MainPanel" both come out as
        // mainpanel.
        if (second is not null) _content.Write(second, "y");

        var ex = Assert.Throws<ContentBuildException>(() => _content.Build());

        Assert.Contains(fault, ex.Message);
    }

    [Theory]
    [InlineData("{ \"packageName\": \"../evil\" }", "must be a plain file name")]
    [InlineData("{ \"packageName\": \"ab_hash.txt\" }", "must be a plain file name")]
    [InlineData("{ \"packageName\": \"ui.assetbundle\" }", "must be a plain file name")]
    [InlineData("{ \"packageName\": 5 }", "\"packageName\" must be a string")]
    [InlineData("{ \"appVersion\": \"one\" }", "is not a decimal number")]
    [InlineData("[ 1 ]", "expected a JSON object")]
    public void BadPackageSettingsFailTheBuild(string packageJson, string fault)
    {
        // Replaces the valid package.json of the standard content.
        _content.Write("package.json", packageJson);

        var ex = Assert.Throws<ContentBuildException>(() => _content.Build());

        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void UnknownPlatformOrMissingContentFailsBeforeAnythingIsWritten()
    {
        Assert.Contains("platform \"pc\"", Assert.Throws<ContentBuildException>(() => _content.Build(platform: "pc")).Message);
        Assert.Contains("not found", Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(_content.Options() with { ContentDirectory = _content.Output("none") })).Message);
        // Output below AssetsPackage would become input of the next build, hence the refusal.
        Assert.Contains("lies inside the input folder AssetsPackage", Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(_content.Options() with { OutputDirectory = Path.Combine(_content.Content, "AssetsPackage", "out") })).Message);
        // The deletion comes last because the cases above need the folder in place to reach their
        // own faults.
        _content.Delete("AssetsPackage");
        Assert.Equal("AssetsPackage: folder not found", Assert.Throws<ContentBuildException>(() => _content.Build()).Message);
        Assert.False(Directory.Exists(_content.Output()));
    }

    [Fact]
    public void FilesAtThePackageRootAndHiddenFilesAreSkipped()
    {
        _content.Write("AssetsPackage/readme.txt", "not packed");
        _content.Write("AssetsPackage/UI/.gitkeep", "");
        _content.Write("AssetsPackage/.cache/x.bin", "");

        var result = _content.Build();

        // Compares the whole list, so the two hidden entries must be skipped without a warning of
        // their own.
        Assert.Equal(["AssetsPackage/readme.txt: skipped, only folders below AssetsPackage become bundles"], result.Warnings);
        Assert.DoesNotContain("readme", Encoding.UTF8.GetString(_content.ReadOutput("assetsmap_bytes.assetbundle")));
    }
}
