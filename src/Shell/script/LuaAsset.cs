using GameShell.Engine.Assets;
using GameShell.Engine.Platform;
using Security;

/// <summary>
/// One script's bytes as a data asset, plain or XXTEA-encrypted under the script key, and the module search that
/// finds such assets in the program's built-in resource folder ("a.b" as a/b.lua, then lua/a/b.lua, then lua/utility/a/b.lua).
/// </summary>
public class LuaAsset : DataAsset
{

    /// <summary>
    /// The script key (the ScriptKey setting, kept in <see cref="ShellConfig.ScriptKey"/>): its UTF-8 bytes, fixed to 16,
    /// are the cipher key. A secret: never logged.
    /// Tests scope a key of their own with <see cref="UseKey"/>.
    /// </summary>
    public static string LuaDecodeKey
    {
        get => ShellConfig.ScriptKey;
        set => ShellConfig.ScriptKey = value ?? "";
    }

    /// <summary>Resource-folder prefixes tried after the bare name, in order.</summary>
    public static string[] LuaSearchingPaths { get; } = ["lua/", "lua/utility/"];

    /// <summary>True when <see cref="data"/> holds the encrypted form.</summary>
    public bool encode;

    /// <summary>The script: Lua source text, plain or encrypted.</summary>
    public byte[]? data;

    /// <summary>The plain script bytes; none when the encrypted form does not decrypt under the key.</summary>
    public byte[]? GetDecodeBytes() => !encode ? data : data is null ? null : XXTEA.Decrypt(data, LuaDecodeKey);

    /// <summary>A module loader over the resource folder: the first prefix whose asset exists and decodes wins.</summary>
    public static byte[]? Require(string luapath) => Require(luapath, "", 0);

    public static byte[]? Require(string luapath, string search, int retry)
    {
        while (true)
        {
            if (string.IsNullOrEmpty(luapath)) return null;
            int suffix = luapath.LastIndexOf(".lua", StringComparison.Ordinal);
            if (luapath.EndsWith(".lua", StringComparison.Ordinal)) luapath = luapath[..suffix];
            string name = search + luapath.Replace('.', '/') + ".lua";
            if (ResourceFolder.Load<LuaAsset>(name)?.GetDecodeBytes() is { } bytes) return bytes;
            if (retry >= LuaSearchingPaths.Length) return null;
            search = LuaSearchingPaths[retry];
            retry++;
        }
    }

    /// <summary>Makes <paramref name="key"/> the script key in a child context entered for this flow, until disposed.</summary>
    public static IDisposable UseKey(string key)
    {
        var scope = GameContext.Current.CreateChild().Enter();
        ShellConfig.ScriptKey = key;
        return scope;
    }
}
