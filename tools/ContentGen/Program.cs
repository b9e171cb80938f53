/*
 * Turns a command line into one of two jobs, generating assets from a content folder's plan or
 * composing a numbered content version into another folder, and reports the outcome as an exit
 * code. Run builds the command tree, parses, settles help and usage errors itself, and only then
 * invokes the action that Generate or Compose attached to its command. Those actions let
 * exceptions through to Run, which maps the expected kinds to a message and ExitFailed.
 */
using System.CommandLine;
using System.CommandLine.Help;

namespace GameShell.ContentGen;

/// <summary>The content generator's command line: "generate &lt;contentDir&gt;" and "compose &lt;contentDir&gt; --version N --out &lt;dir&gt;".</summary>
internal static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Help is settled before the error check, so asking for it returns ExitOk even when required
    /// options are absent. The writers are parameters so that a caller can capture the output
    /// without touching the console.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var root = new RootCommand("""
            GameShell.ContentGen: draws the sample game's sprites, synthesises its sounds and composes its content versions.

            Exit codes: 0 done, 1 failed, 2 bad command line.
            """) { Generate(output, errors), Compose(output) };
        var result = root.Parse(args.ToArray());
        if (result.Action is HelpAction || args.Count == 0)
        {
            // An empty command line does not parse to a help action, so it is parsed again as
            // "--help" to make Invoke print the help.
            result = args.Count == 0 ? root.Parse(["--help"]) : result;
            result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
            // Nothing asked for is a mistake too, though the help says what to ask.
            return args.Count == 0 ? ExitUsage : ExitOk;
        }
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors) errors.WriteLine($"error: {error.Message}");
            errors.WriteLine("Run with --help for usage.");
            return ExitUsage;
        }
        try
        {
            // With the library's own handler left on, it would catch the exception and choose the
            // exit code, and the catch below would never run.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = errors, EnableDefaultExceptionHandler = false });
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("error: " + ex.Message);
            return ExitFailed;
        }
    }

    private static Command Generate(TextWriter output, TextWriter errors)
    {
        var content = ContentFolder();
        var command = new Command("generate", "draw the sprites and synthesise the sounds that <contentDir>/contentgen.json asks for") { content };
        command.SetAction(r =>
        {
            string folder = r.GetValue(content)!.FullName;
            var report = ContentGenerator.EnsureGenerated(folder);
            // A missing plan is only a warning: the summary line still follows and the exit code
            // stays 0.
            if (!report.HadPlan) errors.WriteLine($"warning: {folder} has no {ContentGenerator.PlanFileName}; nothing generated");
            foreach (var file in report.Written) output.WriteLine("wrote " + file);
            foreach (var file in report.Removed) output.WriteLine("removed " + file);
            output.WriteLine($"{report.Written.Count} written, {report.Unchanged.Count} unchanged, {report.Removed.Count} removed");
            return ExitOk;
        });
        return command;
    }

    private static Command Compose(TextWriter output)
    {
        var content = ContentFolder();
        var version = new Option<int>("--version", "-v") { Description = "the version to write (1 is the base folder)", Required = true, HelpName = "N" };
        var outDir = new Option<string>("--out", "-o") { Description = "the folder to write it into", Required = true, HelpName = "dir" };
        var command = new Command("compose", "write version N of the content (the base plus Versions/2..N) into <dir>, ready for the Bundler") { content, version, outDir };
        // Checking the range while parsing makes a wrong version a usage error (2) and keeps the
        // action from running. With a latest version of 3, "--version 4" is refused, and so is 0.
        command.Validators.Add(r =>
        {
            if (r.GetResult(version) is null) return; // missing: reported as required
            int n;
            DirectoryInfo? folder;
            try
            {
                n = r.GetValue(version);
                folder = r.GetValue(content);
            }
            catch (InvalidOperationException)
            {
                return; // a value that did not parse is reported on its own
            }
            // A missing folder is already an error of the argument itself, so there are no
            // versions to look up.
            if (folder is not { Exists: true }) return;
            int latest = ContentVersions.Latest(folder.FullName);
            if (n < 1 || n > latest) r.AddError($"--version {n}: {folder.FullName} holds versions 1 to {latest}");
        });
        command.SetAction(r =>
        {
            // Compose runs while the string is being built, so the line appears only once it has
            // returned.
            output.WriteLine($"composed version {r.GetValue(version)} into {ContentVersions.Compose(r.GetValue(content)!.FullName, r.GetValue(version), r.GetValue(outDir)!)}");
            return ExitOk;
        });
        return command;
    }

    private static Argument<DirectoryInfo> ContentFolder() =>
        new Argument<DirectoryInfo>("contentDir") { Description = "the content folder (holding AssetsPackage/)" }.AcceptExistingOnly();
}
