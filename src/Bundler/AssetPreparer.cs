/*
 * Turns one scanned source into the bytes a bundle stores, and stops the build early when the
 * engine's own loaders would not accept them. Prepare sends models to the glTF importer, atlas
 * folders to PrepareAtlas and other files to PrepareFile. It keeps no state between calls, which
 * lets ContentBuilder run it for many sources in parallel. Helpers throw plain data exceptions,
 * and the nearest caller that knows the path turns them into a ContentBuildException.
 */
using System.Text.Json;
using GameShell.Engine.Assets;
using GameShell.Engine.Bundles;
using StbImageSharp;

namespace GameShell.Bundler;

/// <summary>Reads and checks one source asset and makes its payload; every fault names the source file.</summary>
internal static class AssetPreparer
{
    /// <summary>The asset's payload; a glTF model gives several (its template, meshes, materials, clips, textures).</summary>
    public static IReadOnlyList<PreparedAsset> Prepare(SourceAsset source)
    {
        // A ContentBuildException passes unchanged because it may already name a more exact file,
        // such as one PNG inside an atlas. The three listed types gain the source's path here;
        // other types leave as they are.
        try
        {
            if (GltfImporter.IsModel(source.SourcePath)) return GltfImporter.Import(source);
            return [source.Type == BundleAssetType.SpriteAtlas ? PrepareAtlas(source) : PrepareFile(source, ReadFile(source.SourcePath, source.DisplayPath))];
        }
        catch (ContentBuildException) { throw; }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            throw new ContentBuildException(ex.Message, source.DisplayPath, ex);
        }
    }

    /// <summary>
    /// The payload is the source bytes unchanged. Parsing serves only to check them and, for
    /// materials and templates, to collect the references from which bundle dependencies are
    /// resolved.
    /// </summary>
    private static PreparedAsset PrepareFile(SourceAsset source, byte[] data)
    {
        string name = Path.GetFileNameWithoutExtension(source.PackagePath);
        IReadOnlyList<AssetReference> references = [];
        switch (source.Type)
        {
            case BundleAssetType.Text when source.IsJsonText:
                // JsonException is not among the types Prepare wraps, so it is converted here to
                // reach the user with the file name.
                try { using var _ = JsonDocument.Parse(data); }
                catch (JsonException ex) { throw new InvalidDataException($"not valid JSON ({ex.Message})", ex); }
                break;
            case BundleAssetType.Text:
                break;
            case BundleAssetType.Texture:
                DecodePng(data);
                break;
            case BundleAssetType.AudioWav:
                _ = AudioClip.FromWav(name, data).Pcm;
                break;
            case BundleAssetType.AudioOgg:
                _ = AudioClip.FromOgg(name, data).Pcm;
                break;
            case BundleAssetType.Font:
                if (!Font.IsFontFile(data)) throw new InvalidDataException("not a TrueType or OpenType font file");
                break;
            case BundleAssetType.Material:
                // Ordered by key so that the reference list does not depend on the order in which
                // the textures are enumerated.
                references = Material.FromJson(name, data).TextureReferences.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Value).ToList();
                break;
            case BundleAssetType.AnimationClip:
                _ = AnimationClip.FromJson(name, data);
                break;
            case BundleAssetType.Template:
                references = Template.FromJson(name, data).AssetReferences;
                break;
            default:
                throw new InvalidOperationException($"no preparation for {source.Type}");
        }
        return new PreparedAsset(source, data, references, null);
    }

    private static PreparedAsset PrepareAtlas(SourceAsset source)
    {
        var images = new List<AtlasPacker.Image>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in ContentScanner.Sorted(new DirectoryInfo(source.SourcePath).EnumerateFileSystemInfos()))
        {
            // Hidden entries are passed over before the type check; a visible subfolder or other
            // file fails the build.
            if (ContentScanner.IsHidden(entry)) continue;
            string display = source.DisplayPath + "/" + entry.Name;
            if (entry is DirectoryInfo || !entry.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new ContentBuildException("a sprite atlas folder holds only PNG files", display);
            string spriteName = Path.GetFileNameWithoutExtension(entry.Name);
            // The extension is dropped and case counts: "a.png" and "a.PNG" clash as "a", while
            // "a.png" and "A.png" are two sprites.
            if (!names.Add(spriteName)) throw new ContentBuildException($"sprite name {spriteName} appears twice in the atlas", display);
            ImageResult image;
            // Wrapped here because Prepare would name only the atlas folder, not the faulty image.
            try { image = DecodePng(ReadFile(entry.FullName, display)); }
            catch (InvalidDataException ex) { throw new ContentBuildException(ex.Message, display, ex); }
            images.Add(new AtlasPacker.Image(spriteName, image.Width, image.Height, image.Data));
        }
        if (images.Count == 0) throw new ContentBuildException("the sprite atlas folder holds no PNG files", source.DisplayPath);
        var packed = AtlasPacker.Pack(images);
        var png = PngEncoder.Encode(packed.Width, packed.Height, packed.Rgba);
        return new PreparedAsset(source, SpriteAtlasPayload.Encode(png, packed.Sprites), [], names);
    }

    private static ImageResult DecodePng(byte[] data)
    {
        // The signature is checked first because the decoder also reads other formats, so a JPEG
        // renamed to .png would pass.
        if (!PngHeader.HasSignature(data)) throw new InvalidDataException("not a PNG file");
        try
        {
            // Four channels are requested whatever the file holds, since AtlasPacker copies rows
            // at 4 bytes per pixel.
            return ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha) ?? throw new InvalidDataException("PNG data cannot be decoded");
        }
        catch (Exception ex) when (ex is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"PNG data cannot be decoded ({ex.Message})", ex);
        }
    }

    public static byte[] ReadFile(string path, string display)
    {
        // Converted on the spot, since Prepare does not wrap I/O or access errors.
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"cannot be read ({ex.Message})", display, ex);
        }
    }
}
