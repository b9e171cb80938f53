using System.Security.Cryptography;
using System.Text;
using GameShell.Engine.Bundles;

namespace GameShell.Bundler;

/// <summary>SHA-256 over every file of the content folder's inputs (path, length, bytes, in path order) and the build's settings.</summary>
internal static class InputHasher
{
    // Bump when the output for the same inputs changes.
    private const string BuilderFormat = "gameshell-bundler/1";

    public static string Compute(ContentBuildOptions options, PackageSettings package)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, $"{BuilderFormat}\n{options.ResourceVersion}\n{options.Platform}\n{package.PackageName}\n{package.AppVersion}\n");
        // Another signing key makes other signatures: the public half is part of the inputs.
        if (options.SigningKey is { } signingKey) Add(hash, "signed by " + ContentSignature.PublicKeyOf(signingKey) + "\n");
        // The key changes every encrypted script; it enters the hash only mixed with everything else.
        if (options.ScriptKey is { } scriptKey) Add(hash, $"encrypted scripts\n{scriptKey.Length}\n{scriptKey}\n");
        foreach (var (relative, full) in InputFiles(options.ContentDirectory))
        {
            var data = AssetPreparer.ReadFile(full, relative);
            Add(hash, $"{relative}\n{data.Length}\n");
            hash.AppendData(data);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static IEnumerable<(string Relative, string Full)> InputFiles(string contentDirectory)
    {
        string packageFile = Path.Combine(contentDirectory, PackageSettings.FileName);
        if (File.Exists(packageFile)) yield return (PackageSettings.FileName, packageFile);
        foreach (var folder in new[] { "AssetsPackage", "Tables" })
        {
            string root = Path.Combine(contentDirectory, folder);
            if (!Directory.Exists(root)) continue;
            var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Relative: folder + "/" + Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var file in files) yield return file;
        }
    }

    private static void Add(IncrementalHash hash, string text) => hash.AppendData(Encoding.UTF8.GetBytes(text));
}
