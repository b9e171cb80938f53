using System.Globalization;
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer;

/// <summary>Options of the standalone program, read from its arguments.</summary>
internal sealed record CommandLine(ContentServerOptions? Options, bool ShowHelp, string? Error)
{
    public const string Usage = """
        Usage: GameShell.ContentServer --content <dir> [options]

        Serves a content build (the Bundler's output folder, or a folder with one sub-folder per
        platform), the version gate answer, and the sample game's WebSocket and HTTP endpoints.

          --content <dir>    content build folder (required)
          --port <n>         TCP port (default 8080; 0 picks a free one)
          --bind <ip>        address to listen on (default 127.0.0.1; anything else must be asked for)
          --gate <file>      gate answer file (default <dir>/gate.json)
          --motd <text>      message of the day of /api/status
          --platforms <a,b>  platform folder names accepted (default android,ios,edit)
          --verbose          log every request
          --help             show this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? content = null, gate = null, motd = null, bind = null;
        var port = 8080;
        var platforms = new[] { "android", "ios", "edit" };
        var verbose = false;
        if (args.Any(a => a is "--help" or "-h")) return new CommandLine(null, true, null);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--verbose")
            {
                verbose = true;
                continue;
            }
            if (i + 1 >= args.Count) return Fail($"{arg} needs a value");
            var value = args[++i];
            switch (arg)
            {
                case "--content": content = value; break;
                case "--gate": gate = value; break;
                case "--motd": motd = value; break;
                case "--bind": bind = value; break;
                case "--platforms": platforms = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535: port = p; break;
                case "--port": return Fail($"--port must be a number from 0 to 65535, not \"{value}\"");
                default: return Fail($"unknown option {arg}");
            }
        }
        if (content is null) return Fail("--content <dir> is required");
        var options = new ContentServerOptions
        {
            ContentFolder = content,
            Port = port,
            BindAddress = bind ?? "127.0.0.1",
            GateFile = gate,
            Platforms = platforms,
            Motd = motd ?? ContentServerOptions.DefaultMotd,
            MinimumLogLevel = verbose ? LogLevel.Information : LogLevel.Warning,
        };
        return new CommandLine(options, false, null);
    }

    private static CommandLine Fail(string error) => new(null, false, error);
}
