/*
 * Parses the arguments of the build command by hand, in one pass from left to right, into content
 * build options and flags. Parse only collects values in the loop and checks for the required ones
 * afterwards, so options and the content folder may come in any order after "build". Bad input
 * ends in a FormatException whose message is meant for the user. When help is asked for, Options
 * is null, so a caller must look at ShowHelp first.
 */
using System.Globalization;

namespace GameShell.Bundler;

/// <summary>Parses "build &lt;contentDir&gt; --out &lt;dir&gt; --version &lt;n&gt; [options]".</summary>
internal sealed record CommandLine(ContentBuildOptions? Options, bool OnlyIfStale, bool Quiet, bool ShowHelp)
{
    public const string Usage = """
        Usage: GameShell.Bundler build <contentDir> --out <dir> --version <n> [options]

        Builds <contentDir>/AssetsPackage/ (and <contentDir>/Tables/) into <dir>, laid out as the
        content server's folder for one platform.

        Options:
          -o, --out <dir>          output folder (required)
          -v, --version <n>        resource version announced in gate.json (required, whole number)
          -p, --platform <name>    edit (default; the desktop), android or ios
              --package <name>     package name (default: "packageName" of <contentDir>/package.json, else Test)
              --app-version <v>    application version for gate.json (default: "appVersion" of package.json, else 1.3)
              --if-stale           build only when the output does not match the inputs already
          -q, --quiet              no progress lines
          -h, --help               show this text

        One bundle is made per top-level folder of AssetsPackage (Lua -> lua.assetbundle). Source kinds:
          .png texture; <name>.spriteatlas/ folder of PNGs -> one packed sprite atlas (sprite = file name);
          .wav, .ogg audio clip; .ttf, .otf font; .mat.json material; .anim.json animation clip;
          .prefab, .template.json template; .bytes, .txt, .json, .lua text (.lua stored as .lua.bytes);
          .glb, .gltf glTF 2.0 model -> a template of its nodes plus <model>/<name>.mesh meshes, .mat.json
          materials, .anim.json clips and .png textures (a .gltf must embed its data).
        Names starting with "." are skipped; any other file is an error.

        Output: the bundles, assetsmap_bytes.assetbundle, the manifest bundle (named after the package),
        package_name.bytes, Data/design_data.zip, ab_hash.txt, gate.json, build_info.json.

        Exit codes: 0 built or up to date, 1 build failed, 2 bad command line.
        """;

    /// <exception cref="FormatException">The arguments are not a valid command line; the message says why.</exception>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Help wins over everything else: no arguments, or a help word anywhere, skips all further
        // checks, so "build --help" does not complain about a missing --out.
        if (args.Count == 0 || args.Any(a => a is "-h" or "--help" or "help")) return new CommandLine(null, false, false, ShowHelp: true);
        if (args[0] != "build") throw new FormatException($"unknown command \"{args[0]}\" (the command is build)");

        // Null marks an option that was not given, which lets the checks after the loop tell a
        // missing version from version 0. An option given twice keeps its last value.
        string? content = null, output = null, platform = null, package = null, appVersion = null;
        int? version = null;
        bool ifStale = false, quiet = false;
        for (int i = 1; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            // Splits "--out=dist" at index 5 into the option "--out" and the value "dist". The
            // index must be above 2 so that a name stands between the dashes and the sign. Short
            // options are not split, so "-o=dist" ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is > 2 and int eq)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Prefers the value after the equals sign; otherwise it moves the loop's own index on,
            // so the loop does not read the value again as an argument. Call it once per option,
            // since a second call would consume another argument.
            string Value() => inlineValue ?? (++i < args.Count ? args[i] : throw new FormatException($"{arg} needs a value"));
            switch (arg)
            {
                case "-o" or "--out": output = Value(); break;
                case "-v" or "--version":
                    string text = Value();
                    // NumberStyles.None admits digits only, so "-1", "+1" and " 1" are refused, as
                    // is a number too large for an int. "0" is accepted.
                    version = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"--version \"{text}\" is not a whole number");
                    break;
                case "-p" or "--platform": platform = Value(); break;
                case "--package": package = Value(); break;
                case "--app-version": appVersion = Value(); break;
                case "--if-stale": ifStale = true; break;
                case "-q" or "--quiet": quiet = true; break;
                default:
                    // The dash is tested first, so a mistyped option is reported as such and not
                    // taken for the content folder.
                    if (arg.StartsWith('-')) throw new FormatException($"unknown option {arg}");
                    if (content is not null) throw new FormatException($"unexpected argument \"{arg}\" (the content folder is {content})");
                    content = arg;
                    break;
            }
        }
        // The first missing item in this order is the one reported, since each check throws.
        if (content is null) throw new FormatException("the content folder is missing");
        if (output is null) throw new FormatException("--out is missing");
        if (version is null) throw new FormatException("--version is missing");
        // Only the platform gets its default here. Package name and application version stay null
        // when not given, which leaves their defaults to the build.
        var options = new ContentBuildOptions
        {
            ContentDirectory = content,
            OutputDirectory = output,
            ResourceVersion = version.Value,
            Platform = platform ?? ContentBuildOptions.DefaultPlatform,
            PackageName = package,
            AppVersion = appVersion,
        };
        return new CommandLine(options, ifStale, quiet, ShowHelp: false);
    }
}
