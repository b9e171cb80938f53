/*
 * Runs the content server as a console process: it parses the arguments, starts the host, prints
 * the addresses, then waits until Ctrl+C or SIGTERM completes a shared task. Exit codes are 0 for
 * help or a normal stop, 1 for a failed start and 2 for a bad command line.
 */
using System.Net;
using System.Runtime.InteropServices;

namespace GameShell.ContentServer;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var command = CommandLine.Parse(args);
        if (command.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (command.Options is not { } options)
        {
            foreach (string line in command.Error!.Split(Environment.NewLine)) Console.Error.WriteLine($"error: {line}");
            Console.Error.WriteLine("Run with --help for usage.");
            return 2;
        }

        // Declared outside the try so that the catch covers start-up only; a later exception is
        // not reported as a failed start.
        ContentServerHost host;
        try
        {
            host = await ContentServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }

        // Leaving this block disposes the host, which happens before the process returns 0.
        await using (host)
        {
            var stop = new TaskCompletionSource();
            Console.CancelKeyPress += (_, e) =>
            {
                // Without Cancel the runtime would end the process at once, and the host would not
                // be disposed. TrySetResult, unlike SetResult, accepts a second signal without
                // throwing.
                e.Cancel = true;
                stop.TrySetResult();
            };
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                stop.TrySetResult();
            });
            Console.WriteLine($"GameShell content server at {host.BaseUrl}");
            if (!IsLoopback(options.BindAddress))
                Console.WriteLine($"  note: bound to {options.BindAddress}, reachable from other machines");
            Console.WriteLine($"  gate:      {host.GateUrl}");
            foreach (var platform in options.Platforms) Console.WriteLine($"  content:   {host.ContentUrl(platform)}");
            Console.WriteLine($"  websocket: {host.WebSocketUrl}");
            Console.WriteLine($"  status:    {host.BaseUrl}{ContentServerHost.StatusPath}");
            Console.WriteLine("Press Ctrl+C to stop.");
            await stop.Task;
            Console.WriteLine("Stopping.");
        }
        return 0;
    }

    private static bool IsLoopback(string bind) =>
        bind.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(bind, out var ip) && IPAddress.IsLoopback(ip));
}
