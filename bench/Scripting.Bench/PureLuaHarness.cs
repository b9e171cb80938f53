/*
 * Compares one arithmetic loop in two places: a standalone lua5.4 process and a Lua environment
 * inside this process. Run writes the script to a temporary file that both sides load, then
 * alternates them round by round so that drift in machine speed touches both. It prints the two
 * medians and their ratio, where above 1 means the host is slower.
 */
using System.Diagnostics;
using System.Globalization;

namespace GameShell.Scripting.Bench;

/// <summary>
/// Runs the same pure-Lua loop file with the standalone <c>lua5.4</c> interpreter and inside the host,
/// alternating, and prints the median times and their ratio.
/// </summary>
internal static class PureLuaHarness
{
    /// <summary>
    /// Loading the file runs the loop once on either side. Without a host global it prints seconds
    /// and the checksum; the returned function is what the host calls again for its timed rounds.
    /// The modulo keeps s below 1000003.
    /// </summary>
    private const string LoopFile = """
        local function loop(n)
          local s = 0
          for i = 1, n do
            s = (s + i * 3) % 1000003
          end
          return s
        end
        local t0 = os.clock()
        local s = loop(10000000)
        local t = os.clock() - t0
        if host == nil then print(string.format("%.6f %d", t, s)) end
        return loop
        """;

    public static int Run(int rounds)
    {
        var path = Path.Combine(Path.GetTempPath(), "gameshell-bench-loop.lua");
        File.WriteAllText(path, LoopFile);
        var standalone = new List<double>();
        var hosted = new List<double>();
        using var env = new LuaEnv(new LuaRegistry());
        var loop = (LuaFunction)env.DoString(File.ReadAllText(path), "loop.lua")[0]!;
        for (int r = 0; r < rounds; r++)
        {
            standalone.Add(RunStandalone(path));
            var sw = Stopwatch.StartNew();
            // The count must match the one in the script, or the ratio compares unequal work.
            loop.Call(10_000_000);
            hosted.Add(sw.Elapsed.TotalSeconds);
        }
        double s = Median(standalone), h = Median(hosted);
        Console.WriteLine();
        Console.WriteLine("Pure Lua, 10M-iteration arithmetic loop (median of {0} runs each)", rounds);
        Console.WriteLine("  standalone lua5.4 : {0,8:F1} ms", s * 1000);
        Console.WriteLine("  inside the host   : {0,8:F1} ms", h * 1000);
        Console.WriteLine("  ratio host/lua5.4 : {0,8:F3}", h / s);
        Console.WriteLine();
        return 0;
    }

    private static double RunStandalone(string path)
    {
        var psi = new ProcessStartInfo("lua5.4", [path]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("lua5.4 did not start; install it with apt-get install -y lua5.4");
        // The script times itself with os.clock, so process start-up is not in the figure. Only
        // the first field, the seconds, is used.
        var line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("lua5.4 printed nothing");
        p.WaitForExit();
        return double.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> xs)
    {
        // Takes the middle element: index 4 of 9 values, 2 of 5. An even count gives the upper of
        // the two middle values, and an empty list throws.
        var sorted = xs.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
