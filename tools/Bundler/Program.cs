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
        if (command.KeyGenFile is { } keyFile) return KeyGen(keyFile, output, errors);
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

    private static int KeyGen(string keyFile, TextWriter output, TextWriter errors)
    {
        if (File.Exists(keyFile))
        {
            errors.WriteLine($"error: {keyFile} exists; a key is never overwritten");
            return 1;
        }
        string key = GameShell.Engine.Bundles.ContentSignature.CreatePrivateKey();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(keyFile, System.Text.Encoding.ASCII, options)) writer.WriteLine(key);
        output.WriteLine($"wrote the private key to {keyFile}");
        output.WriteLine($"public key: {GameShell.Engine.Bundles.ContentSignature.PublicKeyOf(key)}");
        return 0;
    }
}
