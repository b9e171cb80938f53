/*
 * Feeds damaged and random bytes to Bundle.Open, then loads every asset of whatever opens. Only
 * the format, load and data exceptions caught here are accepted, so any other exception fails the
 * test. Mutated inputs start from one valid bundle holding many asset types, so that damage can
 * reach their separate decoders.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Tests.Bundles;

public class BundleFuzzTests
{
    /// <summary>
    /// Built once and shared by the iterations, so Mutate must work on copies.
    /// </summary>
    private static readonly byte[] Seed = SeedBundle();

    private static byte[] SeedBundle()
    {
        var writer = new BundleWriter();
        writer.Add("Assets/AssetsPackage/Lua/a.lua.bytes", BundleAssetType.Text, "print(1)"u8.ToArray());
        writer.Add("Assets/AssetsPackage/UI/i.png", BundleAssetType.Texture, TestBundles.Png());
        writer.Add("Assets/AssetsPackage/UI/m.mat.json", BundleAssetType.Material, "{\"shader\":\"S\",\"floats\":{\"_F\":1}}"u8.ToArray());
        writer.Add("Assets/AssetsPackage/UI/t.prefab", BundleAssetType.Template, "{\"root\":{}}"u8.ToArray());
        writer.Add("Assets/AssetsPackage/UI/c.anim.json", BundleAssetType.AnimationClip, "{\"curves\":[]}"u8.ToArray());
        writer.Add("AssetBundleManifest", BundleAssetType.Manifest, "{\"bundles\":[]}"u8.ToArray());
        writer.Add("Assets/AssetsPackage/Sound/w.wav", BundleAssetType.AudioWav, TestAudio.Wav(1, 8000, 16, new byte[32]));
        writer.Add("Assets/AssetsPackage/Sound/o.ogg", BundleAssetType.AudioOgg, OggFixture.Tone);
        writer.Add("Assets/AssetsPackage/SpriteAtlas/a.spriteatlas", BundleAssetType.SpriteAtlas,
            SpriteAtlasPayload.Encode(TestBundles.Png(4, 4), [new SpriteRegion("s", new Rect(0, 0, 2, 2), Vector2.Zero, 100)]));
        return writer.ToArray();
    }

    [Fact]
    public void MutatedAndRandomInputsOnlyOpenOrFailWithAFormatError()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(20240601);
        int opened = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Every fourth input is random, which gives 1,000 random and 3,000 mutated ones.
            var data = i % 4 == 0 ? RandomBytes(random) : Mutate(random);
            Bundle? bundle;
            try { bundle = Bundle.Open(data, "fuzz"); }
            catch (BundleFormatException) { continue; }
            opened++;
            foreach (var path in bundle.GetAllAssetNames())
            {
                // Loading and lazy decoding share one try. An InvalidDataException passes only if
                // its message contains the file name up to its first dot, such as "a" for
                // a.lua.bytes.
                try { TouchLazyParts(bundle.LoadAsset(path)); }
                catch (AssetLoadException) { }
                catch (InvalidDataException ex) when (ex.Message.Contains(path[(path.LastIndexOf('/') + 1)..].Split('.')[0], StringComparison.Ordinal)) { }
            }
            bundle.Close(destroyLoadedAssets: true);
        }
        // Guards the test itself: if nothing opened, no asset would be loaded, and if everything
        // opened, the damage would have gone unnoticed.
        Assert.InRange(opened, 1, 3999);
    }

    // Pixels and samples decode on first use; their faults must name the asset too.
    private static void TouchLazyParts(Asset? asset)
    {
        switch (asset)
        {
            case Texture t: _ = t.Pixels; break;
            case SpriteAtlas a: _ = a.Texture.Pixels; break;
            case AudioClip c: _ = c.Pcm; break;
        }
    }

    private static byte[] RandomBytes(Random random)
    {
        var data = new byte[random.Next(0, 200)];
        random.NextBytes(data);
        // About half of the inputs with at least four bytes get this prefix; shorter ones have no
        // room for it.
        if (data.Length >= 4 && random.Next(2) == 0) "GSB1"u8.CopyTo(data);
        return data;
    }

    private static byte[] Mutate(Random random)
    {
        var data = (byte[])Seed.Clone();
        switch (random.Next(4))
        {
            case 0:
                // Overwrites one to three bytes; a random value may equal the old one, so an input
                // can stay intact.
                for (int k = random.Next(1, 4); k > 0; k--) data[random.Next(data.Length)] = (byte)random.Next(256);
                return data;
            case 1:
                // The length drawn is always below the full one, so at least one byte is cut and
                // the result may be empty.
                return data[..random.Next(data.Length)];
            case 2:
                int at = random.Next(data.Length);
                // Flips exactly one bit, so this case always differs from the seed.
                data[at] ^= (byte)(1 << random.Next(8));
                return data;
            default:
                // Damage only the payload area so that the table still opens and decoders see bad data.
                for (int k = random.Next(1, 20); k > 0; k--) data[random.Next(data.Length / 2, data.Length)] = (byte)random.Next(256);
                return data;
        }
    }
}
