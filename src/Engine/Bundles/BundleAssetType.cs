namespace GameShell.Engine.Bundles;

/// <summary>The type tag of a bundle entry: says which asset kind the payload decodes to and how it is encoded.</summary>
public enum BundleAssetType : byte
{
    /// <summary>TextAsset. Payload: the raw bytes (scripts, tables, plain text).</summary>
    Text = 1,

    /// <summary>Texture. Payload: a PNG file, decoded on first access to the pixels.</summary>
    Texture = 2,

    /// <summary>SpriteAtlas. Payload: uint32 LE length N, N bytes of UTF-8 JSON sprite table, then a PNG file to the end (see SpriteAtlasPayload).</summary>
    SpriteAtlas = 3,

    /// <summary>AudioClip. Payload: a RIFF/WAVE file, 8-bit or 16-bit PCM.</summary>
    AudioWav = 4,

    /// <summary>AudioClip. Payload: an Ogg Vorbis file.</summary>
    AudioOgg = 5,

    /// <summary>Font. Payload: a TrueType or OpenType file.</summary>
    Font = 6,

    /// <summary>Material. Payload: UTF-8 JSON, the ".mat.json" form.</summary>
    Material = 7,

    /// <summary>AnimationClip. Payload: UTF-8 JSON, the ".anim.json" form.</summary>
    AnimationClip = 8,

    /// <summary>Template. Payload: UTF-8 JSON with a "root" object.</summary>
    Template = 9,

    /// <summary>BundleManifest. Payload: UTF-8 JSON listing bundles, dependencies and hashes.</summary>
    Manifest = 10,

    /// <summary>Mesh. Payload: the binary "GSM1" layout of <see cref="MeshPayload"/> (vertices, indices, skin).</summary>
    Mesh = 11,

    /// <summary>DataAsset. Payload: UTF-8 JSON naming a registered data asset type and its fields (see DataAsset).</summary>
    Data = 12,
}
