using System.Globalization;

namespace GameShell.ContentGen;

internal static class Program
{
    public const string Usage = """
        Usage:
          GameShell.ContentGen generate <contentDir>
              draw the sprites and synthesise the sounds that <contentDir>/contentgen.json asks for
          GameShell.ContentGen compose <contentDir> --version N --out <dir>
              write version N of the content (the base plus Versions/2..N) into <dir>, ready for the Bundler
        """;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        try
        {
            switch (args)
            {
                case [] or ["--help" or "-h"]:
                    output.WriteLine(Usage);
                    return args.Count == 0 ? 2 : 0;
                case ["generate", var content]:
                    var report = ContentGenerator.EnsureGenerated(content);
                    if (!report.HadPlan) errors.WriteLine($"warning: {content} has no {ContentGenerator.PlanFileName}; nothing generated");
                    foreach (var file in report.Written) output.WriteLine("wrote " + file);
                    foreach (var file in report.Removed) output.WriteLine("removed " + file);
                    output.WriteLine($"{report.Written.Count} written, {report.Unchanged.Count} unchanged, {report.Removed.Count} removed");
                    return 0;
                case ["compose", var content, "--version", var n, "--out", var dir]:
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int version)) throw new FormatException($"--version: '{n}' is not a whole number");
                    output.WriteLine($"composed version {version} into {ContentVersions.Compose(content, version, dir)}");
                    return 0;
                default:
                    errors.WriteLine("error: unexpected arguments; see --help");
                    return 2;
            }
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("error: " + ex.Message);
            return 1;
        }
    }
}
