/*
 * Builds the content folder that the server tests run against and starts hosts on it. The
 * constructor writes the bundles first, then the MD5 list computed from them. Dispose deletes the
 * whole temporary folder, so a test disposes its host before this.
 */
using System.Security.Cryptography;
using System.Text;

namespace GameShell.ContentServer.Tests;

/// <summary>A small content build in a temporary folder, with a secret file beside it that must never be served.</summary>
public sealed class TestContent : IDisposable
{
    public const string Secret = "this file lies outside the content folder";

    public TestContent()
    {
        // Outer is already set here, because property initialisers run before the constructor
        // body.
        Folder = Path.Join(Outer, "content");
        Directory.CreateDirectory(Path.Join(Folder, "Data"));
        File.WriteAllText(Path.Join(Outer, "secret.txt"), Secret);
        UiBundle = Pattern(5000, 7);
        Write("ui.assetbundle", UiBundle);
        Write("lua.assetbundle", Pattern(3000, 11));
        Write("package_name.bytes", "gameshell"u8.ToArray());
        Write("Data/design_data.zip", Pattern(100, 3));
        Md5List = $"ui.assetbundle={Md5Hex(UiBundle)}\nlua.assetbundle={Md5Hex(File.ReadAllBytes(Path.Join(Folder, "lua.assetbundle")))}\n";
        Write("ab_hash.txt", Encoding.UTF8.GetBytes(Md5List));
        Write("gate.json", Encoding.UTF8.GetBytes(GateAnswer));
    }

    public const string GateAnswer =
        """{"errorMsg":"","info":{"isOnReview":false,"resVerNew_edit":3,"appVerNew_edit":"1.3","resDownArrayNew":"ui#lua"}}""";

    public string Outer { get; } = Directory.CreateTempSubdirectory("gameshell-content-").FullName;

    public string Folder { get; }

    public byte[] UiBundle { get; }

    public string Md5List { get; }

    /// <summary>
    /// Replaces an existing file, but leaves Md5List and ab_hash.txt as they were.
    /// </summary>
    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.Join(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// The options returned by the callback are used as they are, so a callback that creates new
    /// ones must copy ContentFolder.
    /// </summary>
    public Task<ContentServerHost> StartAsync(Func<ContentServerOptions, ContentServerOptions>? change = null)
    {
        var options = new ContentServerOptions { ContentFolder = Folder };
        return ContentServerHost.StartAsync(change?.Invoke(options) ?? options);
    }

    public static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        // Adding i / 256 makes the 256-byte blocks differ: with seed 7, index 0 gives 0 and index
        // 256 gives 1793, which wraps to 1.
        for (var i = 0; i < length; i++) bytes[i] = (byte)(i * seed + i / 256);
        return bytes;
    }

    public static string Md5Hex(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public void Dispose() => Directory.Delete(Outer, recursive: true);
}
