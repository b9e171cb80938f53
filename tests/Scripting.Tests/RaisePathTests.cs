using System.Runtime.InteropServices;
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

/// <summary>Errors leave the host either through the native raise stub or through Lua-side wrappers; scripts must not see a difference.</summary>
public class RaisePathTests
{
    // No tail calls here: a wrapper called in tail position loses its caller's line, a native entry keeps it.
    public static TheoryData<string> Chunks => new()
    {
        "host.Util.Fail('boom')",
        "local ok, e = pcall(host.Util.Fail, 'in pcall') error(e, 0)",
        "host.Util.EchoInt('x')",
        "\nlocal w = host.Widget.new('a')\nw:Pick(true)",
        "host.Widget.new('a').Id = 1",
        "return host.Widget.new('a').titel",
        "host.Widget.new('a').titel = 1",
        "host.Widget.new('a').count = 'many'",
        "host.Widget.new('a').Describe = print",
        "return host.Widget.Nope",
        "host.Widget.Version = '2'",
        "host.Widget.Create = print",
        "host.Widget.MaxCount = 1",
        "host.Widget.Created = 'x'",
        "return host.Rgba.new(1, 2, 3).nope",
        "return host.AssetBundles.Nope",
        "local p = host.private(host.Util.MakeHidden())",
        "local s = host.Widget.Describe(io.stdout)",
        "return host.Util.MakeHidden().value",
        "local m = require('nothing.at.all')",
        "host.Util.Drive(42)",
    };

    [Theory]
    [MemberData(nameof(Chunks))]
    public void BothRaisePathsGiveTheSameErrors(string chunk)
    {
        string Run(bool native)
        {
            using var env = new LuaEnv(TestRegistry.Create(), _ => { }, native);
            Assert.Equal(native && RaiseStubs(), env.NativeRaise);
            var e = Assert.Throws<LuaScriptException>(() => env.DoString(chunk));
            // Host stack traces differ between the two paths below the host member; compare the script-facing line.
            return e.Message.Split('\n')[0];
        }
        Assert.Equal(Run(native: false), Run(native: true));
    }

    [Fact]
    public void NativeRaisingIsUsedOnX64()
    {
        using var env = new LuaEnv(TestRegistry.Create());
        Assert.Equal(RaiseStubs(), env.NativeRaise);
    }

    [Fact]
    public void TheWrapperPathPassesTheMemberBehaviourToo()
    {
        using var env = new LuaEnv(TestRegistry.Create(), _ => { }, nativeRaise: false);
        env.DoString("w = host.Widget.new('a'); w.count = 4; host.Widget.Created = 3; pw = host.private(w)");
        Assert.Equal(new object?[] { "a:4", 3L, 14L, true, "int 2", 5L },
            env.DoString("return w:Describe(), host.Widget.Created, pw:Secret(), host.AssetBundles.Loader.MapAssetPath('A/b'), w:Pick(2), host.Util.Apply(function(x) return x + 1 end, 4)"));
    }

    private static bool RaiseStubs() =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 && (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        && Environment.GetEnvironmentVariable("GAMESHELL_LUA_WRAPPER_RAISE") != "1";
}
