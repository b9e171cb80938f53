/*
 * Groups sprites cut from one texture and looks them up by name. The constructor copies the
 * sequence into an array, which keeps its order, and indexes the same sprites in a dictionary; a
 * sprite on another texture or a repeated name makes it throw. The atlas takes its sprites and
 * texture with it when it is destroyed.
 */
namespace GameShell.Engine.Assets;

/// <summary>Named sprites that share one texture.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Sprite[] _sprites;
    private readonly Dictionary<string, Sprite> _byName;

    public SpriteAtlas(string name, Texture texture, IEnumerable<Sprite> sprites) : base(name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        _sprites = sprites.ToArray();
        // Ordinal comparison makes names case-sensitive, so "Icon" and "icon" can both be present.
        _byName = new Dictionary<string, Sprite>(_sprites.Length, StringComparer.Ordinal);
        foreach (var sprite in _sprites)
        {
            // Compares by reference: a different Texture object with equal pixels is still
            // rejected.
            if (!ReferenceEquals(sprite.Texture, texture)) throw new ArgumentException($"sprite atlas {name}: sprite {sprite.Name} uses another texture", nameof(sprites));
            if (!_byName.TryAdd(sprite.Name, sprite)) throw new ArgumentException($"sprite atlas {name}: sprite name {sprite.Name} appears twice", nameof(sprites));
        }
    }

    public Texture Texture { get; }

    public int SpriteCount => _sprites.Length;

    /// <summary>The sprite of that exact name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    /// <summary>All sprites in the atlas's order.</summary>
    public IReadOnlyList<Sprite> GetSprites() => _sprites;

    protected override void OnDestroyed()
    {
        foreach (var sprite in _sprites) sprite.Destroy();
        Texture.Destroy();
    }
}
