/*
 * Starts the desktop program, watches its standard output for a given line, runs an optional
 * callback, sends the signal and waits for the exit. Output arrives on callback threads that fill
 * one shared buffer, while a task completion source tells the calling thread that the line has
 * appeared.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace GameShell.TestSupport;

/// <summary>Runs the built program as a child process and sends it a signal once it has printed a given line.</summary>
public static class DesktopSignal
{
    public const int SIGINT = 2, SIGTERM = 15;

    /// <returns>The exit code and everything printed.</returns>
    public static DesktopProcess.Result RunUntil(TimeSpan timeout, string line, int signal, params string[] args) =>
        RunUntil(timeout, line, signal, static _ => { }, args);

    /// <summary>As above, with <paramref name="whileRunning"/> run once the line is printed, before the signal goes.</summary>
    public static DesktopProcess.Result RunUntil(TimeSpan timeout, string line, int signal, Action<Process> whileRunning, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GameShell.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // Asynchronous continuations keep waiting code from running inside the output callback.
        // TrySetResult is used below because the line may be printed more than once.
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream.
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            // Matches text within a single line of standard output; error output is collected but
            // not searched.
            if (e.Data.Contains(line, StringComparison.Ordinal)) seen.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // The timeout applies to this wait and again to the exit, so a run may last about
            // twice as long, plus the callback.
            if (!seen.Task.Wait(timeout)) throw new TimeoutException($"the program did not print \"{line}\" within {timeout.TotalSeconds} s:\n{output}");
            whileRunning(process);
            if (Kill(process.Id, signal) != 0) throw new InvalidOperationException("cannot signal the program");
            if (!process.WaitForExit(timeout)) throw new TimeoutException($"the program did not exit within {timeout.TotalSeconds} s of the signal:\n{output}");
            // The timed overload can return before the redirected output is fully delivered; this
            // one also waits for the end of both streams.
            process.WaitForExit();
        }
        finally
        {
            // Reached with a live process when a wait timed out or the callback threw; killing the
            // tree leaves no child behind.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        lock (output) return new DesktopProcess.Result(process.ExitCode, output.ToString());
    }

    /// <summary>
    /// The C library call returns 0 on success. It ties this helper to Unix-like systems.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
