namespace GameShell.Scripting.Bench;

/// <summary>Host side of the binder benchmarks; the same members are exposed through NLua.</summary>
public static class BenchHost
{
    public static Counter counter { get; } = new();

    public static int Add(int a, int b) => a + b;

    public static System.Numerics.Vector3 MakeVector3(float x, float y, float z) => new(x, y, z);

    public static float SumVector3(System.Numerics.Vector3 v) => v.X + v.Y + v.Z;

    /// <summary>The numerics, these members as <c>host.Bench</c> and the counter's method and field.</summary>
    public static LuaRegistry Registry()
    {
        var registry = new LuaRegistry().AddNumerics();
        registry.Type(typeof(BenchHost), "Bench").Static("Add", "MakeVector3", "SumVector3").StaticReadOnly("counter");
        registry.Type<Counter>().Method("Inc").Field("Value");
        return registry;
    }
}
