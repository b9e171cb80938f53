/*
 * Tests how encrypted and plain Lua scripts are read, first on LuaAsset alone and then through a
 * whole LuaHost. LuaAssetTests builds assets in memory or as JSON files in a scoped resource
 * folder and calls GetDecodeBytes or Require. EncryptedScriptLoaderTests runs the encrypted script
 * build and looks at what executes and what is logged. Every test sets the key through
 * LuaAsset.UseKey and holds the returned scope for its duration.
 */
using System.Text;
using GameShell.Engine.Assets;
using GameShell.Engine.Platform;
using Security;

namespace GameShell.Tests.script;

public sealed class LuaAssetTests
{
    private const string Key = "unit-key-042";

    private static LuaAsset Plain(string text) => new() { encode = false, data = Encoding.UTF8.GetBytes(text) };

    private static LuaAsset Encrypted(string text, string key = Key) => new() { encode = true, data = XXTEA.Encrypt(text, key) };

    [Fact]
    public void APlainAssetGivesItsBytesAndAnEncryptedOneDecryptsUnderTheKey()
    {
        using var _ = LuaAsset.UseKey(Key);
        var plain = Plain("return 1");
        // A plain asset hands back its own array, not a copy, so callers share it.
        Assert.Same(plain.data, plain.GetDecodeBytes());
        Assert.Equal("return 2", Encoding.UTF8.GetString(Encrypted("return 2").GetDecodeBytes()!));
        // A wrong key gives null, not an exception or garbage bytes; the g.h case below shows
        // Require moving on after such a failure.
        Assert.Null(Encrypted("return 3", "other-key-99").GetDecodeBytes());
    }

    /// <summary>A resource folder holding <paramref name="assets"/> (resource name to asset) for this flow.</summary>
    private static IDisposable ResourceFolderWith(TempFolder folder, params (string Name, LuaAsset Asset)[] assets)
    {
        DataAssetRegistry.Default.Register<LuaAsset>();
        string root = folder.Combine("Resources");
        foreach (var (name, asset) in assets)
        {
            string file = Path.Combine(root, name + ".asset");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, asset.ToJson());
        }
        // The folder applies only until the returned scope is disposed. The caller declares it
        // after the TempFolder, so it is disposed first.
        return AppPaths.UseScoped(new AppPaths(folder.Combine("p"), folder.Combine("s"), resourcesPath: root));
    }

    /// <summary>
    /// For a.b the bare a/b.lua wins over lua/a/b.lua, and a trailing .lua changes nothing. For c.d
    /// the lua/ copy wins over lua/utility/. For g.h the lua/ copy does not decrypt under the key,
    /// so the search continues to lua/utility/.
    /// </summary>
    [Theory]
    [InlineData("a.b", "bare")]
    [InlineData("a.b.lua", "bare")]
    [InlineData("c.d", "lua")]
    [InlineData("e.f", "utility")]
    [InlineData("g.h", "utility, after a wrong key under lua/")]
    [InlineData("nowhere", null)]
    [InlineData("", null)]
    public void RequireTriesTheBareNameThenEachSearchPrefix(string module, string? found)
    {
        using var folder = new TempFolder();
        using var key = LuaAsset.UseKey(Key);
        using var paths = ResourceFolderWith(folder,
            ("a/b.lua", Plain("bare")), ("lua/a/b.lua", Plain("lua")),
            ("lua/c/d.lua", Encrypted("lua")), ("lua/utility/c/d.lua", Plain("utility")),
            ("lua/utility/e/f.lua", Encrypted("utility")),
            ("lua/g/h.lua", Encrypted("lua", "another-key1")), ("lua/utility/g/h.lua", Plain("utility, after a wrong key under lua/")));
        var bytes = LuaAsset.Require(module);
        Assert.Equal(found, bytes is null ? null : Encoding.UTF8.GetString(bytes));
    }
}

public sealed class EncryptedScriptLoaderTests
{
    [Fact]
    public void WithTheRightKeyEncryptedModulesRunAsPlainOnesDo()
    {
        using var key = LuaAsset.UseKey(ScriptContent.ScriptKey);
        using var host = new LuaHost(encryptedScripts: true);
        Assert.Equal("module a.b.c", host.Eval("require('a.b.c')"));
        host.Mgr.EnterLuaGame();
        Assert.Equal(1L, host.Eval("main_starts"));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("wrong-key-12", "the ScriptKey setting is not the key it was encrypted with")]
    [InlineData("", "no ScriptKey is set")]
    public void AWrongOrMissingKeyIsALoadErrorNamingTheScriptAndNothingRuns(string scriptKey, string why)
    {
        using var key = LuaAsset.UseKey(scriptKey);
        using var host = new LuaHost(encryptedScripts: true);
        host.Mgr.EnterLuaGame();
        string expected = "Load lua script failed : Lua/main.lua.bytes: the script is encrypted and " + why;
        Assert.Contains(expected, host.Errors);
        // The same failure is logged twice: by the loader on its own, and inside the exception
        // that the failed require raises.
        Assert.Contains(host.Errors, e => e.StartsWith("Quillon exception : ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        Assert.Null(host.Eval("main"));
        // Neither key may show up in the log. The length test is needed because every string
        // contains the empty one.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains(ScriptContent.ScriptKey, StringComparison.Ordinal) || (scriptKey.Length > 0 && l.Contains(scriptKey, StringComparison.Ordinal)));
    }
}
