/*
 * Gives a test its own content folder on disk together with shortcuts to edit it, build it and
 * read the results. Root holds the content folder and the output folders next to each other, so
 * output never lies inside the input. Paths given to Write and Delete are relative to Content,
 * while those given to ReadOutput are relative to a named output folder. Dispose deletes Root with
 * everything in it.
 */
using System.Text;
using GameShell.Engine.Assets;

namespace GameShell.Bundler.Tests;

/// <summary>
/// A small content folder in a temporary directory: two Lua files, a UI template using an atlas sprite and an effect,
/// an effect template using a role material, a material using a texture, an atlas of two PNGs, a WAV, the data object and two tables.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// One pixel as red, green, blue and alpha bytes.
    /// </summary>
    public static readonly byte[] Red = [255, 0, 0, 255];
    public static readonly byte[] Green = [0, 255, 0, 255];

    /// <summary>
    /// Passing false leaves just an empty AssetsPackage folder, for a test that fills in the
    /// content itself.
    /// </summary>
    public ContentFixture(bool standard = true)
    {
        // The GUID keeps test classes that run in parallel out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "gameshell-bundler-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(Content, "AssetsPackage"));
        if (standard) WriteStandard();
    }

    public string Root { get; }
    public string Content { get; }
    /// <summary>
    /// Only forms the path and creates nothing, so a test can check that a failed build left no
    /// such folder.
    /// </summary>
    public string Output(string name = "out") => Path.Combine(Root, name);

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and replaces an existing file, so a test can override a
    /// standard file by writing to its path.
    /// </summary>
    public void Write(string relative, byte[] data)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    public void Delete(string relative)
    {
        string path = Path.Combine(Content, relative);
        // The same call serves for a folder with all its content and for a single file.
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
    }

    /// <summary>
    /// Repeats the one pixel over the whole image; 4 by 4 gives 16 pixels, or 64 bytes, to encode.
    /// </summary>
    public static byte[] Png(int width, int height, byte[] rgba) =>
        PngEncoder.Encode(width, height, Enumerable.Range(0, width * height).SelectMany(_ => rgba).ToArray());

    /// <summary>
    /// Tests vary the returned options using "with". Version 3 is the baseline the staleness test
    /// departs from.
    /// </summary>
    public ContentBuildOptions Options(string output = "out", int version = 3, string platform = "edit") => new()
    {
        ContentDirectory = Content,
        OutputDirectory = Output(output),
        ResourceVersion = version,
        Platform = platform,
    };

    public ContentBuildResult Build(string output = "out", int version = 3, string platform = "edit") => ContentBuilder.Build(Options(output, version, platform));

    public byte[] ReadOutput(string relative, string output = "out") => File.ReadAllBytes(Path.Combine(Output(output), relative));

    private void WriteStandard()
    {
        Write("package.json", """{ "packageName": "Test", "appVersion": "1.3" }""");
        Write("AssetsPackage/Lua/main.lua", "local login = require('ui.login')\nfunction start() end\n");
        Write("AssetsPackage/Lua/ui/login.lua", "return {}\n");
        Write("AssetsPackage/SpriteAtlas/ui_main.spriteatlas/panel.png", Png(20, 10, Red));
        Write("AssetsPackage/SpriteAtlas/ui_main.spriteatlas/button.png", Png(8, 12, Green));
        // Starts the reference chain the manifest tests follow. The sprite is named by its full
        // "Assets/AssetsPackage/" path and the effect by the short package path, so both spellings
        // are covered.
        Write("AssetsPackage/UI/Lobby.prefab", """
            { "root": { "name": "Lobby", "active": true, "layer": 5,
                "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "pivot": [0.5,0.5], "anchoredPosition": [0,0], "sizeDelta": [0,0] },
                "components": [
                  { "type": "Image", "enabled": true, "fields": { "sprite": { "asset": "Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas", "sprite": "panel" }, "color": [1,1,1,1] } },
                  { "type": "MyUIPanel", "fields": { "m_lstGameObj": [ { "ref": "Title" } ], "effect": { "asset": "Effect/glow.prefab" } } } ],
                "children": [ { "name": "Title", "transform": { "position": [0,0,0], "rotation": [0,0,0,1], "scale": [1,1,1] }, "components": [], "children": [] } ] } }
            """);
        // Second link of the chain: the effect depends on the role bundle, which makes role an
        // indirect dependency of the UI.
        Write("AssetsPackage/Effect/glow.prefab", """{ "root": { "name": "glow", "components": [ { "type": "MeshRenderer", "fields": { "material": { "asset": "Role/hero.mat.json" } } } ] } }""");
        Write("AssetsPackage/Role/hero.mat.json", """{ "shader": "GameShell/RimLight", "colors": { "_RimColor": [1,0,0,1] }, "textures": { "_MainTex": { "asset": "Role/hero.png" } } }""");
        Write("AssetsPackage/Role/hero.png", Png(4, 4, Green));
        Write("AssetsPackage/Sound/click.wav", TestAudio.Wav(1, 8000, 16, TestAudio.Pcm16(0, 100, 200, 300)));
        Write("AssetsPackage/Data/dataobj.prefab", """{ "root": { "name": "dataObj", "components": [ { "type": "DataMgr" } ] } }""");
        Write("Tables/item.txt", "id\tname\n1\tsword\n");
        Write("Tables/cfg/level.txt", "return { max = 30 }\n");
    }

    public void Dispose()
    {
        // A Root that is already gone is fine; other errors, such as a file still held open, reach
        // the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
