using BenchmarkDotNet.Attributes;
using GameShell.Engine.Core;
using GameShell.Scripting;

namespace GameShell.Shell.Bench.Ui;

/// <summary>
/// <c>Tools.findObj</c> over 10,000 objects for the last one, named in capitals, against a plain loop that compares
/// the names as they are (case-sensitive, the floor of any search); and the same from a script, through the binder,
/// against a Lua loop over the same table.
/// </summary>
[MemoryDiagnoser]
public class FindObjBenchmark
{
    public const int Objects = 10_000;
    private World _world = null!;
    private SceneObject[] _objects = null!;
    private LuaEnv _env = null!;
    private LuaFunction _luaFindObj = null!;
    private LuaFunction _luaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new ManualClock(1.0 / 60));
        _objects = Enumerable.Range(0, Objects).Select(i => new SceneObject("item_" + i, world: _world)).ToArray();
        _env = new LuaEnv(ShellScriptRegistry.Shared);
        _env.SetGlobal("objs", _objects);
        _env.DoString("""
            function viaTools() return host.Tools.findObj("ITEM_9999", objs) end
            function luaLoop()
              local name = string.upper("item_9999")
              for i = 1, #objs do
                local o = objs[i]
                if string.upper(o.Name) == name then return o end
              end
            end
            """);
        _luaFindObj = (LuaFunction)_env.GetGlobal("viaTools")!;
        _luaLoop = (LuaFunction)_env.GetGlobal("luaLoop")!;
        if (Tools.findObj("ITEM_9999", _objects) != _objects[^1] || PlainLoop() != _objects[^1] || ScriptFindObj() != _objects[^1] || ScriptLoop() != _objects[^1]) throw new InvalidOperationException("the searches disagree");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _env.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain loop, exact names")]
    public SceneObject? PlainLoop()
    {
        var objs = _objects;
        for (int i = 0; i < objs.Length; i++)
            if (objs[i].Name == "item_9999") return objs[i];
        return null;
    }

    [Benchmark(Description = "Tools.findObj, any case")]
    public SceneObject? FindObj() => Tools.findObj("ITEM_9999", _objects);

    [Benchmark(Description = "script: host.Tools.findObj")]
    public object? ScriptFindObj() => _luaFindObj.Call()[0];

    [Benchmark(Description = "script: Lua loop over the table")]
    public object? ScriptLoop() => _luaLoop.Call()[0];
}
