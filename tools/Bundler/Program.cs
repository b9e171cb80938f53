/*
 * Defines the build and keygen commands, checks their input and turns the outcome into an exit
 * code. Run declares the options and validators, then hands everything to Cli.Invoke, which
 * reports validator errors with exit code 2 before any action runs. The build action collects its
 * values into ContentBuildOptions, including the script key and signing key when present, and
 * passes them to Build; keygen goes to KeyGen. Output, errors and environment come in as
 * parameters, so Run can be called without touching the process's own console or variables.
 */
using System.CommandLine;
using GameShell.ContentGen;

namespace GameShell.Bundler;

/// <summary>The Bundler's command line: "build &lt;contentDir&gt; --out &lt;dir&gt; --version &lt;n&gt; [options]".</summary>
internal static class Program
{
    /// <summary>
    /// Scripts that call the tool rely on these numbers. Cli.Invoke returns the same 2 for a
    /// command line that fails to parse, so ExitUsage must stay equal to it.
    /// </summary>
    public const int ExitOk = 0, ExitFailed = 1, ExitUsage = 2;

    private const string BuildDescription = """
        Builds <contentDir>/AssetsPackage/ (and <contentDir>/Tables/) into <dir>, laid out as the content server's
        folder for one platform.

        One bundle is made per top-level folder of AssetsPackage (Lua -> lua.assetbundle). Source kinds:
          .png texture; <name>.spriteatlas/ folder of PNGs -> one packed sprite atlas (sprite = file name);
          .wav, .ogg audio clip; .ttf, .otf font; .mat.json material; .anim.json animation clip;
          .prefab, .template.json template; .bytes, .txt, .json, .lua text (.lua stored as .lua.bytes);
          .glb, .gltf glTF 2.0 model -> a template of its nodes plus <model>/<name>.mesh meshes, .mat.json
          materials, .anim.json clips and .png textures (a .gltf must embed its data).
        Names starting with "." are skipped; any other file is an error.

        Output: the bundles, assetsmap_bytes.assetbundle, the manifest bundle (named after the package),
        package_name.bytes, Data/design_data.zip, ab_hash.txt, gate.json, build_info.json.

        --encrypt-scripts stores the Lua sources XXTEA-encrypted under the script key, read from the first line of
        --script-key-file <file>, else from the environment variable GAMESHELL_ScriptKey (the program's ScriptKey).

        A content folder with versions (Versions/2, Versions/3 ... beside AssetsPackage) is built as version 1 only;
        compose version N first (GameShell.ContentGen compose <contentDir> --version N --out <composed>) and build that.

        Exit codes: 0 built or up to date, 1 build failed, 2 bad command line.
        """;

    /// <summary>The environment variable that may hold the signing key (base64) instead of a key file.</summary>
    public const string SigningKeyVariable = "GAMESHELL_SIGNING_KEY";

    private const string KeyGenDescription = """
        Writes a new Ed25519 private key to <keyFile> (readable by its owner only) and prints its public key, the
        value the program trusts (setting TrustedContentKeys). Exit codes: 0 written, 1 the file exists, 2 bad command line.
        """;

    public const string ScriptKeyVariable = "GAMESHELL_ScriptKey";

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <param name="environment">Reads an environment variable (the script key's, the signing key's); the process environment when null.</param>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<string, string?>? environment = null)
    {
        // AcceptExistingOnly makes a missing content folder a usage error, so the build action can
        // take the folder as given.
        var content = new Argument<DirectoryInfo>("contentDir") { Description = "the content folder (holding AssetsPackage/)" }.AcceptExistingOnly();
        var outOption = new Option<string>("--out", "-o") { Description = "output folder", Required = true, HelpName = "dir" };
        var version = new Option<int>("--version", "-v") { Description = "resource version announced in gate.json (whole number)", Required = true, HelpName = "n" };
        version.Validators.Add(r =>
        {
            // Text that is no number reads as 0 through Parsed and passes here, so the user sees
            // only the parser's own error and not a second one about the range.
            if (Parsed(r.GetValueOrDefault<int>) < 0) r.AddError("--version: the resource version is a whole number of at least 0");
        });
        // The default comes from the same constant that CommandLine uses, and the accepted names
        // below must include it.
        var platform = new Option<string>("--platform", "-p") { Description = "edit (the desktop), android or ios", DefaultValueFactory = _ => ContentBuildOptions.DefaultPlatform, HelpName = "name" };
        platform.AcceptOnlyFromAmong("edit", "android", "ios");
        var package = new Option<string?>("--package") { Description = "package name (default: \"packageName\" of <contentDir>/package.json, else Test)", HelpName = "name" };
        var appVersion = new Option<string?>("--app-version") { Description = "application version for gate.json (default: \"appVersion\" of package.json, else 1.3)", HelpName = "v" };
        var ifStale = new Option<bool>("--if-stale") { Description = "build only when the output does not match the inputs already" };
        var quiet = new Option<bool>("--quiet", "-q") { Description = "no progress lines" };
        var encrypt = new Option<bool>("--encrypt-scripts") { Description = "store the Lua sources encrypted under the script key" };
        var keyFile = new Option<string?>("--script-key-file") { Description = "file whose first line is the script key (default: the environment variable " + ScriptKeyVariable + ")", HelpName = "file" };
        var signKey = new Option<string?>("--sign-key")
        {
            Description = $"sign ab_hash.txt and gate.json (ab_hash.txt.sig, gate.json.sig) with the Ed25519 private key in <file>; without it, the key in the environment variable {SigningKeyVariable}, else unsigned",
            HelpName = "file",
        };
        var readEnvironment = environment ?? Environment.GetEnvironmentVariable;

        var build = new Command("build", BuildDescription) { content, outOption, version, platform, package, appVersion, ifStale, quiet, encrypt, keyFile, signKey };
        // Both checks belong to the whole command because they need several values or the
        // environment. With Versions/2 and Versions/3 present, --version 3 is refused while
        // --version 1 passes; a version that did not parse reads as 0 and is left to its own
        // error.
        build.Validators.Add(r =>
        {
            try
            {
                // Called only for its exception: a key that cannot be read or is malformed becomes
                // a usage error before any output is written. The build action calls it again to
                // get the key itself.
                SigningKeyOf(Parsed(() => r.GetValue(signKey)), readEnvironment);
            }
            catch (FormatException ex)
            {
                r.AddError(ex.Message);
            }
            // Without composing, version N of a folder with versions would be version 1's content under N's label.
            if (Parsed(() => r.GetValue(content)) is { Exists: true } dir && Parsed(() => r.GetValue(version)) is var n and > 1 && ContentVersions.Latest(dir.FullName) > 1)
                r.AddError($"{dir.FullName} holds versions 1 to {ContentVersions.Latest(dir.FullName)} (Versions/): building it with --version {n} "
                    + $"would label version 1's content as version {n}; compose it first: GameShell.ContentGen compose {dir.FullName} --version {n} --out <composed>, then build <composed>");
        });
        // A key file without --encrypt-scripts would have no effect and leave the scripts in plain
        // text, so the combination is refused.
        build.Validators.Add(r =>
        {
            if (Parsed(() => r.GetValue(keyFile)) is not null && !Parsed(() => r.GetValue(encrypt)))
                r.AddError("--script-key-file is given without --encrypt-scripts");
        });
        build.SetAction(r =>
        {
            string? scriptKey = null;
            // The script key is looked up only when encryption is asked for; otherwise it stays
            // null, even if the environment variable is set. A missing key is found here, not in a
            // validator, so this action returns the usage code itself.
            if (r.GetValue(encrypt) && !TryReadScriptKey(r.GetValue(keyFile), readEnvironment, out scriptKey, out string? why))
            {
                errors.WriteLine($"error: {why}");
                return ExitUsage;
            }
            var options = new ContentBuildOptions
            {
                ContentDirectory = r.GetValue(content)!.FullName,
                OutputDirectory = r.GetValue(outOption)!,
                ResourceVersion = r.GetValue(version),
                Platform = r.GetValue(platform)!,
                PackageName = r.GetValue(package),
                AppVersion = r.GetValue(appVersion),
                ScriptKey = scriptKey,
                SigningKey = SigningKeyOf(r.GetValue(signKey), readEnvironment),
            };
            return Build(options, r.GetValue(ifStale), r.GetValue(quiet), output, errors);
        });
        var keygenFile = new Argument<string>("keyFile") { Description = "where the new private key is written (never over an existing file)" };
        var keygen = new Command("keygen", KeyGenDescription) { keygenFile };
        keygen.SetAction(r => KeyGen(r.GetValue(keygenFile)!, output, errors));
        var root = new RootCommand("GameShell.Bundler: builds a content folder into bundles, the manifest, the mapping, the MD5 list and the gate answer.") { build, keygen };
        return Cli.Invoke(root, args, output, errors);
    }

    /// <summary>The key from the file's first line, else from the environment; never echoed in a message.</summary>
    private static bool TryReadScriptKey(string? keyFile, Func<string, string?> environment, out string? key, out string? why)
    {
        // On success key is not empty and why is null; on failure why holds the text to print. A
        // given key file is the only source looked at: if its first line is empty, the call fails
        // and does not fall back to the environment.
        why = null;
        if (keyFile is not null)
        {
            // ReadLines is lazy, so no more than the start of the file is needed. The line break
            // is not part of the key, and an empty file gives "".
            try { key = File.ReadLines(keyFile).FirstOrDefault() ?? ""; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                key = null;
                why = $"--script-key-file: cannot read {keyFile}: {ex.Message}";
                return false;
            }
        }
        else key = environment(ScriptKeyVariable);
        if (!string.IsNullOrEmpty(key)) return true;
        why = $"--encrypt-scripts needs a key: --script-key-file <file> or the environment variable {ScriptKeyVariable}";
        return false;
    }

    // A value that did not parse reads as the default here; its own error says what was wrong.
    private static T? Parsed<T>(Func<T> read)
    {
        // Validators also run when a value failed to convert, and reading such a value throws
        // InvalidOperationException. The default returned instead is 0 for the version and null
        // for the folder, so validators must treat those as "nothing to check".
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    private static int Build(ContentBuildOptions options, bool onlyIfStale, bool quiet, TextWriter output, TextWriter errors)
    {
        // Progress lines go to the same writer as the result. With --quiet the callback is null,
        // and the single summary line below takes its place.
        options = options with { Progress = quiet ? null : line => output.WriteLine(line) };
        try
        {
            var result = onlyIfStale ? ContentBuilder.BuildIfStale(options) : ContentBuilder.Build(options);
            // WasUpToDate separates a skipped build from a real one; both end with exit code 0.
            if (quiet) output.WriteLine(result.WasUpToDate ? $"up to date: {result.OutputDirectory}" : $"built {result.Bundles.Count} bundles into {result.OutputDirectory}");
            return ExitOk;
        }
        catch (ContentBuildException ex)
        {
            // Only ContentBuildException counts as a failed build with a message for the user.
            // Other exceptions leave this method.
            errors.WriteLine($"error: {ex.Message}");
            return ExitFailed;
        }
    }

    private static int KeyGen(string keyFile, TextWriter output, TextWriter errors)
    {
        // Replacing a private key would lose it, and programs that trust its public key would then
        // refuse newly signed content, so an existing file ends the command with 1.
        if (File.Exists(keyFile))
        {
            errors.WriteLine($"error: {keyFile} exists; a key is never overwritten");
            return ExitFailed;
        }
        string key = GameShell.Engine.Bundles.ContentSignature.CreatePrivateKeyFile(keyFile);
        output.WriteLine($"wrote the private key to {keyFile}");
        // The public key is derived from the key just created. Only this half is printed; the
        // private one stays in the file.
        output.WriteLine($"public key: {GameShell.Engine.Bundles.ContentSignature.PublicKeyOf(key)}");
        return ExitOk;
    }

    /// <summary>The key from <paramref name="keyFile"/>, else from the environment variable; null for none (unsigned).</summary>
    /// <exception cref="FormatException">The file cannot be read or does not hold a key; the key never appears in the message.</exception>
    private static string? SigningKeyOf(string? keyFile, Func<string, string?> environment)
    {
        string? key;
        try
        {
            // Unlike the script key, the whole file is read and not just its first line. A given
            // file takes precedence over the environment variable.
            key = keyFile is null ? environment(SigningKeyVariable) : File.ReadAllText(keyFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Read errors become FormatException, the one type the build validator catches and
            // reports as a usage error.
            throw new FormatException($"--sign-key: {ex.Message}");
        }
        // With no file given and the variable unset or blank, null leaves the output unsigned.
        if (string.IsNullOrWhiteSpace(key)) return null;
        try
        {
            // Deriving the public key serves as the format check; its result is dropped. The
            // message thrown on failure is written here and names only the source, which keeps key
            // text out of it.
            GameShell.Engine.Bundles.ContentSignature.PublicKeyOf(key);
        }
        catch (FormatException)
        {
            throw new FormatException(keyFile is null ? $"{SigningKeyVariable} does not hold an Ed25519 private key" : $"--sign-key: {keyFile} does not hold an Ed25519 private key");
        }
        // Trimming removes the line break that a text file usually ends with.
        return key.Trim();
    }
}
