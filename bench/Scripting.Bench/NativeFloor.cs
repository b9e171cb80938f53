using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace GameShell.Scripting.Bench;

/// <summary>
/// Native/floor.c, built with the machine's C compiler into a shared library over the liblua54 the binder loads and
/// loaded into this process: the same Lua operations driven from C with no managed code, the floor under the binder's
/// figures, measured beside them in the same run.
/// </summary>
internal sealed unsafe class NativeFloor
{
    private readonly IntPtr _state;
    private readonly delegate* unmanaged<IntPtr, int, int, double> _run;
    private readonly delegate* unmanaged<IntPtr, int, int, double> _heap;
    private readonly Dictionary<string, int> _cases = [];

    private NativeFloor(IntPtr library)
    {
        var count = (delegate* unmanaged<int>)NativeLibrary.GetExport(library, "floor_count");
        var name = (delegate* unmanaged<int, IntPtr>)NativeLibrary.GetExport(library, "floor_name");
        var open = (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)NativeLibrary.GetExport(library, "floor_open");
        _run = (delegate* unmanaged<IntPtr, int, int, double>)NativeLibrary.GetExport(library, "floor_run");
        _heap = (delegate* unmanaged<IntPtr, int, int, double>)NativeLibrary.GetExport(library, "floor_heap");
        for (int c = 0, n = count(); c < n; c++) _cases[Marshal.PtrToStringUTF8(name(c))!] = c;
        _state = open(&ManagedAdd, &ManagedNoop);
        if (_state == IntPtr.Zero) throw new InvalidOperationException("the C floor could not set up its Lua state");
    }

    public IEnumerable<string> Cases => _cases.Keys;

    /// <summary>
    /// The floor's static member written by hand as a managed entry point (no binder): upvalue, two integers, one
    /// result, through the binder's own P/Invokes (a wrong argument gives no result instead of an error). Between the C
    /// floor and the binder: what entering managed code costs by itself.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ManagedAdd(IntPtr L)
    {
        int ok;
        _ = Native.LuaApi.ToIntegerX(L, Native.LuaApi.UpvalueIndex(1), null);
        long a = Native.LuaApi.ToIntegerX(L, 1, &ok);
        if (ok == 0) return 0;
        long b = Native.LuaApi.ToIntegerX(L, 2, &ok);
        if (ok == 0) return 0;
        Native.LuaApi.PushInteger(L, a + b);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ManagedNoop(IntPtr L) => 0;

    /// <summary>Runs a case for n operations and returns its checksum; throws when the case raised.</summary>
    public double Run(string name, int n)
    {
        double s = _run(_state, _cases[name], n);
        if (double.IsNaN(s)) throw new InvalidOperationException($"C floor case {name} failed");
        return s;
    }

    /// <summary>Lua heap bytes one operation of the case allocates (collector stopped over n operations).</summary>
    public double HeapPerOp(string name, int n) => _heap(_state, _cases[name], n);

    /// <summary>Prints every floor case alone: the median over interleaved rounds. Returns 1 when the floor cannot be built.</summary>
    public static int Report(int rounds = 21, int ops = 200_000)
    {
        var floor = Load();
        if (floor is null) return 1;
        var ns = floor.Cases.ToDictionary(c => c, _ => new List<double>());
        for (int r = 0; r < rounds; r++)
        {
            foreach (var (name, list) in ns)
            {
                long t0 = Stopwatch.GetTimestamp();
                floor.Run(name, ops);
                list.Add(Stopwatch.GetElapsedTime(t0).TotalNanoseconds / ops);
            }
        }
        Console.WriteLine();
        Console.WriteLine($"The same liblua54 driven from C, no managed code (median of {rounds} rounds, ns per operation, loop included)");
        foreach (var (name, list) in ns)
            Line($"  {name,-20} {list.Order().ElementAt(list.Count / 2),7:F1}   Lua heap {floor.HeapPerOp(name, ops),6:F1} B/op");
        Console.WriteLine();
        return 0;
    }

    /// <summary>Builds and loads the floor, or says why it cannot here and returns null.</summary>
    public static NativeFloor? Load()
    {
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so");
        string source = Path.Combine(AppContext.BaseDirectory, "Native", "floor.c");
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !File.Exists(lib))
        {
            Console.WriteLine("C floor: measured only on Linux x86-64");
            return null;
        }
        // The binder's liblua54 first, so the floor's reference to it (by soname) resolves to the same copy.
        NativeLibrary.Load(lib);
        string dir = Directory.CreateTempSubdirectory("gameshell-floor-").FullName;
        try
        {
            string so = Path.Combine(dir, "libfloor.so");
            var (code, output) = Run("gcc", ["-O2", "-shared", "-fPIC", "-o", so, source, lib, "-Wl,-rpath," + Path.GetDirectoryName(lib)]);
            if (code != 0)
            {
                Console.WriteLine("C floor: gcc could not build Native/floor.c: " + output.Trim());
                return null;
            }
            return new NativeFloor(NativeLibrary.Load(so));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("C floor: no gcc on this machine");
            return null;
        }
        finally
        {
            // The loaded library stays mapped once its file is gone.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int Code, string Output) Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    private static void Line(FormattableString s) => Console.WriteLine(FormattableString.Invariant(s));
}
