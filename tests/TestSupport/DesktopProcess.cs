using System.Diagnostics;

namespace GameShell.TestSupport;

/// <summary>Runs the built program (GameShell.Desktop.dll beside the tests) as a child process, as a player starts it.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(TimeSpan timeout, params string[] args) => Start(timeout, null, null, args);

    /// <param name="unset">Environment variables the child does not inherit.</param>
    public static Result Run(TimeSpan timeout, IEnumerable<string> unset, params string[] args) => Start(timeout, unset, null, args);

    /// <param name="set">Environment variables added for the child.</param>
    public static Result RunWith(TimeSpan timeout, Dictionary<string, string> set, params string[] args) => Start(timeout, null, set, args);

    /// <summary>Runs the program under <paramref name="wrapper"/> (a command that ends by running the arguments after it).</summary>
    public static Result RunUnder(TimeSpan timeout, IReadOnlyList<string> wrapper, params string[] args) => Start(timeout, null, null, args, wrapper);

    private static Result Start(TimeSpan timeout, IEnumerable<string>? unset, Dictionary<string, string>? set, string[] args, IReadOnlyList<string>? wrapper = null)
    {
        // The dotnet CLI tells its children where the host is; a plain "dotnet" from PATH otherwise.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(wrapper is [var first, ..] ? first : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var name in unset ?? []) start.Environment.Remove(name);
        foreach (var (name, value) in set ?? []) start.Environment[name] = value;
        if (wrapper is not null)
        {
            foreach (var w in wrapper.Skip(1)) start.ArgumentList.Add(w);
            start.ArgumentList.Add(host);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"GameShell.Desktop did not exit within {timeout.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }
}
