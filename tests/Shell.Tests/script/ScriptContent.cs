using System.Text;
using GameShell.Bundler;

namespace GameShell.Tests.script;

/// <summary>
/// A content build made once per run whose script bundle holds the modules the script tests require: an entry module
/// steered by globals set before the entry, nested, slashed and ".lua"-named modules, and two modules that count their runs.
/// </summary>
internal static class ScriptContent
{
    public const string PackageName = "Test";

    /// <summary>The entry: raises when <c>main_mode</c> is "raise", else defines main; main.start() runs <c>on_start</c> if set.</summary>
    public const string Main = """
        if main_mode == 'raise' then error('main failed on purpose') end
        main = {}
        function main.start()
          main_starts = (main_starts or 0) + 1
          if on_start then on_start() end
        end
        """;

    public static readonly IReadOnlyDictionary<string, string> Modules = new Dictionary<string, string>
    {
        ["Lua/main.lua"] = Main,
        ["Lua/a/b/c.lua"] = "return 'module a.b.c'",
        ["Lua/dir/slash.lua"] = "return 'module dir/slash'",
        ["Lua/x/lua.lua"] = "return 'module x.lua'",
        ["Lua/counter.lua"] = "counter_runs = (counter_runs or 0) + 1 return { runs = counter_runs }",
        ["Lua/other.lua"] = "other_runs = (other_runs or 0) + 1 return { runs = other_runs }",
        [PanelTemplate] = """
            { "root": { "name": "Login", "rect": {}, "components": [ { "type": "MyUIPanel", "fields": {
                "m_lstGameObj": [ { "ref": "Ok" } ], "m_lstLabel": [ { "ref": "Title", "component": "TextLabel" } ] } } ],
              "children": [
                { "name": "Ok", "rect": {}, "components": [ { "type": "Button" } ] },
                { "name": "Title", "rect": {}, "components": [ { "type": "TextLabel", "fields": { "Text": "Welcome" } } ] } ] } }
            """,
    };

    /// <summary>A UI template with a panel, a button and a label, in the UI bundle.</summary>
    public const string PanelTemplate = "UI/login.prefab";

    public const string UiBundle = "ui.assetbundle";

    /// <summary>The script key of the encrypted build: a key of the tests' own.</summary>
    public const string ScriptKey = "tests-key-01";

    private static readonly Lazy<string> Built = new(() => Build(null));
    private static readonly Lazy<string> BuiltEncrypted = new(() => Build(ScriptKey));

    public static string Folder => Built.Value;

    /// <summary>The same content with its scripts encrypted under <see cref="ScriptKey"/>.</summary>
    public static string EncryptedFolder => BuiltEncrypted.Value;

    public static void CopyTo(string bundleFolder, bool encrypted = false)
    {
        Directory.CreateDirectory(bundleFolder);
        foreach (string file in Directory.GetFiles(encrypted ? EncryptedFolder : Folder))
            File.Copy(file, Path.Combine(bundleFolder, Path.GetFileName(file)), overwrite: true);
    }

    private static string Build(string? scriptKey)
    {
        string root = Path.Combine(Path.GetTempPath(), "gameshell-script-content-" + Environment.ProcessId + (scriptKey is null ? "" : "-encrypted"));
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        string package = Path.Combine(root, "content", "AssetsPackage");
        foreach (var (path, text) in Modules)
        {
            string file = Path.Combine(package, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text, new UTF8Encoding(false));
        }
        string output = Path.Combine(root, "out");
        ContentBuilder.Build(new ContentBuildOptions { ContentDirectory = Path.Combine(root, "content"), OutputDirectory = output, PackageName = PackageName, ScriptKey = scriptKey });
        return output;
    }
}
