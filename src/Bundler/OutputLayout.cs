using GameShell.Engine.Bundles;

namespace GameShell.Bundler;

/// <summary>File names of a build's output folder, besides the bundles.</summary>
internal static class OutputLayout
{
    public const string Md5List = "ab_hash.txt";
    public const string PackageNameFile = "package_name.bytes";
    public const string BuildInfo = "build_info.json";

    private static readonly string[] Reserved = [Md5List, PackageNameFile, BuildInfo, GateAnswer.FileName, "Data", ContentScanner.MappingBundleName,
        Md5List + ContentSignature.FileSuffix, GateAnswer.FileName + ContentSignature.FileSuffix];

    public static bool IsReservedName(string name) => Reserved.Contains(name, StringComparer.OrdinalIgnoreCase);

    /// <summary>Whether a path read back from an earlier build stays inside the output folder.</summary>
    public static bool IsSafeRelativePath(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains('\\') && path.Split('/').All(part => part is not ("" or "." or ".."));
}
