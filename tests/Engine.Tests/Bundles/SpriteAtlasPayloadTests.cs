/*
 * Checks the payload that stores a sprite atlas as one PNG plus a list of named regions. Encode
 * builds the bytes, and Decode, called directly or through a bundle load, turns them into a
 * SpriteAtlas whose sprites share a single texture. The shared regions are laid out for a 12x8
 * image, so a test that needs a valid atlas must use a picture at least large enough to hold them.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Tests.Bundles;

public class SpriteAtlasPayloadTests
{
    /// <summary>
    /// Covers x 2 to 6 and y 2 to 5, so it fits 12x8 but not 4x4.
    /// </summary>
    private static readonly SpriteRegion Panel = new("panel", new Rect(2, 2, 4, 3), new Vector2(0.5f, 0.25f), 100);
    private static readonly SpriteRegion Button = new("button", new Rect(8, 2, 2, 2), new Vector2(0, 1), 50);

    [Fact]
    public void AtlasFromABundleHasItsSpritesOnOneTexture()
    {
        var png = TestBundles.Png(12, 8);
        var data = new BundleWriter().Add("Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas", BundleAssetType.SpriteAtlas, SpriteAtlasPayload.Encode(png, [Panel, Button])).ToArray();

        var atlas = Bundle.Open(data, "spriteatlas.assetbundle").LoadAsset<SpriteAtlas>("Assets/AssetsPackage/SpriteAtlas/ui_main.spriteatlas")!;

        Assert.Equal("ui_main", atlas.Name);
        Assert.Equal(["panel", "button"], atlas.GetSprites().Select(s => s.Name));
        var panel = atlas.GetSprite("panel")!;
        Assert.Equal(Panel.Rect, panel.Rect);
        Assert.Equal(Panel.Pivot, panel.Pivot);
        Assert.Equal(new Vector2(4, 3), panel.NativeSize);
        Assert.Equal(50, atlas.GetSprite("button")!.PixelsPerUnit);
        // Sprites refer to the atlas texture itself, not to cut-out copies of it.
        Assert.Same(atlas.Texture, panel.Texture);
        Assert.Equal(12, atlas.Texture.Width);
        // Sprite names are case-sensitive.
        Assert.Null(atlas.GetSprite("Panel"));
    }

    [Fact]
    public void SpriteOutsideTheTextureIsRejected()
    {
        // Encode accepts the region although it ends at 6 and 5 in a 4x4 image; the bounds are
        // checked in Decode.
        var payload = SpriteAtlasPayload.Encode(TestBundles.Png(4, 4), [Panel]);

        var ex = Assert.Throws<InvalidDataException>(() => SpriteAtlasPayload.Decode("ui", payload));

        Assert.Contains("sprite panel", ex.Message);
        Assert.Contains("does not fit the 4x4 texture", ex.Message);
    }

    [Theory]
    [InlineData(new byte[] { 1, 0 })]
    [InlineData(new byte[] { 200, 0, 0, 0, 1, 2 })]
    [InlineData(new byte[] { 2, 0, 0, 0, (byte)'{', (byte)'}' })]
    public void DamagedPayloadIsRejected(byte[] payload)
    {
        Assert.Throws<InvalidDataException>(() => SpriteAtlasPayload.Decode("ui", payload));
    }

    [Fact]
    public void DestroyingTheAtlasDestroysItsSpritesAndTexture()
    {
        var atlas = SpriteAtlasPayload.Decode("ui", SpriteAtlasPayload.Encode(TestBundles.Png(12, 8), [Panel]));

        atlas.Destroy();

        // The destroyed atlas still finds the sprite by name, but the sprite is no longer alive.
        Assert.False(atlas.GetSprite("panel")!.IsAlive);
        Assert.False(atlas.Texture.IsAlive);
    }
}
