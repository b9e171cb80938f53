using System.CommandLine;
using System.CommandLine.Help;

namespace GameShell.Bundler;

/// <summary>Runs a parsed command line: a bad one is reported option by option and exits with 2.</summary>
internal static class Cli
{
    public static int Invoke(RootCommand root, IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var result = root.Parse(args.ToArray());
        if (result.Errors.Count > 0 && result.Action is not HelpAction)
        {
            foreach (var error in result.Errors) errors.WriteLine($"error: {error.Message}");
            errors.WriteLine("Run with --help for usage.");
            return 2;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }
}
