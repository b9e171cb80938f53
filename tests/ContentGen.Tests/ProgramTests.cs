/*
 * Calls Program.Run in-process with string writers in place of the console, then checks the exit
 * code and the text. The error cases need no content, while the full run generates and composes in
 * temporary folders that are deleted afterwards.
 */
namespace GameShell.ContentGen.Tests;

public class ProgramTests
{
    /// <summary>
    /// Asking for help is a success (0), but giving no command prints the same usage text with 2,
    /// as do all rejected arguments. Each message must name the offending word.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2, "Usage:")]
    [InlineData(new[] { "--help" }, 0, "Usage:")]
    [InlineData(new[] { "paint", "x" }, 2, "'paint'")]
    [InlineData(new[] { "compose", "/tmp", "--version", "two", "--out", "y" }, 2, "'two' for option '--version'")]
    [InlineData(new[] { "compose", "/tmp", "--out", "y" }, 2, "'--version' is required")]
    [InlineData(new[] { "generate", "/nonexistent/gameshell-content" }, 2, "/nonexistent/gameshell-content")]
    public void TheCommandLineExplainsItselfAndRejectsWhatItDoesNotKnow(string[] args, int exitCode, string expected)
    {
        var (code, text) = Run(args);
        Assert.Equal(exitCode, code);
        Assert.Contains(expected, text, StringComparison.Ordinal);
    }

    [Fact]
    public void GenerateAndComposeWorkOnAContentFolder()
    {
        using var dir = new TempFolder();
        dir.Write(ContentGenerator.PlanFileName, """{ "sounds": [ { "folder": "AssetsPackage/Sound" } ] }""");
        // A file under Versions/2 lands at the same path below the output root when version 2 is
        // composed.
        dir.Write("Versions/2/AssetsPackage/Lua/main.lua", "-- v2");
        using var output = new TempFolder();

        var (code, text) = Run(["generate", dir.Path]);
        Assert.Equal(0, code);
        Assert.Contains("4 written, 0 unchanged, 0 removed", text, StringComparison.Ordinal);

        (code, text) = Run(["compose", dir.Path, "--version", "2", "--out", output.Combine("out")]);
        Assert.Equal(0, code);
        Assert.True(File.Exists(output.Combine("out", "AssetsPackage", "Sound", "click.wav")));
        Assert.Equal("-- v2", File.ReadAllText(output.Combine("out", "AssetsPackage", "Lua", "main.lua")));

        (code, text) = Run(["compose", dir.Path, "--version", "3", "--out", output.Combine("out")]);
        // The content folder itself is version 1 and Versions/2 the last one, so 3 is out of
        // range.
        Assert.Equal(2, code);
        Assert.Contains("--version 3: " + dir.Path + " holds versions 1 to 2", text, StringComparison.Ordinal);
    }

    private static (int Code, string Text) Run(string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        // Both streams are joined, so the tests do not tell which one a message went to.
        return (code, output.ToString() + errors);
    }
}
