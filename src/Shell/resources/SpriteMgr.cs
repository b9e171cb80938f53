using GameShell.Engine.Assets;
using GameShell.Engine.Platform;
using GameShell.Engine.UI;

/// <summary>Sprites of the main UI atlas by name, for the shell and the scripts.</summary>
public static class SpriteMgr
{
    private const string MainAtlasPath = "SpriteAtlas/ui_main.spriteatlas";

    /// <summary>The main atlas's sprite of that name; none when the atlas has no such sprite or is not loaded yet.</summary>
    /// <exception cref="InvalidCastException">The cached entry is not a sprite atlas.</exception>
    public static Sprite? getSprite(string sprName)
    {
        var cached = ResMgr.Instance.GetAssetCache(MainAtlasPath, "SpriteAtlas");
        if (cached is null)
        {
            Log.Warning("getSprite: " + MainAtlasPath + " is not in the asset cache yet; no sprite " + sprName);
            return null;
        }
        if (cached is not SpriteAtlas atlas) throw new InvalidCastException($"getSprite: {MainAtlasPath} is a {cached.GetType().Name}, not a SpriteAtlas");
        return atlas.GetSprite(sprName);
    }

    /// <summary>Gives the image the main atlas's sprite of that name, and its native size when asked.</summary>
    public static void setImagetSprite(Image ima, string sprName, bool isNativeSize)
    {
        ArgumentNullException.ThrowIfNull(ima);
        ima.Sprite = getSprite(sprName);
        if (isNativeSize) ima.SetNativeSize();
    }
}
