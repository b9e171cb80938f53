using System.Globalization;

namespace GameShell.Desktop;

/// <summary>
/// The program's own switches. Every other argument is a setting override ("--Key=value" or "--Key value",
/// <see cref="ShellSettings.Keys"/>), handed to the configuration after the settings file and the environment.
/// </summary>
public sealed class ProgramOptions
{
    public const string Usage = """
        Usage: GameShell.Desktop [options] [--Setting=value ...]

        Options:
          --headless           run without a window: no drawing, no sound, frames as fast as they go
          --frames N           stop after N frames (N >= 1)
          --screenshot PATH    write the last frame to a PNG file (needs a window and --frames)
          --data-dir DIR       persistent data folder (settings, log, downloaded bundles)
          --lua-definitions PATH  write the Lua editor definitions of the script API to PATH and exit
          --content DIR        content folder the embedded server builds and serves (default: content/)
          --content-version N  version of that folder to serve (default: its latest, see content/Versions)
          --diagnostics        show the frame rate and the debug panel (the Diagnostics setting)
          --help               show this text

        Settings come from shellsettings.json beside the program, then environment variables
        GAMESHELL_<Key> (nested keys with "__", e.g. GAMESHELL_Window__Width), then the command line
        (--Window:Width=1024). Keys:
        """;

    public bool Headless { get; private init; }

    /// <summary>Frames to run before stopping; null runs until the window closes.</summary>
    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public string? DataDir { get; private init; }

    public bool Help { get; private init; }

    /// <summary>Where to write the scripts' editor definition file; the program exits after writing it.</summary>
    public string? LuaDefinitionsPath { get; private init; }

    /// <summary>The setting overrides, in the "--Key=value" form the configuration reads.</summary>
    public IReadOnlyList<string> SettingArgs { get; private init; } = [];

    public static string HelpText => Usage + Environment.NewLine + string.Join(Environment.NewLine, ShellSettings.Keys.Select(k => "  " + k)) + Environment.NewLine;

    /// <exception cref="OptionsException">An unknown option, a missing or bad value, or options that do not go together.</exception>
    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        bool headless = false, help = false;
        int? frames = null;
        string? screenshot = null, dataDir = null, luaDefinitions = null;
        var settingArgs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": headless = true; break;
                case "--diagnostics": settingArgs.Add("--Diagnostics=true"); break;
                case "--help" or "-h" or "-?": help = true; break;
                case "--frames": frames = ParseFrames(Value(args, ref i)); break;
                case "--screenshot": screenshot = Value(args, ref i); break;
                case "--data-dir": dataDir = Value(args, ref i); break;
                case "--lua-definitions": luaDefinitions = Value(args, ref i); break;
                default: settingArgs.Add(SettingArg(args, ref i)); break;
            }
        }
        // The folder option outranks a PersistentDataFolder given as a setting: it comes last.
        if (dataDir is not null) settingArgs.Add("--PersistentDataFolder=" + dataDir);
        if (screenshot is not null && headless)
            throw new OptionsException("--screenshot needs a window: in --headless mode nothing is drawn, so there is no picture to save");
        if (screenshot is not null && frames is null)
            throw new OptionsException("--screenshot needs --frames N: the screenshot is taken at the last frame");
        return new ProgramOptions
        {
            Headless = headless, Help = help, Frames = frames, ScreenshotPath = screenshot, DataDir = dataDir, SettingArgs = settingArgs,
            LuaDefinitionsPath = luaDefinitions,
        };
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new OptionsException($"{option} needs a value");
        return args[++i];
    }

    private static int ParseFrames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
            ? n
            : throw new OptionsException($"--frames: '{text}' is not a whole number of at least 1");

    /// <summary>Reads "--Key=value" or "--Key value" for a known setting and returns it as "--Key=value".</summary>
    private static string SettingArg(IReadOnlyList<string> args, ref int i)
    {
        string arg = args[i];
        if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            throw new OptionsException($"unexpected argument '{arg}' (see --help)");
        int eq = arg.IndexOf('=', StringComparison.Ordinal);
        string key = eq < 0 ? arg[2..] : arg[2..eq];
        if (!ShellSettings.IsKnownKey(key))
            throw new OptionsException($"unknown option '{arg[..(eq < 0 ? arg.Length : eq)]}' (see --help)");
        string value = eq >= 0 ? arg[(eq + 1)..] : i + 1 < args.Count ? args[++i] : throw new OptionsException($"--{key} needs a value");
        return $"--{key}={value}";
    }
}
