/*
 * Exercises CommandLine.Parse, which turns an argument list into either an options object or an
 * error text, without starting a server. The path arguments have to exist on disk, so the helpers
 * below create a build folder and a gate file inside a temporary folder that is removed after each
 * test.
 */
using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Creates the folder on each read, which does nothing when it exists, so repeated reads yield
    /// the same full path.
    /// </summary>
    private string Build => Directory.CreateDirectory(_folder.Combine("build")).FullName;

    private string GateFile
    {
        get
        {
            string path = _folder.Combine("g.json");
            File.WriteAllText(path, "{}");
            return path;
        }
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OnlyTheContentFolderIsRequiredAndTheRestHasSafeDefaults()
    {
        var options = CommandLine.Parse(["--content", Build]).Options!;

        Assert.Equal((Build, 8080, "127.0.0.1", null, LogLevel.Warning), (options.ContentFolder, options.Port, options.BindAddress, options.GateFile, options.MinimumLogLevel));
        Assert.Equal(["android", "ios", "edit"], options.Platforms);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Port 0 is accepted, and the blank after the comma in the platform list must be trimmed
        // for the comparison below to hold.
        var options = CommandLine.Parse(["--content", Build, "--port", "0", "--bind", "0.0.0.0", "--gate", GateFile, "--motd", "hi there", "--platforms", "edit, android", "--verbose"]).Options!;

        Assert.Equal((0, "0.0.0.0", GateFile, "hi there", LogLevel.Information), (options.Port, options.BindAddress, options.GateFile, options.Motd, options.MinimumLogLevel));
        Assert.Equal(["edit", "android"], options.Platforms);
    }

    [Theory]
    [InlineData(new string[0], "'--content' is required")]
    [InlineData(new[] { "--content" }, "'--content'")]
    [InlineData(new[] { "--content", "BUILD", "--port", "http" }, "'http' for option '--port'")]
    [InlineData(new[] { "--content", "BUILD", "--port", "70000" }, "--port must be a number from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "--content", "BUILD", "--listen", "x" }, "'--listen'")]
    [InlineData(new[] { "--content", "BUILD", "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "--content", "/nonexistent/gameshell-build" }, "/nonexistent/gameshell-build")]
    [InlineData(new[] { "--content", "BUILD", "--gate", "/nonexistent/gate.json" }, "/nonexistent/gate.json")]
    public void MistakesAreReportedByName(string[] args, string error)
    {
        // Attribute arguments must be constants, so BUILD is swapped here for the folder made at
        // run time.
        var command = CommandLine.Parse(args.Select(a => a == "BUILD" ? Build : a).ToList());

        Assert.Null(command.Options);
        Assert.Contains(error, command.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpWinsOverEverythingElse()
    {
        // These arguments hold a bad port and lack the required --content, yet the help flag still
        // takes effect.
        Assert.True(CommandLine.Parse(["--port", "x", "--help"]).ShowHelp);
        foreach (string option in new[] { "--content", "--port", "--bind", "--gate", "--motd", "--platforms", "--verbose" })
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
    }
}
