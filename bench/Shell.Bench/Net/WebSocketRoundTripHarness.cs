/*
 * Times a burst of numbered chat messages to the server and back on two paths: through the Lua
 * script with stepped frames, and through a plain ClientWebSocket. Run warms up both, then
 * alternates ScriptSide.Round and Bare so that drift in the machine affects both alike, and prints
 * the ratio of the medians. Both paths check the numbers as they return, and a lost or reordered
 * message ends the run with an exception or leaves it waiting. The ratio itself does not change
 * the exit code.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using GameShell.ContentServer;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Scripting;

namespace GameShell.Shell.Bench.Net;

/// <summary>
/// 1,000 chat messages through the lobby server and back: sent by a Lua script through MyWebSocket, received by its
/// Lua callback while the world steps frames, against a bare ClientWebSocket doing the same sends and receives on the
/// same server, rounds alternating. Every message must come back, in order, on both paths.
/// dotnet run -c Release --project bench/Shell.Bench -- websocket [--messages N] [--rounds N]
/// </summary>
internal static class WebSocketRoundTripHarness
{
    public static int Run(string[] args)
    {
        int messages = Option(args, "--messages", 1000);
        int rounds = Option(args, "--rounds", 9);
        Log.RemoveSink(Log.Console); // 1,000 "SendMsg:" lines on a terminal would measure the terminal
        string folder = Directory.CreateTempSubdirectory("gameshell-wsbench-").FullName;
        // The raised limit lets a whole burst pass without meeting the server's cap on messages
        // per second.
        var server = ContentServerHost.StartAsync(new ContentServerOptions { ContentFolder = folder, MaxWebSocketMessagesPerSecond = 1_000_000 }).GetAwaiter().GetResult();
        try
        {
            using var script = new ScriptSide(server.WebSocketUrl);
            // One unrecorded round on each path, so that first-use costs stay out of the medians.
            script.Round(messages);
            Bare(server.WebSocketUrl, messages, "warm");
            var scriptTimes = new List<double>();
            var bareTimes = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                scriptTimes.Add(script.Round(messages));
                bareTimes.Add(Bare(server.WebSocketUrl, messages, "bare" + r));
            }
            double s = Median(scriptTimes), b = Median(bareTimes);
            Console.WriteLine($"websocket round trip, {messages} messages, median of {rounds} rounds:");
            Console.WriteLine($"  script (Lua SendMsg -> server -> Lua callback, frames stepped): {s:F1} ms");
            Console.WriteLine($"  bare ClientWebSocket loop:                                       {b:F1} ms");
            Console.WriteLine($"  ratio: {s / b:F2}x (target <= 1.3x); none lost or reordered on either path");
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game's path: a world with the script environment and MyWebSocket, connected once.</summary>
    private sealed class ScriptSide : IDisposable
    {
        private readonly World _world = new(new ManualClock(1.0 / 60));
        private readonly LuaEnv _env = new(ShellScriptRegistry.Shared);

        public ScriptSide(string url)
        {
            _ = MyWebSocket.Instance;
            _world.Step();
            // Only messages from "bench" with a text such as "m3" count. The number must equal the
            // running count: if m4 arrives third, got is 3 and bad goes up by one.
            _env.DoString($$"""
                bench = { got = 0, bad = 0, open = false }
                local ws = host.MyWebSocket.Instance
                ws:startConnetct("{{url}}?name=bench",
                  function() bench.open = true end,
                  function(m) bench.closed = m end,
                  function(m)
                    local n = string.find(m, '"from":"bench"', 1, true) and tonumber(string.match(m, '"text":"m(%d+)"'))
                    if n then
                      bench.got = bench.got + 1
                      if n ~= bench.got then bench.bad = bench.bad + 1 end
                    end
                  end)
                """);
            // The constructor returns only once the connection is open, so Round can send at once.
            StepUntil(() => (bool)_env.DoString("return bench.open")[0]!);
        }

        public double Round(int messages)
        {
            // The counters must be back at zero before the first send, because numbering restarts
            // at 1 each round. The previous round waited for all its messages, so none of them is
            // still due.
            _env.DoString("bench.got = 0; bench.bad = 0");
            var watch = Stopwatch.StartNew();
            _env.DoString($"local ws = host.MyWebSocket.Instance; for i = 1, {messages} do ws:SendMsg('m' .. i) end");
            // The count is polled before each frame, so the time includes the frames stepped and
            // these small script calls.
            StepUntil(() => Convert.ToInt64(_env.DoString("return bench.got")[0]) >= messages);
            double ms = watch.Elapsed.TotalMilliseconds;
            if (Convert.ToInt64(_env.DoString("return bench.bad")[0]) != 0) throw new InvalidOperationException("script path: messages came back out of order");
            return ms;
        }

        /// <summary>
        /// Tests the condition before stepping, so one that already holds costs no frame. Frames
        /// follow each other without a pause, and after 60 seconds the wait fails.
        /// </summary>
        private void StepUntil(Func<bool> done)
        {
            var deadline = Stopwatch.StartNew();
            while (!done())
            {
                if (deadline.Elapsed.TotalSeconds > 60) throw new TimeoutException("script path: the messages did not come back");
                _world.Step();
            }
        }

        public void Dispose()
        {
            // The script environment goes first, while the world it worked with still exists.
            _env.Dispose();
            _world.Dispose();
        }
    }

    /// <summary>The floor: the same sends and receives on a bare socket, connected once per round as the other is not.</summary>
    private static double Bare(string url, int messages, string name)
    {
        using var socket = new ClientWebSocket();
        // Connecting comes before the stopwatch starts and closing after it is read, so only the
        // messages are timed.
        socket.ConnectAsync(new Uri(url + "?name=" + name), default).GetAwaiter().GetResult();
        // The closing quote is part of the match, so "bare1" does not also accept messages from
        // "bare10".
        string mine = "\"from\":\"" + name + "\"";
        var buffer = new byte[64 * 1024];
        var watch = Stopwatch.StartNew();
        // Sending runs beside the receive loop, as it does on the script path; the socket allows
        // one send and one receive at the same time.
        var send = Task.Run(async () =>
        {
            for (int i = 1; i <= messages; i++)
                await socket.SendAsync(Encoding.UTF8.GetBytes("m" + i), WebSocketMessageType.Text, true, default);
        });
        int got = 0;
        while (got < messages)
        {
            var result = socket.ReceiveAsync(buffer, default).GetAwaiter().GetResult();
            string text = Encoding.UTF8.GetString(buffer, 0, result.Count);
            int at = text.IndexOf("\"text\":\"m", StringComparison.Ordinal);
            // Messages without a numbered text or from another sender are passed over and not
            // counted.
            if (at < 0 || !text.Contains(mine, StringComparison.Ordinal)) continue;
            // 9 is the length of the searched text up to and including the m, so the digits run
            // from there to the next quote: m17 gives 17.
            int n = int.Parse(text.AsSpan(at + 9, text.IndexOf('"', at + 9) - at - 9));
            // Each number must be exactly one above the last, so a gap, a repeat or a swap throws.
            if (n != ++got) throw new InvalidOperationException("bare path: messages came back out of order");
        }
        double ms = watch.Elapsed.TotalMilliseconds;
        // Waiting for the send task brings up any exception it hit and makes sure no send is
        // running when the socket closes.
        send.GetAwaiter().GetResult();
        socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", default).GetAwaiter().GetResult();
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // With the default 9 rounds this is the fifth value; an even count takes the upper middle
        // one.
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Reads the number after the first occurrence of the name. A missing name, or one that is the
    /// last argument, gives the fallback; text that is not a whole number throws.
    /// WebSocketFrameHarness uses it too.
    /// </summary>
    internal static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }
}
