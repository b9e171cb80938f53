using GameShell.ContentGen.Audio;
using GameShell.ContentGen.Drawing;
using GameShell.Engine.Assets;

namespace GameShell.ContentGen;

/// <summary>
/// Draws the sample game's UI sprites and synthesises its sounds, deterministically: the same bytes on every run.
/// The files are build products, not sources; a content folder's "contentgen.json" says where they go.
/// </summary>
public static class ContentGenerator
{
    public const string PlanFileName = GenerationPlan.FileName;

    /// <summary>
    /// Brings the generated files of <paramref name="contentDir"/> up to date: writes those missing or different, leaves
    /// equal ones untouched, removes stale ones. A content folder without "contentgen.json" is left alone. While the
    /// folders still hold what the last run left (its stamp, ".contentgen-stamp"), nothing is generated to compare.
    /// </summary>
    /// <exception cref="InvalidDataException">The plan is malformed.</exception>
    /// <exception cref="IOException">A file cannot be written.</exception>
    public static GenerationReport EnsureGenerated(string contentDir)
    {
        var plan = GenerationPlan.Read(contentDir);
        if (plan is null) return GenerationReport.Nothing;
        if (GenerationStamp.Check(contentDir, plan) is { } intact) return new GenerationReport([], intact, []);
        var written = new List<string>();
        var unchanged = new List<string>();
        var removed = new List<string>();
        foreach (var (folder, palette) in plan.Sprites)
            Sync(contentDir, folder, Sprites(Palette.Named(palette)), ".png", written, unchanged, removed);
        if (plan.Sounds.Count > 0)
        {
            var sounds = Sounds();
            foreach (var folder in plan.Sounds) Sync(contentDir, folder, sounds, ".wav", written, unchanged, removed);
        }
        if (plan.Models.Count > 0)
        {
            var models = Models();
            foreach (var folder in plan.Models) Sync(contentDir, folder, models, ".glb", written, unchanged, removed);
        }
        GenerationStamp.Write(contentDir, plan, WriteAtomically);
        return new GenerationReport(written, unchanged, removed);
    }

    /// <summary>Every 3D model as a binary glTF file.</summary>
    public static IReadOnlyList<GeneratedFile> Models() => [new GeneratedFile(GameShell.ContentGen.Models.HeroModel.FileName, GameShell.ContentGen.Models.HeroModel.Build())];

    /// <summary>Every sprite of the main UI atlas as a PNG file named after the sprite.</summary>
    public static IReadOnlyList<GeneratedFile> Sprites(Palette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        return SpriteArt.Catalogue
            .AsParallel().AsOrdered()
            .Select(s => new GeneratedFile(s.Name + ".png", PngEncoder.Encode(s.Width, s.Height, SpriteArt.Draw(s.Name, palette, out _, out _))))
            .ToList();
    }

    /// <summary>Every sound as a 16-bit mono WAV file: the lobby's, then the memory game's.</summary>
    public static IReadOnlyList<GeneratedFile> Sounds() => SoundArt.Catalogue.Concat(MemoryGameSoundArt.Catalogue)
        .AsParallel().AsOrdered()
        .Select(s => new GeneratedFile(s.Name + ".wav", WavWriter.Write(s.Render(), SoundArt.SampleRate)))
        .ToList();

    /// <summary>The memory game's sounds as WAV files ("memory_choice.wav", ...), for a scene that runs without bundles.</summary>
    public static IReadOnlyList<GeneratedFile> MemoryGameSounds() => MemoryGameSoundArt.Catalogue
        .AsParallel().AsOrdered()
        .Select(s => new GeneratedFile(s.Name + ".wav", WavWriter.Write(s.Render(), SoundArt.SampleRate)))
        .ToList();

    private static void Sync(string contentDir, string folder, IReadOnlyList<GeneratedFile> files, string extension,
        List<string> written, List<string> unchanged, List<string> removed)
    {
        string dir = Path.Combine(contentDir, folder);
        Directory.CreateDirectory(dir);
        foreach (var file in files)
        {
            string path = Path.Combine(dir, file.RelativePath);
            string shown = folder + "/" + file.RelativePath;
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(file.Bytes))
            {
                unchanged.Add(shown);
                continue;
            }
            WriteAtomically(path, file.Bytes);
            written.Add(shown);
        }
        var wanted = files.Select(f => f.RelativePath).ToHashSet(StringComparer.Ordinal);
        foreach (var stale in Directory.EnumerateFiles(dir, "*" + extension).Select(Path.GetFileName).Order(StringComparer.Ordinal))
        {
            if (wanted.Contains(stale!)) continue;
            File.Delete(Path.Combine(dir, stale!));
            removed.Add(folder + "/" + stale);
        }
    }

    // Builds may run side by side on one content folder; a reader sees the old file or the new one, never half of one.
    private static void WriteAtomically(string path, byte[] bytes)
    {
        // Hidden (leading "."), so a build scanning the folder meanwhile skips it.
        string temp = Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
