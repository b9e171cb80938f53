using System.Diagnostics;

namespace GameShell.Shell.Bench.Boot;

/// <summary>This bench started again as a child process, its output read whole once it ends.</summary>
internal static class BenchChild
{
    internal sealed record Outcome(int ExitCode, string Output, string Errors);

    /// <summary>Runs this bench with <paramref name="args"/>; kills it and throws when it outlives <paramref name="timeout"/>.</summary>
    public static Outcome Run(IEnumerable<string> args, TimeSpan timeout, string what)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started as "dotnet bench.dll" the host needs the assembly; the apphost does not.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(BenchChild).Assembly.Location);
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{what} did not end within {timeout.TotalSeconds} s:\n{output.Result}");
        }
        process.WaitForExit();
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
