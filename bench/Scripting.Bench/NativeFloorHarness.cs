/*
 * Compiles a C program into a temporary directory, runs it as a separate process and turns its
 * printed lines into a table of nanoseconds per operation. Measure does the building, running and
 * parsing, with the private Run starting both gcc and the built program. The public Run prints the
 * table through Print, and returns 1 when Measure gave null.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace GameShell.Scripting.Bench;

/// <summary>
/// Builds Native/floor.c with the machine's C compiler against the liblua54 the binder loads and runs it: the cost of
/// the same Lua operations driven from C with no managed code, the floor under the binder's figures on this machine.
/// </summary>
internal static class NativeFloorHarness
{
    /// <summary>Per-operation nanoseconds by name ("loop", "static", "callback"), or null when it cannot be built here.</summary>
    public static Dictionary<string, double>? Measure()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so");
        string source = Path.Combine(AppContext.BaseDirectory, "Native", "floor.c");
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !File.Exists(lib))
        {
            Console.WriteLine("C floor: measured only on Linux x86-64");
            return null;
        }
        string dir = Directory.CreateTempSubdirectory("gameshell-floor-").FullName;
        try
        {
            // The rpath option stores the library's directory in the executable, so the dynamic
            // loader finds liblua54 there at run time; linking against it alone would not tell the
            // loader where to look.
            string exe = Path.Combine(dir, "floor");
            var (code, output) = Run("gcc", ["-O2", "-o", exe, source, lib, "-Wl,-rpath," + Path.GetDirectoryName(lib)]);
            if (code != 0)
            {
                Console.WriteLine("C floor: gcc could not build Native/floor.c: " + output.Trim());
                return null;
            }
            (code, output) = Run(exe, []);
            if (code != 0) throw new InvalidOperationException("the C floor program failed: " + output);
            // Each non-empty line must be a name, one space and a number: "loop 1.5" becomes the
            // entry "loop" = 1.5. A repeated name throws in ToDictionary, and the invariant
            // culture keeps the point a decimal separator under any locale.
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split(' '))
                .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("C floor: no gcc on this machine");
            return null;
        }
        finally
        {
            // Runs on every way out of the try block. The program has ended by then, because Run
            // waits for exit.
            Directory.Delete(dir, recursive: true);
        }
    }

    public static int Run()
    {
        var floor = Measure();
        if (floor is null) return 1;
        Print(floor);
        return 0;
    }

    /// <summary>
    /// Needs the keys "loop", "static" and "callback"; a missing one throws KeyNotFoundException.
    /// </summary>
    public static void Print(Dictionary<string, double> floor)
    {
        Console.WriteLine();
        Console.WriteLine("The same liblua54 driven from C, no managed code (best of 7, ns per operation, loop included)");
        Console.WriteLine("  empty loop iteration                          : {0,6:F1}", floor["loop"]);
        Console.WriteLine("  Lua calls a C closure, two ints -> int        : {0,6:F1}", floor["static"]);
        Console.WriteLine("  C calls a Lua function (a + b) under lua_pcall : {0,6:F1}", floor["callback"]);
        Console.WriteLine();
    }

    private static (int Code, string Output) Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read here. Reading them one after
        // the other could hang once the child filled the unread pipe and blocked.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }
}
