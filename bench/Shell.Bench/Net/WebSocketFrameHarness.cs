/*
 * Compares the work time of frames while a Lua script's socket is quiet with frames while it
 * receives a steady stream. Run starts a local server, a world of 2,000 busy components and a
 * script connection, then a second client whose Feed task sends lines and whose Drain task reads
 * what comes back. The field s_feeding switches the stream on and off, and Run flips it between
 * blocks of frames timed by Frames. The ratios are printed with their target but do not affect the
 * exit code.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using GameShell.ContentServer;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Scripting;

namespace GameShell.Shell.Bench.Net;

/// <summary>
/// Frame times of a 60 Hz world (2,000 behaviours with a little work each, MyWebSocket and a Lua receive callback)
/// while idle and while the socket receives about 10 MB/s of chat lines (32 KB each, fed through the lobby server by
/// a second client), measured in the same run. The receive work is on the client's threads; a frame only hands the
/// arrived texts to the script.
/// dotnet run -c Release --project bench/Shell.Bench -- websocket-frames [--seconds N] [--mbps N]
/// </summary>
internal static class WebSocketFrameHarness
{
    private const double FrameSeconds = 1.0 / 60;

    private sealed class Busy : Behaviour
    {
        public double Value;

        protected override void OnUpdate()
        {
            // Each sine depends on the one before and the result is kept in a field, so the work
            // cannot be skipped. With 2,000 components that makes 80,000 sines a frame.
            for (int i = 0; i < 40; i++) Value = Math.Sin(Value + i);
        }
    }

    public static int Run(string[] args)
    {
        int seconds = WebSocketRoundTripHarness.Option(args, "--seconds", 4);
        int mbps = WebSocketRoundTripHarness.Option(args, "--mbps", 10);
        Log.RemoveSink(Log.Console);
        string folder = Directory.CreateTempSubdirectory("gameshell-wsframes-").FullName;
        // The limits are set clear of the load: 10 MB/s in 32 KB lines is about 305 messages a
        // second, and a line is half the allowed size.
        var server = ContentServerHost.StartAsync(new ContentServerOptions
        {
            ContentFolder = folder, MaxWebSocketMessagesPerSecond = 1_000_000, MaxWebSocketMessageBytes = 64 * 1024,
        }).GetAwaiter().GetResult();
        try
        {
            using var world = new World(new RealClock());
            for (int i = 0; i < 2000; i++) new SceneObject("busy" + i).AddComponent<Busy>();
            using var env = new LuaEnv(ShellScriptRegistry.Shared);
            _ = MyWebSocket.Instance;
            world.Step();
            // The callback only adds up lengths, so the script's own share stays small. In this
            // raw string double braces insert C# values, while single braces stay Lua tables.
            env.DoString($$"""
                bench = { bytes = 0, open = false }
                host.MyWebSocket.Instance:startConnetct("{{server.WebSocketUrl}}?name=game",
                  function() bench.open = true end, function(m) end,
                  function(m) bench.bytes = bench.bytes + #m end)
                """);
            while (!(bool)env.DoString("return bench.open")[0]!) world.Step();

            using var feeder = new ClientWebSocket();
            feeder.ConnectAsync(new Uri(server.WebSocketUrl + "?name=feed"), default).GetAwaiter().GetResult();
            using var stop = new CancellationTokenSource();
            // The option counts megabytes, not megabits: 10 becomes 10,000,000 bytes per second.
            var feeding = Feed(feeder, mbps * 1_000_000, stop.Token);
            // Reads the feeder's incoming messages so that they do not pile up unread on its
            // connection.
            var drain = Drain(feeder, stop.Token);
            // One second of frames as warm-up; the returned times are dropped.
            Frames(world, 60);

            // Idle and receiving seconds alternate, so both meet the same machine.
            var idle = new List<double>();
            var loaded = new List<double>();
            long received = 0;
            double receivingSeconds = 0;
            // With 4 seconds this makes eight passes: 0, 2, 4 and 6 idle, 1, 3, 5 and 7 receiving.
            for (int second = 0; second < 2 * seconds; second++)
            {
                bool load = second % 2 == 1;
                s_feeding = load;
                Frames(world, 15); // the switch settles
                // Read after the settling frames, so the difference taken below covers only the
                // bytes that arrived around the 60 measured frames.
                long before = Convert.ToInt64(env.DoString("return bench.bytes")[0]);
                var watch = Stopwatch.StartNew();
                (load ? loaded : idle).AddRange(Frames(world, 60));
                if (!load) continue;
                received += Convert.ToInt64(env.DoString("return bench.bytes")[0]) - before;
                receivingSeconds += watch.Elapsed.TotalSeconds;
            }
            // Both tasks loop until cancelled and must have ended before the feeder socket is
            // disposed.
            stop.Cancel();
            try { Task.WaitAll(feeding, drain); } catch (AggregateException) { }
            double mbReceived = received / receivingSeconds / 1e6;

            Console.WriteLine($"frame work of a 60 Hz world, {seconds} s idle and {seconds} s receiving, alternating by the second:");
            Console.WriteLine($"  idle:      median {Median(idle):F3} ms, p99 {P99(idle):F3} ms, longest {idle.Max():F3} ms");
            Console.WriteLine($"  receiving: median {Median(loaded):F3} ms, p99 {P99(loaded):F3} ms, longest {loaded.Max():F3} ms, {mbReceived:F1} MB/s reached the script");
            Console.WriteLine($"  longest receiving frame / longest idle frame: {loaded.Max() / idle.Max():F2}x (target <= 2x); p99 / p99: {P99(loaded) / P99(idle):F2}x; longest receiving / idle median: {loaded.Max() / Median(idle):F2}x");
            return 0;
        }
        finally
        {
            // The server is shut down before the content folder it was given is deleted.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs frames at 60 Hz and returns how long each one's work took, in milliseconds.</summary>
    private static List<double> Frames(World world, int count)
    {
        var times = new List<double>(count);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // The target counts from the start of the run, not from the last frame, so one late
            // frame does not shift those after it. The waiting lies outside the timed part.
            double next = (i + 1) * FrameSeconds;
            while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
        }
        return times;
    }

    /// <summary>
    /// Written by the frame loop and read by Feed on another thread; volatile makes the change
    /// visible there.
    /// </summary>
    private static volatile bool s_feeding;

    /// <summary>
    /// For 240 frames the index is 237, the third largest value. The list must not be empty.
    /// </summary>
    private static double P99(List<double> values) => values.Order().ElementAt((int)(values.Count * 0.99));

    /// <summary>
    /// Keeps to the rate by comparing the bytes sent with the bytes due since the clock started.
    /// </summary>
    private static async Task Feed(ClientWebSocket socket, int bytesPerSecond, CancellationToken stop)
    {
        var line = System.Text.Encoding.UTF8.GetBytes(new string('x', 32 * 1024));
        var clock = Stopwatch.StartNew();
        long sent = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!s_feeding)
                {
                    // Restarting clock and count while idle keeps unused time from turning into a
                    // burst when the load returns.
                    clock.Restart();
                    sent = 0;
                    await Task.Delay(1, stop);
                    continue;
                }
                // At 10 MB/s, 1,000,000 bytes are due after 0.1 s: 30 lines make 983,040, so one
                // more goes out, and then the loop waits.
                if (sent > clock.Elapsed.TotalSeconds * bytesPerSecond)
                {
                    await Task.Delay(1, stop);
                    continue;
                }
                await socket.SendAsync(line, WebSocketMessageType.Text, true, stop);
                sent += line.Length;
            }
        }
        catch (OperationCanceledException) { }
    }

    private static async Task Drain(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (!stop.IsCancellationRequested) await socket.ReceiveAsync(buffer, stop);
        }
        catch (OperationCanceledException) { }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // An even count takes the upper of the two middle values, index 120 of 240, without
        // averaging.
        return sorted[sorted.Count / 2];
    }
}
