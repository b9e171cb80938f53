/*
 * Works out which package name and application version a build uses and stops the build with a
 * ContentBuildException when either is unusable. Resolve is the entry point: it takes what Read
 * finds in the JSON file, merges it with the options and runs Check on the result. Check runs only
 * there, so a record built directly or through "with" is unchecked.
 */
using System.Globalization;
using System.Text.Json;

namespace GameShell.Bundler;

/// <summary>
/// Package name and application version of a build: the options first, then "package.json" in the content folder
/// (<c>{ "packageName": "Test", "appVersion": "1.3" }</c>, both optional), then the defaults.
/// </summary>
internal sealed record PackageSettings(string PackageName, string AppVersion)
{
    public const string FileName = "package.json";

    public static PackageSettings Resolve(ContentBuildOptions options)
    {
        string? name = null, version = null;
        string file = Path.Combine(options.ContentDirectory, FileName);
        // The file is read even when the options set both values, so a malformed one still fails
        // the build.
        if (File.Exists(file)) (name, version) = Read(file);
        // Only null falls through to the next source: an empty name in the options hides the
        // file's name and then fails Check.
        var settings = new PackageSettings(
            options.PackageName ?? name ?? ContentBuildOptions.DefaultPackageName,
            options.AppVersion ?? version ?? ContentBuildOptions.DefaultAppVersion);
        settings.Check();
        return settings;
    }

    private static (string?, string?) Read(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(AssetPreparer.ReadFile(file, FileName));
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object root, which the
            // catch below would not translate.
            if (root.ValueKind != JsonValueKind.Object) throw new ContentBuildException("expected a JSON object", FileName);
            return (OptionalString(root, "packageName"), OptionalString(root, "appVersion"));
        }
        catch (JsonException ex) { throw new ContentBuildException($"not valid JSON ({ex.Message})", FileName, ex); }
    }

    private static string? OptionalString(JsonElement root, string member)
    {
        // A missing member and an explicit null both count as not set.
        if (!root.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new ContentBuildException($"\"{member}\" must be a string", FileName);
    }

    private void Check()
    {
        // The package name becomes a file name on the content server and in the client's bundle folder.
        if (PackageName.Length is 0 or > 64 || PackageName.StartsWith('.') || !PackageName.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            || PackageName.EndsWith(BundleNaming.Suffix, StringComparison.OrdinalIgnoreCase) || OutputLayout.IsReservedName(PackageName))
            throw new ContentBuildException($"package name \"{PackageName}\" must be a plain file name of letters, digits, '_', '-' and '.', not ending in {BundleNaming.Suffix} and not a name the build writes");
        // Only digits and one '.' pass, whatever the machine's culture: "1.3" is accepted,
        // "1.3.0", "-1" and "1,3" are not.
        if (!decimal.TryParse(AppVersion, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _))
            throw new ContentBuildException($"application version \"{AppVersion}\" is not a decimal number such as 1.3");
    }
}
