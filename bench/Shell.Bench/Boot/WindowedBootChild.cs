using System.Text.Json;
using GameShell.Desktop;

namespace GameShell.Shell.Bench.Boot;

/// <summary>
/// One windowed start of the program in a process of its own: runs the program's entry with the probe in place of its
/// script environment (which the probe wraps), then prints what the probe saw as one line for the harness.
/// </summary>
internal static class WindowedBootChild
{
    public const string Option = "--child";
    private const string ResultPrefix = "boot-window result: ";

    internal sealed record Result(int ExitCode, bool Entered, long Frames, double BootMs, double InitMs, double FirstFrameMs);

    /// <param name="programArgs">The program's own command line.</param>
    public static int Run(string[] programArgs)
    {
        var probe = new WindowedBootProbe(new LuaBootScripts());
        // The program keeps a script environment that is already set.
        GameLaunch.Scripts = probe;
        var main = typeof(EmbeddedContentServer).Assembly.EntryPoint ?? throw new InvalidOperationException("GameShell.Desktop has no entry point");
        int code = (int)main.Invoke(null, [programArgs])!;
        var result = new Result(code, probe.Entered, probe.Frames, probe.BootMs, probe.InitMs, probe.FirstFrameMs);
        Console.WriteLine(ResultPrefix + JsonSerializer.Serialize(result));
        return code;
    }

    /// <summary>Starts this bench as a child running the program with <paramref name="programArgs"/> and reads its result.</summary>
    public static Result Start(IEnumerable<string> programArgs, TimeSpan timeout)
    {
        var run = BenchChild.Run(["boot-window", Option, .. programArgs], timeout, "the windowed start");
        string? line = run.Output.Split('\n').LastOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        var result = line is null ? null : JsonSerializer.Deserialize<Result>(line[ResultPrefix.Length..]);
        if (result is not { ExitCode: 0, Entered: true })
            throw new InvalidOperationException($"the windowed start did not reach the script entry (exit code {run.ExitCode}):\n{run.Output}\n{run.Errors}");
        return result;
    }
}
