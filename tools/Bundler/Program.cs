namespace GameShell.Bundler;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        CommandLine command;
        try { command = CommandLine.Parse(args); }
        catch (FormatException ex)
        {
            errors.WriteLine($"error: {ex.Message}");
            errors.WriteLine("Run with --help for usage.");
            return 2;
        }
        if (command.ShowHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        var options = command.Options! with { Progress = command.Quiet ? null : line => output.WriteLine(line) };
        try
        {
            var result = command.OnlyIfStale ? ContentBuilder.BuildIfStale(options) : ContentBuilder.Build(options);
            if (command.Quiet) output.WriteLine(result.WasUpToDate ? $"up to date: {result.OutputDirectory}" : $"built {result.Bundles.Count} bundles into {result.OutputDirectory}");
            return 0;
        }
        catch (ContentBuildException ex)
        {
            errors.WriteLine($"error: {ex.Message}");
            return 1;
        }
    }
}
