/*
 * Runs a real nginx process for the length of a test. StartAsync finds the binary, picks a port,
 * has render.sh render the configuration for it, launches nginx and returns only once the port
 * accepts connections. A picked port is reserved by nobody, so a start that loses it is disposed
 * and repeated with a new port and a new rendering. The caller owns the returned server and must
 * dispose it, or nginx keeps running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace GameShell.TestSupport;

/// <summary>nginx run from a private prefix with the configuration rendered by deploy/nginx/render.sh.</summary>
public sealed class NginxServer : IDisposable
{
    private readonly string binary;
    private readonly string configFile;
    private readonly Process process;

    private NginxServer(string binary, string prefix, int port)
    {
        this.binary = binary;
        Prefix = prefix;
        Port = port;
        configFile = Path.Join(prefix, "nginx.conf");
        // "daemon off;" keeps nginx in the foreground, so the started process is the server itself
        // and HasExited, ExitCode and the redirected error text describe it.
        process = Process.Start(new ProcessStartInfo(binary) { ArgumentList = { "-p", prefix, "-c", configFile, "-g", "daemon off;" }, RedirectStandardError = true })!;
    }

    public string Prefix { get; }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// The sbin folders are tried after PATH because an ordinary user's PATH often leaves them out.
    /// The first existing file wins; null means none was found.
    /// </summary>
    public static string? FindBinary() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Append("/usr/local/sbin")
            .Select(dir => Path.Join(dir, "nginx"))
            .FirstOrDefault(File.Exists);

    /// <summary>Renders the deploy configuration for <paramref name="contentFolder"/> and starts nginx on a free loopback port.</summary>
    /// <remarks>
    /// nginx cannot report a port the system picked, so a port is chosen first; when another process takes it before
    /// nginx binds, nginx exits at once and the start is tried again on a new port.
    /// </remarks>
    public static async Task<NginxServer> StartAsync(string contentFolder, string prefix)
    {
        var binary = FindBinary() ?? throw new InvalidOperationException("nginx is not installed");
        // Attempts 1 to 4 retry when the port is taken. On the fifth the filter no longer matches,
        // so the general catch disposes the server and passes the exception on.
        for (int attempt = 1; ; attempt++)
        {
            var port = FreePort();
            await RunAsync("bash", Path.Join(RepositoryRoot(), "deploy", "nginx", "render.sh"), "--standalone", prefix, "--content", contentFolder, "--listen", $"127.0.0.1:{port}");
            var server = new NginxServer(binary, prefix, port);
            try
            {
                await server.WaitUntilListeningAsync();
                return server;
            }
            catch (PortTakenException) when (attempt < 5)
            {
                server.Dispose();
            }
            catch
            {
                server.Dispose();
                throw;
            }
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // A second nginx with the same prefix and configuration signals the running one, which
            // it finds through the pid file. Only if that has no effect within 10 seconds is the
            // whole process tree killed, so that workers go too.
            using var stop = Process.Start(new ProcessStartInfo(binary) { ArgumentList = { "-p", Prefix, "-c", configFile, "-s", "stop" }, RedirectStandardError = true })!;
            stop.WaitForExit(10_000);
            if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        }
        process.Dispose();
    }

    private async Task WaitUntilListeningAsync()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (true)
        {
            // An exit is checked before each probe, so a failed start is reported with nginx's own
            // error text instead of running into the deadline.
            if (process.HasExited)
            {
                string error = await process.StandardError.ReadToEndAsync();
                if (error.Contains("Address already in use", StringComparison.Ordinal)) throw new PortTakenException(error);
                throw new InvalidOperationException($"nginx exited with {process.ExitCode}: {error}");
            }
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, Port);
                // Someone answered; it is nginx unless nginx has just given up on the port.
                if (!process.HasExited) return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline)
            {
                // A refused connection is normal while nginx starts. Past the 15 seconds the
                // filter stops matching and the SocketException reaches StartAsync.
                await Task.Delay(20);
            }
        }
    }

    private sealed class PortTakenException(string message) : Exception(message);

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener must be stopped before nginx can bind the
        // same port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static async Task RunAsync(string file, params string[] args)
    {
        using var run = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Reading the error stream starts before the output is awaited, so the child cannot block
        // on a full pipe in either one.
        var error = run.StandardError.ReadToEndAsync();
        await run.StandardOutput.ReadToEndAsync();
        await run.WaitForExitAsync();
        if (run.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {await error}");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "GameShell.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("repository root (GameShell.slnx) not found above " + AppContext.BaseDirectory);
    }
}
