using System.Numerics;

namespace GameShell.Scripting.Tests;

public static class SmokeCalc
{
    public static int Add(int a, int b) => a + b;
}

public class SmokeTests
{
    [Fact]
    public void StaticCallWorks()
    {
        var r = new LuaRegistry();
        r.Type(typeof(SmokeCalc), "Calc").Static("Add");
        using var env = new LuaEnv(r);
        var v = env.DoString("return host.Calc.Add(2, 3), math.type(host.Calc.Add(2, 3))"); Assert.Equal("x", v[0]!.GetType() + " " + v[1]);
    }
}
