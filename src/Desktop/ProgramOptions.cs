using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using GameShell.ContentGen;

namespace GameShell.Desktop;

/// <summary>
/// The program's own options, parsed by System.CommandLine. Every other "--Key=value" (or "--Key value") argument is a
/// setting override (<see cref="ShellSettings.Keys"/>), handed to the configuration after the settings file and the
/// environment. Everything is checked here, before any window opens.
/// </summary>
/// <remarks>
/// Adding an option is one line in the list below (its name, value type, help text and checks); read it with
/// <see cref="Get{T}"/>.
/// </remarks>
public sealed class ProgramOptions
{
    private static readonly List<Option> All = [];

    public static readonly Option<bool> HeadlessOption = Add(new Option<bool>("--headless") { Description = "run without a window: no drawing, no sound, frames as fast as they go" });
    public static readonly Option<int?> FramesOption = Add(AtLeastOne(new Option<int?>("--frames") { Description = "stop after N frames", HelpName = "N" }));
    public static readonly Option<double?> SecondsOption = Add(Positive(new Option<double?>("--seconds") { Description = "stop after S seconds of wall time (the stop to use for scripted runs)", HelpName = "S" }));
    public static readonly Option<int?> FixedStepOption = Add(AtLeastOne(new Option<int?>("--fixed-step") { Description = "each frame advances game time by 1/N s, as fast as the machine goes (default: the real clock)", HelpName = "N" }));
    public static readonly Option<string?> ScreenshotOption = Add(new Option<string?>("--screenshot") { Description = "write the last frame to a PNG file (needs a window and --frames)", HelpName = "PATH" });
    public static readonly Option<string?> DataDirOption = Add(UsableFolder(new Option<string?>("--data-dir") { Description = "persistent data folder (settings, log, downloaded bundles)", HelpName = "DIR" }));
    public static readonly Option<string?> LuaDefinitionsOption = Add(new Option<string?>("--lua-definitions") { Description = "write the Lua editor definitions of the script API to PATH and exit", HelpName = "PATH" });
    public static readonly Option<string?> ContentOption = Add(ExistingContent(new Option<string?>(EmbeddedContentServer.ContentOption) { Description = "content folder the embedded server builds and serves (default: content/)", HelpName = "DIR" }));
    public static readonly Option<int?> ContentVersionOption = Add(AtLeastOne(new Option<int?>(EmbeddedContentServer.ContentVersionOption) { Description = "version of that folder to serve (default: its latest, see content/Versions)", HelpName = "N" }));
    public static readonly Option<bool> DiagnosticsOption = Add(new Option<bool>("--diagnostics") { Description = "show the frame rate (bottom left) and the debug panel, as a build made for testing does (the Diagnostics setting)" });
    public static readonly Option<bool> WatchOption = Add(new Option<bool>("--watch") { Description = "rebuild the served content when its files change and reload the changed scripts in the running game (embedded server only)" });
    public static readonly Option<string?> SceneOption = Add(KnownScene(new Option<string?>("--scene") { Description = "open a demonstration scene instead of the game: memory (the memory-sequence game)", HelpName = "NAME" }));

    /// <summary>The demonstration scenes <c>--scene</c> opens.</summary>
    public static readonly IReadOnlyList<string> SceneNames = ["memory"];

    private readonly ParseResult _result;

    private ProgramOptions(ParseResult result, IReadOnlyList<string> settingArgs)
    {
        _result = result;
        SettingArgs = settingArgs;
    }

    public T? Get<T>(Option<T> option) => _result.GetValue(option);

    public bool Headless => Get(HeadlessOption);

    /// <summary>Frames to run before stopping; null runs until the window closes (or <see cref="Seconds"/>).</summary>
    public int? Frames => Get(FramesOption);

    /// <summary>Wall-time seconds to run before stopping; null for no limit.</summary>
    public double? Seconds => Get(SecondsOption);

    /// <summary>Frames per second of game time for a fixed-step clock; null for the real clock.</summary>
    public int? FixedStep => Get(FixedStepOption);

    public string? ScreenshotPath => Get(ScreenshotOption);

    public string? DataDir => Get(DataDirOption);

    public bool Help { get; private init; }

    /// <summary>Where to write the scripts' editor definition file; the program exits after writing it.</summary>
    public string? LuaDefinitionsPath => Get(LuaDefinitionsOption);

    /// <summary>The content folder given on the command line; null for the default.</summary>
    public string? ContentFolder => Get(ContentOption);

    public int? ContentVersion => Get(ContentVersionOption);

    /// <summary>Live reload: the embedded server rebuilds on changes and the game takes the new scripts.</summary>
    public bool Watch => Get(WatchOption);
    /// <summary>A demonstration scene to open instead of the launch scene (one of <see cref="SceneNames"/>), or none.</summary>
    public string? Scene => Get(SceneOption);

    /// <summary>The setting overrides, in the "--Key=value" form the configuration reads.</summary>
    public IReadOnlyList<string> SettingArgs { get; }

    /// <summary>Generated from the options, with the setting keys after them.</summary>
    public static string HelpText
    {
        get
        {
            var output = new StringWriter();
            CreateCommand().Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });
            return output.ToString();
        }
    }

    /// <exception cref="OptionsException">An unknown option, a missing or bad value, or options that do not go together; the message names the option.</exception>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var command = CreateCommand();
        var result = command.Parse(args.ToArray());
        bool help = result.Action is HelpAction;
        if (result.Errors.Count > 0 && !help) throw new OptionsException(string.Join("; ", result.Errors.Select(e => e.Message)));
        var settingArgs = SettingArgsOf(result.UnmatchedTokens);
        // The switch is the setting of the same name, as the configuration reads it.
        if (result.GetValue(DiagnosticsOption)) settingArgs.Add("--Diagnostics=true");
        // The folder option outranks a PersistentDataFolder given as a setting: it comes last.
        if (result.GetValue(DataDirOption) is { } dataDir) settingArgs.Add("--PersistentDataFolder=" + dataDir);
        var options = new ProgramOptions(result, settingArgs) { Help = help };
        if (!help) options.Check();
        return options;
    }

    private static RootCommand CreateCommand()
    {
        var command = new RootCommand(Description) { TreatUnmatchedTokensAsErrors = false };
        foreach (var option in All) command.Options.Add(option);
        return command;
    }

    private static string Description => """
        The GameShell desktop program: opens the window, boots the game (hot update included) and runs it.

        Settings come from shellsettings.json beside the program, then environment variables
        GAMESHELL_<Key> (nested keys with "__", e.g. GAMESHELL_Window__Width), then the command line
        (--Window:Width=1024). Keys:
        """ + Environment.NewLine + string.Join(Environment.NewLine, ShellSettings.Keys.Select(k => "  " + k)) + Environment.NewLine + """

        Exit codes: 0 clean run (also when stopped by Ctrl+C or SIGTERM), 1 run failed (among others: no display, no
        font to draw text with, a read-only program folder without its shipped content, the data folder in use),
        2 bad command line or settings. A failed start gives its reason in one error line.
        """;

    private void Check()
    {
        if (ScreenshotPath is not null && Headless)
            throw new OptionsException("--screenshot needs a window: in --headless mode nothing is drawn, so there is no picture to save");
        if (ScreenshotPath is not null && Frames is null)
            throw new OptionsException("--screenshot needs --frames N: the screenshot is taken at the last frame");
        if (ContentVersion is { } version)
        {
            string content = ContentFolder ?? EmbeddedContentServer.FindContentFolder()
                ?? throw new OptionsException($"{EmbeddedContentServer.ContentVersionOption}: no content folder was found; give one with {EmbeddedContentServer.ContentOption} DIR");
            int latest = ContentVersions.Latest(content);
            if (version > latest)
                throw new OptionsException($"{EmbeddedContentServer.ContentVersionOption} {version}: {Path.GetFullPath(content)} holds versions 1 to {latest}");
        }
    }

    private static T Add<T>(T option) where T : Option
    {
        // "--data-dir --headless" forgot the folder: an option's name is never taken as a value.
        if (option is Option<string?> text)
            text.Validators.Add(r =>
            {
                if (ValueOf<string?>(r) is { } value && value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{text.Name} needs a value ('{value}' is an option)");
            });
        All.Add(option);
        return option;
    }

    // The value, or the default when it did not parse (that error is reported on its own).
    private static T? ValueOf<T>(OptionResult result)
    {
        try
        {
            return result.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    private static Option<string?> KnownScene(Option<string?> option)
    {
        option.Validators.Add(r =>
        {
            if (ValueOf<string?>(r) is { } name && !name.StartsWith("--", StringComparison.Ordinal) && !SceneNames.Contains(name))
                r.AddError($"{option.Name}: '{name}' is not a demonstration scene (known: {string.Join(", ", SceneNames)})");
        });
        return option;
    }

    private static Option<int?> AtLeastOne(Option<int?> option)
    {
        option.Validators.Add(r =>
        {
            if (ValueOf<int?>(r) is < 1 and var n) r.AddError($"{option.Name}: '{n}' is not a whole number of at least 1");
        });
        return option;
    }

    private static Option<double?> Positive(Option<double?> option)
    {
        option.Validators.Add(r =>
        {
            if (ValueOf<double?>(r) is { } s && !(s > 0)) r.AddError($"{option.Name}: '{s}' is not a number of seconds above 0");
        });
        return option;
    }

    // The folder is made now, so a folder that cannot exist is refused before anything starts.
    private static Option<string?> UsableFolder(Option<string?> option)
    {
        option.Validators.Add(r =>
        {
            if (ValueOf<string?>(r) is not { } path || path.StartsWith("--", StringComparison.Ordinal)) return;
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                r.AddError($"{option.Name} {path}: the folder cannot be made or used: {ex.Message}");
            }
        });
        return option;
    }

    private static Option<string?> ExistingContent(Option<string?> option)
    {
        option.Validators.Add(r =>
        {
            if (ValueOf<string?>(r) is not { } path) return;
            if (!Directory.Exists(path)) r.AddError($"{option.Name} {path}: no such folder");
            else if (!Directory.Exists(Path.Combine(path, "AssetsPackage"))) r.AddError($"{option.Name} {path}: not a content folder (it has no AssetsPackage folder)");
        });
        return option;
    }

    /// <summary>Reads "--Key=value" or "--Key value" for known settings and returns them as "--Key=value".</summary>
    private static List<string> SettingArgsOf(IReadOnlyList<string> tokens)
    {
        var settingArgs = new List<string>();
        for (int i = 0; i < tokens.Count; i++)
        {
            string arg = tokens[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new OptionsException($"unexpected argument '{arg}' (see --help)");
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string key = eq < 0 ? arg[2..] : arg[2..eq];
            if (!ShellSettings.IsKnownKey(key))
                throw new OptionsException($"unknown option '{arg[..(eq < 0 ? arg.Length : eq)]}' (see --help)");
            string value = eq >= 0 ? arg[(eq + 1)..] : i + 1 < tokens.Count ? tokens[++i] : throw new OptionsException($"--{key} needs a value");
            settingArgs.Add($"--{key}={value}");
        }
        return settingArgs;
    }
}
