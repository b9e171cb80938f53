/*
 * Supplies input bytes for the container tests in two ways. Mixed goes through BundleWriter and is
 * well formed, while Raw writes header, table and payload area by hand without checking anything,
 * so that tests can plant wrong values. TableEnd gives the first offset behind such a table, and
 * its arithmetic must stay in step with the layout that Raw writes.
 */
using System.Buffers.Binary;
using System.Text;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;

namespace GameShell.Engine.Tests.Bundles;

/// <summary>Small bundles and hand-made table bytes for the container tests.</summary>
internal static class TestBundles
{
    /// <summary>
    /// The pixel buffer is four bytes per pixel, all zero; the tests care about the size and not
    /// the picture.
    /// </summary>
    public static byte[] Png(int width = 2, int height = 2) => PngEncoder.Encode(width, height, new byte[width * height * 4]);

    /// <summary>A bundle with one entry of each kind the tests open.</summary>
    public static byte[] Mixed() => new BundleWriter()
        .Add("Assets/AssetsPackage/Lua/main.lua.bytes", BundleAssetType.Text, "return 1"u8.ToArray())
        .Add("Assets/AssetsPackage/UI/icon.png", BundleAssetType.Texture, Png())
        .Add("Assets/AssetsPackage/UI/hero.mat.json", BundleAssetType.Material, "{ \"shader\": \"S\" }"u8.ToArray())
        .Add("Assets/AssetsPackage/UI/Lobby.prefab", BundleAssetType.Template, "{ \"root\": { \"name\": \"Lobby\" } }"u8.ToArray())
        .ToArray();

    /// <summary>Table bytes written by hand, for faults the writer refuses to make.</summary>
    public static byte[] Raw(uint version, params (string Path, byte Tag, uint Offset, uint Length)[] entries) =>
        Raw(version, entries.Select(e => (Encoding.UTF8.GetBytes(e.Path), e.Tag, e.Offset, e.Length)).ToArray(), payloadBytes: 16);

    /// <summary>
    /// Takes the path as bytes so that a test can pass invalid UTF-8. Offsets count from the start
    /// of the file and are written as given, whether or not they point into the payload area.
    /// </summary>
    public static byte[] Raw(uint version, (byte[] Path, byte Tag, uint Offset, uint Length)[] entries, int payloadBytes)
    {
        var file = new List<byte>();
        file.AddRange("GSB1"u8.ToArray());
        file.AddRange(U32(version));
        file.AddRange(U32((uint)entries.Length));
        foreach (var (path, tag, offset, length) in entries)
        {
            file.AddRange(BitConverter.GetBytes((ushort)path.Length));
            file.AddRange(path);
            file.Add(tag);
            file.AddRange(U32(offset));
            file.AddRange(U32(length));
        }
        file.AddRange(new byte[payloadBytes]);
        return file.ToArray();
    }

    /// <summary>
    /// The header takes 12 bytes: magic, version and count. Each entry adds its path bytes plus 11,
    /// for a 2-byte path length, a 1-byte tag, a 4-byte offset and a 4-byte length.
    /// </summary>
    public static int TableEnd(params string[] paths) => 12 + paths.Sum(p => Encoding.UTF8.GetByteCount(p) + 11);

    private static byte[] U32(uint value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        return b;
    }
}
