/*
 * Compares the cost of crossing between C# and Lua through the binder and through NLua. Setup
 * gives each library its own Lua state and loads a script with the same function names, then keeps
 * handles to those functions so that lookup by name stays out of the timings. Each benchmark makes
 * one call that loops N times inside Lua, except the callback pair, which loops in C# and enters
 * Lua on each pass. Cleanup disposes both states.
 */
using BenchmarkDotNet.Attributes;

namespace GameShell.Scripting.Bench;

/// <summary>
/// The binder against NLua on the same calls. Each benchmark runs <see cref="N"/> operations inside one
/// Lua loop (or one C# loop, for host-to-Lua calls), so times are per operation, loop included.
/// </summary>
[MemoryDiagnoser]
public class BinderBenchmarks
{
    /// <summary>
    /// Serves both as the loop count and as OperationsPerInvoke, by which BenchmarkDotNet divides
    /// time and memory; a benchmark that looped a different number of times would report wrong
    /// figures.
    /// </summary>
    public const int N = 1000;

    /// <summary>
    /// Members are fetched into locals before each loop, so the loop times the call or field access
    /// and not the path through host. The counter is never reset by bench_method, so its result
    /// depends on earlier calls, unlike the sums the other functions return.
    /// </summary>
    private const string Scripts = """
        function bench_static(n)
          local add = host.Bench.Add
          local s = 0
          for i = 1, n do s = add(s, 1) end
          return s
        end
        function bench_method(n)
          local c = host.Bench.counter
          local s = 0
          for i = 1, n do s = c:Inc(1) end
          return s
        end
        function bench_field(n)
          local c = host.Bench.counter
          local s = 0
          for i = 1, n do c.Value = i; s = s + c.Value end
          return s
        end
        function bench_vector(n)
          local V = host.Vector3
          local s = 0
          for i = 1, n do local v = V.new(i, 2, 3); s = s + v.x + v.y + v.z end
          return s
        end
        function add_lua(a, b) return a + b end
        """;

    /// <summary>
    /// Has to do the same work per pass as the script above. Only access differs: globals instead
    /// of host members, Vector3 called as a function, and fields under their C# names X, Y and Z.
    /// </summary>
    private const string NLuaScripts = """
        function bench_static(n)
          local add = add
          local s = 0
          for i = 1, n do s = add(s, 1) end
          return s
        end
        function bench_method(n)
          local c = counter
          local s = 0
          for i = 1, n do s = c:Inc(1) end
          return s
        end
        function bench_field(n)
          local c = counter
          local s = 0
          for i = 1, n do c.Value = i; s = s + c.Value end
          return s
        end
        function bench_vector(n)
          local V = Vector3
          local s = 0
          for i = 1, n do local v = V(i, 2, 3); s = s + v.X + v.Y + v.Z end
          return s
        end
        function add_lua(a, b) return a + b end
        """;

    private LuaEnv _env = null!;
    /// <summary>
    /// Typed delegates return an int directly, while the NLua handles below return an object array
    /// whose first element is the result.
    /// </summary>
    private Func<int, int> _static = null!, _method = null!, _field = null!, _vector = null!;
    private Func<int, int, int> _addLua = null!;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nStatic = null!, _nMethod = null!, _nField = null!, _nVector = null!, _nAddLua = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Only what the scripts touch is registered; host.Vector3 comes from AddNumerics.
        var registry = new LuaRegistry().AddNumerics();
        registry.Type(typeof(BenchHost), "Bench").Static("Add").StaticReadOnly("counter");
        registry.Type<Counter>().Method("Inc").Field("Value");
        _env = new LuaEnv(registry);
        _env.DoString(Scripts, "bench");
        _static = _env.GetFunction<Func<int, int>>("bench_static")!;
        _method = _env.GetFunction<Func<int, int>>("bench_method")!;
        _field = _env.GetFunction<Func<int, int>>("bench_field")!;
        _vector = _env.GetFunction<Func<int, int>>("bench_vector")!;
        _addLua = _env.GetFunction<Func<int, int, int>>("add_lua")!;

        _nlua = new NLua.Lua();
        _nlua.LoadCLRPackage();
        _nlua.RegisterFunction("add", typeof(BenchHost).GetMethod(nameof(BenchHost.Add)));
        // A separate instance from BenchHost.counter, so the two sides don't disturb each other's
        // value.
        _nlua["counter"] = new Counter();
        // NLua has no constructor syntax for a struct that works in-process here; a registered factory does the same work.
        _nlua.RegisterFunction("Vector3", typeof(BenchHost).GetMethod(nameof(BenchHost.MakeVector3)));
        _nlua.DoString(NLuaScripts);
        _nStatic = _nlua.GetFunction("bench_static");
        _nMethod = _nlua.GetFunction("bench_method");
        _nField = _nlua.GetFunction("bench_field");
        _nVector = _nlua.GetFunction("bench_vector");
        _nAddLua = _nlua.GetFunction("add_lua");
        // Guards against timing scripts that do different work: ten additions of 1 must give 10 on
        // both sides. NLua hands back a boxed Lua integer, which unboxes only as long.
        if (_static(10) != 10 || (long)_nStatic.Call(10)[0] != 10) throw new InvalidOperationException("benchmark scripts disagree");
        // For n = 2 the sums are 1 + 2 + 3 and 2 + 2 + 3, so both sides must give 13. The
        // components are floats, so NLua's result is unboxed as double before it is narrowed.
        if (_vector(2) != (int)(double)_nVector.Call(2)[0]) throw new InvalidOperationException("vector scripts disagree");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _nlua.Dispose();
    }

    /// <summary>
    /// The result is returned so that BenchmarkDotNet consumes it and the work can't be optimised
    /// away; the same goes for the benchmarks below.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static")]
    public int StaticCall_Binder() => _static(N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static")]
    public object StaticCall_NLua() => _nStatic.Call(N)[0];

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("method")]
    public int InstanceMethod_Binder() => _method(N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("method")]
    public object InstanceMethod_NLua() => _nMethod.Call(N)[0];

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("field")]
    public int FieldSetGet_Binder() => _field(N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("field")]
    public object FieldSetGet_NLua() => _nField.Call(N)[0];

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("vector")]
    public int VectorCreateRead_Binder() => _vector(N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("vector")]
    public object VectorCreateRead_NLua() => _nVector.Call(N)[0];

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("callback")]
    public int HostCallsLua_Binder()
    {
        int s = 0;
        // A local copy avoids reading the field again on each pass, as in the NLua version below.
        var f = _addLua;
        for (int i = 0; i < N; i++) s = f(s, 1);
        return s;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("callback")]
    public long HostCallsLua_NLua()
    {
        long s = 0;
        var f = _nAddLua;
        // Each pass boxes both arguments into a new array and unboxes the result, so that cost is
        // part of NLua's time and allocation. The sum stays a Lua integer, which the cast to long
        // relies on.
        for (int i = 0; i < N; i++) s = (long)f.Call(s, 1)[0];
        return s;
    }
}
