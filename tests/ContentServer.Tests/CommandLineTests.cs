using Microsoft.Extensions.Logging;

namespace GameShell.ContentServer.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void OnlyTheContentFolderIsRequiredAndTheRestHasSafeDefaults()
    {
        var options = CommandLine.Parse(["--content", "build"]).Options!;

        Assert.Equal(("build", 8080, "127.0.0.1", null, LogLevel.Warning), (options.ContentFolder, options.Port, options.BindAddress, options.GateFile, options.MinimumLogLevel));
        Assert.Equal(["android", "ios", "edit"], options.Platforms);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = CommandLine.Parse(["--content", "c", "--port", "0", "--bind", "0.0.0.0", "--gate", "g.json", "--motd", "hi there", "--platforms", "edit, android", "--verbose"]).Options!;

        Assert.Equal((0, "0.0.0.0", "g.json", "hi there", LogLevel.Information), (options.Port, options.BindAddress, options.GateFile, options.Motd, options.MinimumLogLevel));
        Assert.Equal(["edit", "android"], options.Platforms);
    }

    [Theory]
    [InlineData(new string[0], "--content <dir> is required")]
    [InlineData(new[] { "--content" }, "--content needs a value")]
    [InlineData(new[] { "--content", "c", "--port", "http" }, "--port must be a number from 0 to 65535, not \"http\"")]
    [InlineData(new[] { "--content", "c", "--port", "70000" }, "--port must be a number from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "--content", "c", "--listen", "x" }, "unknown option --listen")]
    public void MistakesAreReportedByName(string[] args, string error)
    {
        var command = CommandLine.Parse(args);

        Assert.Null(command.Options);
        Assert.Equal(error, command.Error);
    }

    [Fact]
    public void HelpWinsOverEverythingElse()
    {
        Assert.True(CommandLine.Parse(["--port", "x", "--help"]).ShowHelp);
    }
}
