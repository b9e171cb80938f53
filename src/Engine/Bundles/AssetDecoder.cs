/*
 * Chooses a decoder by the entry's type tag and names the asset after the last segment of its
 * path. Bundle calls Decode on an asset's first load, handing over a slice of its own data array,
 * and keeps the result. Exceptions thrown here, except OutOfMemoryException, reach the caller
 * wrapped in an AssetLoadException.
 */
using GameShell.Engine.Assets;

namespace GameShell.Engine.Bundles;

/// <summary>Turns one entry's payload into its asset; faults come out as <see cref="InvalidDataException"/>.</summary>
internal static class AssetDecoder
{
    public static Asset Decode(BundleAssetType type, string assetPath, ReadOnlyMemory<byte> payload)
    {
        string name = NameOf(assetPath, type);
        switch (type)
        {
            case BundleAssetType.Text: return new TextAsset(name, payload);
            case BundleAssetType.Texture:
                // Only the header is checked, and the size it yields is discarded; pixels decode
                // later, so damage further into the file does not show here.
                if (!PngHeader.TryReadSize(payload.Span, out _, out _)) throw new InvalidDataException("texture payload is not a PNG");
                return new Texture(name, payload);
            case BundleAssetType.SpriteAtlas: return SpriteAtlasPayload.Decode(name, payload);
            case BundleAssetType.AudioWav: return AudioClip.FromWav(name, payload);
            case BundleAssetType.AudioOgg: return AudioClip.FromOgg(name, payload);
            case BundleAssetType.Font:
                if (!Font.IsFontFile(payload.Span)) throw new InvalidDataException("font payload is not a TrueType or OpenType file");
                // ToArray gives the font its own copy instead of a view into the bundle's array.
                return new Font(name, payload.ToArray());
            case BundleAssetType.Material: return Material.FromJson(name, payload);
            case BundleAssetType.AnimationClip: return AnimationClip.FromJson(name, payload);
            case BundleAssetType.Template: return Template.FromJson(name, payload);
            // The computed name goes unused: a manifest names itself BundleManifest.AssetName.
            case BundleAssetType.Manifest: return BundleManifest.FromJson(payload);
            case BundleAssetType.Mesh: return MeshPayload.Decode(name, payload);
            case BundleAssetType.Data: return DataAsset.FromJson(name, payload);
            // Bundle rejects undefined tags while reading its table, so this mainly catches an
            // enum member added without a case here.
            default: throw new InvalidDataException($"unknown type tag {(byte)type}");
        }
    }

    /// <summary>An asset's name: its file name without the kind's suffix ("Lobby.prefab" gives "Lobby", "main.lua.bytes" gives "main.lua").</summary>
    public static string NameOf(string assetPath, BundleAssetType type)
    {
        string file = assetPath[(assetPath.LastIndexOf('/') + 1)..];
        string? compound = type switch
        {
            BundleAssetType.Material => ".mat.json",
            BundleAssetType.AnimationClip => ".anim.json",
            BundleAssetType.Template => ".template.json",
            _ => null,
        };
        // "ui/Hero.mat.json" gives "Hero". A file called just ".mat.json" fails the length test
        // and falls through to the last-dot rule, giving ".mat", so the name is never empty here.
        if (compound is not null && file.EndsWith(compound, StringComparison.OrdinalIgnoreCase) && file.Length > compound.Length) return file[..^compound.Length];
        int dot = file.LastIndexOf('.');
        // A dot at index 0 does not count as a suffix, so ".config" stays whole.
        return dot > 0 ? file[..dot] : file;
    }
}
