/*
 * Turns the server's arguments into a ContentServerOptions, or into a request for help or an error
 * text. The static option objects both declare the command line and act as the keys by which Parse
 * reads the values back, so a new option must be added to Command() as well as read in Parse.
 * Usage runs the same command definition, which keeps the help in step with what is accepted.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer;

/// <summary>Options of the standalone program, read from its arguments with System.CommandLine.</summary>
internal sealed record CommandLine(ContentServerOptions? Options, bool ShowHelp, string? Error)
{
    private const string Description = """
        GameShell.ContentServer: serves a content build (the Bundler's output folder, or a folder with one sub-folder
        per platform), the version gate answer, and the sample game's WebSocket and HTTP endpoints.

        Exit codes: 0 stopped by Ctrl+C or SIGTERM, 1 the server could not start, 2 bad command line.
        """;

    private static readonly Option<DirectoryInfo> Content = new Option<DirectoryInfo>("--content") { Description = "content build folder", Required = true, HelpName = "dir" }.AcceptExistingOnly();
    private static readonly Option<int> Port = PortOption();
    private static readonly Option<string> Bind = new("--bind") { Description = "address to listen on (anything but loopback must be asked for)", DefaultValueFactory = _ => "127.0.0.1", HelpName = "ip" };
    private static readonly Option<FileInfo> Gate = new Option<FileInfo>("--gate") { Description = "gate answer file (default <dir>/gate.json)", HelpName = "file" }.AcceptExistingOnly();
    private static readonly Option<string?> Motd = new("--motd") { Description = "message of the day of /api/status", HelpName = "text" };
    private static readonly Option<string> Platforms = new("--platforms") { Description = "platform folder names accepted", DefaultValueFactory = _ => "android,ios,edit", HelpName = "a,b" };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "log every request" };

    /// <summary>The generated help.</summary>
    public static string Usage
    {
        // Invokes the real help action with both streams sent to a string, so the caller decides
        // where the text goes.
        get
        {
            var output = new StringWriter();
            Command().Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });
            return output.ToString();
        }
    }

    /// <summary>
    /// Returns one of three shapes: ShowHelp alone, Error alone, or Options alone. Callers should
    /// test ShowHelp before Options, because Options is null for help too and Error is then null as
    /// well.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = Command().Parse(args.ToArray());
        if (result.Action is HelpAction) return new CommandLine(null, true, null);
        // The messages are joined with Environment.NewLine, and Program splits on the same
        // separator to prefix each one; change both together.
        if (result.Errors.Count > 0) return new CommandLine(null, false, string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        // Reached only without parse errors, so the required folder is present and the other
        // options hold a given or default value. Platforms drops blanks and empty entries:
        // "android, ios,,edit" gives three names. Gate stays null when it is not given.
        var options = new ContentServerOptions
        {
            ContentFolder = result.GetValue(Content)!.FullName,
            Port = result.GetValue(Port),
            BindAddress = result.GetValue(Bind)!,
            GateFile = result.GetValue(Gate)?.FullName,
            Platforms = result.GetValue(Platforms)!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            Motd = result.GetValue(Motd) ?? ContentServerOptions.DefaultMotd,
            MinimumLogLevel = result.GetValue(Verbose) ? LogLevel.Information : LogLevel.Warning,
        };
        return new CommandLine(options, false, null);
    }

    private static RootCommand Command() => new(Description) { Content, Port, Bind, Gate, Motd, Platforms, Verbose };

    private static Option<int> PortOption()
    {
        var port = new Option<int>("--port") { Description = "TCP port (0 picks a free one)", DefaultValueFactory = _ => 8080, HelpName = "n" };
        port.Validators.Add(r =>
        {
            int n;
            try { n = r.GetValueOrDefault<int>(); }
            catch (InvalidOperationException) { return; } // not a number: reported as such
            // Both ends are allowed: 0 and 65535 pass, 65536 and -1 become parse errors.
            if (n is < 0 or > 65535) r.AddError($"--port must be a number from 0 to 65535, not \"{n}\"");
        });
        return port;
    }
}
