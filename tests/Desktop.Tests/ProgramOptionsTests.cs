/*
 * Pins down how ProgramOptions.Parse turns the command line into the program's own switches and a
 * list of setting arguments. The switches end up in properties, while overrides of settings are
 * passed on in SettingArgs for ShellSettings.Load to read. Whatever cannot be understood is
 * refused with an OptionsException whose message names the argument.
 */
namespace GameShell.Desktop.Tests;

public sealed class ProgramOptionsTests
{
    [Fact]
    public void NoArgumentsRunAWindowUntilItCloses()
    {
        var o = ProgramOptions.Parse([]);
        Assert.False(o.Headless);
        // Null means that no frame limit was given, which differs from a limit of zero: that one
        // is refused.
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.False(o.Help);
        Assert.Empty(o.SettingArgs);
    }

    [Fact]
    public void TheProgramsSwitchesAreReadWithTheirValues()
    {
        // --help does not cut the parsing short; the switches before it keep their values.
        var o = ProgramOptions.Parse(["--frames", "30", "--screenshot", "out/shot.png", "--help"]);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.True(o.Help);
        Assert.True(ProgramOptions.Parse(["--headless"]).Headless);
        Assert.Equal("memory", ProgramOptions.Parse(["--scene", "memory"]).Scene);
        Assert.Null(ProgramOptions.Parse([]).Scene);
        Assert.True(ProgramOptions.Parse(["--watch"]).Watch);
        Assert.False(o.Watch);
    }

    [Fact]
    public void DiagnosticsIsASwitchForTheSettingOfTheSameName()
    {
        var o = ProgramOptions.Parse(["--diagnostics"]);
        // The switch is rewritten into a setting argument, so it takes the same way into
        // ShellSettings as an override typed in full.
        Assert.Equal(["--Diagnostics=true"], o.SettingArgs);
        // The path does not exist, so the value can come only from the arguments or the defaults.
        Assert.True(ShellSettings.Load("/nonexistent/shellsettings.json", o.SettingArgs).Diagnostics);
        Assert.False(ShellSettings.Load("/nonexistent/shellsettings.json", []).Diagnostics);
        Assert.Throws<OptionsException>(() => ShellSettings.Load("/nonexistent/shellsettings.json", ["--Diagnostics=maybe"]));
    }

    [Fact]
    public void SettingOverridesAreHandedOnAsKeyValuePairsWithTheDataFolderLast()
    {
        var o = ProgramOptions.Parse(["--data-dir", "/tmp/d", "--Window:Width=800", "--contentserverurl", "http://127.0.0.1:9", "--PersistentDataFolder=/x", "--FontPaths:1=/f.ttf"]);
        Assert.Equal("/tmp/d", o.DataDir);
        // A key and value given as two arguments are joined with "=", and the key keeps the
        // spelling it was typed in. The order stays as given, except that --data-dir, though typed
        // first, is added at the end as PersistentDataFolder. There it follows the explicit /x, so
        // /tmp/d is the later value for that key.
        Assert.Equal(["--Window:Width=800", "--contentserverurl=http://127.0.0.1:9", "--PersistentDataFolder=/x", "--FontPaths:1=/f.ttf", "--PersistentDataFolder=/tmp/d"], o.SettingArgs);
    }

    /// <summary>
    /// Each case pairs a command line with a part of the message it must produce. A following
    /// switch is not taken as a value, so "--data-dir --headless" lacks one, while the -3 in
    /// "--frames -3" is read as a number and then refused for its range. Some cases depend on the
    /// system: /tmp has to exist without being a content folder, and under /proc no folder can be
    /// made.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames: '0'")]
    [InlineData("--frames ten", "'ten' for option '--frames'")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--frames", "option: '--frames'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--seconds 0", "--seconds: '0'")]
    [InlineData("--fixed-step 0", "--fixed-step: '0'")]
    [InlineData("--content /nonexistent/gameshell-content", "--content /nonexistent/gameshell-content: no such folder")]
    [InlineData("--content /tmp", "--content /tmp: not a content folder")]
    [InlineData("--content-version abc", "'abc' for option '--content-version'")]
    [InlineData("--content-version 0", "--content-version: '0'")]
    [InlineData("--data-dir /proc/gameshell-x", "--data-dir /proc/gameshell-x: the folder cannot be made")]
    [InlineData("--headless --frames 3 --screenshot a.png", "in --headless mode nothing is drawn")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--frame 3", "unknown option '--frame'")]
    [InlineData("--Window:Depth=3", "unknown option '--Window:Depth'")]
    [InlineData("--ScriptKey", "--ScriptKey needs a value")]
    [InlineData("headless", "unexpected argument 'headless'")]
    [InlineData("--scene chess", "--scene: 'chess' is not a demonstration scene")]
    public void ABadCommandLineIsRefusedWithAMessageThatNamesTheArgument(string line, string message)
    {
        // Splitting at spaces means that a case cannot hold an argument with a space in it.
        var ex = Assert.Throws<OptionsException>(() => ProgramOptions.Parse(line.Split(' ')));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheHelpTextListsEveryOptionAndSettingKey()
    {
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--data-dir", "--diagnostics", "--scene", "--help", "GAMESHELL_" })
            Assert.Contains(option, ProgramOptions.HelpText, StringComparison.Ordinal);
        // The keys come from ShellSettings itself, so a newly added key fails this test until the
        // help text lists it. The two leading spaces ask for the key as an indented entry, not
        // just as a word inside a sentence.
        foreach (var key in ShellSettings.Keys)
            Assert.Contains("  " + key, ProgramOptions.HelpText, StringComparison.Ordinal);
    }
}
