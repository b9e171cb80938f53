using System.Security.Cryptography;
using System.Text;

namespace GameShell.ContentGen;

/// <summary>
/// ".contentgen-stamp" in a content folder: what the generator last left there (which build of it, the plan, and the
/// size and hash of every file in the folders the plan names). While the folders still hold exactly that, the files
/// are what drawing and synthesising everything again would give, so that work (most of a start's content check) is
/// skipped; an installed content folder that may not be written relies on it.
/// </summary>
internal static class GenerationStamp
{
    public const string FileName = ".contentgen-stamp";

    /// <summary>The files the stamp lists ("folder/name"), when the folder matches it; null when it does not.</summary>
    public static List<string>? Check(string contentDir, GenerationPlan plan)
    {
        string file = Path.Combine(contentDir, FileName);
        try
        {
            if (!File.Exists(file)) return null;
            var (text, files) = Describe(contentDir, plan);
            return File.ReadAllText(file) == text ? files : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Records the folders as they are now; a folder that may not be written keeps working, only slower.</summary>
    public static void Write(string contentDir, GenerationPlan plan, Action<string, byte[]> write)
    {
        try
        {
            write(Path.Combine(contentDir, FileName), Encoding.UTF8.GetBytes(Describe(contentDir, plan).Text));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a stamp the next check generates and compares again.
        }
    }

    private static (string Text, List<string> Files) Describe(string contentDir, GenerationPlan plan)
    {
        var text = new StringBuilder();
        // Another build of the generator may draw other bytes: its modules are part of the stamp.
        text.Append("generator ").Append(typeof(GenerationStamp).Assembly.ManifestModule.ModuleVersionId)
            .Append(' ').Append(typeof(Engine.Assets.PngEncoder).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        text.Append("plan ").Append(Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(contentDir, GenerationPlan.FileName))))).Append('\n');
        var files = new List<string>();
        var folders = plan.Sprites.Select(s => (s.Folder, Extension: ".png"))
            .Concat(plan.Sounds.Select(f => (Folder: f, Extension: ".wav")))
            .Concat(plan.Models.Select(f => (Folder: f, Extension: ".glb")));
        foreach (var (folder, extension) in folders)
        {
            string dir = Path.Combine(contentDir, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string path in Directory.EnumerateFiles(dir, "*" + extension).Order(StringComparer.Ordinal))
            {
                string shown = folder + "/" + Path.GetFileName(path);
                byte[] bytes = File.ReadAllBytes(path);
                text.Append(shown).Append(' ').Append(bytes.Length).Append(' ').Append(Convert.ToHexStringLower(SHA256.HashData(bytes))).Append('\n');
                files.Add(shown);
            }
        }
        return (text.ToString(), files);
    }
}
