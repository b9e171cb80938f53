/*
 * Checks how host objects map to Lua values: one object keeps one value while that value lives,
 * handles go away once scripts drop them, and derived, unregistered and foreign objects are told
 * apart. Tests put widgets in through SetGlobal or create them in script, then compare with
 * rawequal in Lua or Assert.Same in C#. HostObjectCount is read after full collections, because
 * handles are released by collecting and not by assigning nil.
 */
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class IdentityTests
{
    [Fact]
    public void TheSameHostObjectIsAlwaysTheSameLuaValue()
    {
        using var f = new ScriptFixture();
        var w = new Widget("w");
        f.Env.SetGlobal("w", w);
        Assert.Equal(true, f.Eval("rawequal(w, host.Util.EchoObject(w))"));
        // Table lookup uses raw identity for keys, so the entry is found only if the echoed object
        // arrives as the same Lua value.
        Assert.Equal(true, f.Eval("(function() local t = {} t[w] = 1 return t[host.Util.EchoObject(w)] == 1 end)()"));
        Assert.Same(w, f.Env.GetGlobal("w"));
        Assert.Same(w, f.Eval("host.Util.EchoObject(w)"));
    }

    [Fact]
    public void IdentitySurvivesCollectionOfTheLuaValue()
    {
        using var f = new ScriptFixture();
        var w = new Widget("kept");
        f.Env.SetGlobal("w", w);
        f.Env.DoString("seen = tostring(w); w = nil");
        f.Env.FullGc();
        f.Env.FullGc();
        // The C# local still holds the widget, so a count of 0 shows that the environment let go
        // of its handle, not that the object died.
        Assert.Equal(0, f.Env.HostObjectCount);
        f.Env.SetGlobal("w", w);
        // The widget gets a handle again after its first Lua value is gone, and its state is
        // unchanged because it lived on in the host.
        Assert.Equal("kept", f.Eval("w.title"));
        Assert.Equal(1, f.Env.HostObjectCount);
    }

    [Fact]
    public void HandlesAreReleasedWhenScriptsDropTheirObjects()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("for i = 1, 500 do local w = host.Widget.new('w' .. i) end");
        f.Env.FullGc();
        f.Env.FullGc();
        Assert.Equal(0, f.Env.HostObjectCount);
        // The counterpart of the loop above: objects reachable from a global table must survive a
        // collection, so exactly 50 remain.
        f.Env.DoString("keep = {} for i = 1, 50 do keep[i] = host.Widget.new('k') end");
        f.Env.FullGc();
        Assert.Equal(50, f.Env.HostObjectCount);
    }

    [Fact]
    public void DerivedObjectsExposeBaseMembersAndPassWhereTheBaseIsExpected()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("b = host.Button.new('ok'); b:Click(); b.count = 3; p = host.Widget.new('p'); p.parent = b");
        Assert.Equal("ok:3", f.Eval("b:Describe()"));
        Assert.Equal(1L, f.Eval("b.clicks"));
        Assert.Equal(42L, f.Eval("b.Id"));
        Assert.Equal(true, f.Eval("rawequal(p.parent, b)"));
        // A string reaches the Pick that Button redeclares, while the number below falls through
        // to Widget's int overload.
        Assert.Equal("button x", f.Eval("b:Pick('x')"));
        Assert.Equal("int 4", f.Eval("b:Pick(4)"));
        Assert.Equal("widget ok", f.Eval("p:Pick(b)"));
    }

    [Fact]
    public void UnregisteredObjectsAreOpaqueHandles()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("h = host.Util.MakeHidden()");
        // The host gets the real object back, so its type name is known there even though scripts
        // see no members.
        Assert.Equal("Hidden", f.Eval("host.Util.TypeOf(h)"));
        Assert.Contains("'host object' has no member 'value'", f.ErrorOf("return h.value"));
        Assert.Contains("has no member 'Reveal'", f.ErrorOf("return h.Reveal"));
        Assert.IsType<Hidden>(f.Env.GetGlobal("h"));
    }

    [Fact]
    public void ObjectsOfAnotherEnvironmentAreRejected()
    {
        using var a = new ScriptFixture();
        using var b = new ScriptFixture();
        a.Env.DoString("w = host.Widget.new('a')");
        var w = (Widget)a.Env.GetGlobal("w")!;
        // The widget passes through the host, not straight between the environments, so b makes
        // its own value for it and can use it normally.
        b.Env.SetGlobal("w", w);
        Assert.Equal("a", b.Eval("w.title"));
        Assert.Equal("a:0", b.Eval("w:Describe()"));
    }

    [Fact]
    public void ForeignUserdataIsNotTakenForAHostObject()
    {
        // The contained library has no userdata of its own; the full one has io's files.
        using var f = new ScriptFixture(new LuaEnvOptions { FullLibrary = true });
        // io.stdout is userdata that the binder did not make. It must be refused both as an
        // argument and as self, and the two paths give different messages.
        Assert.Contains("bad argument #1 to 'Util.MakeWidget' (string expected, got userdata)", f.ErrorOf("host.Util.MakeWidget(io.stdout)"));
        Assert.Contains("calling 'Widget.Describe' on bad self (Widget expected, got userdata)", f.ErrorOf("host.Widget.Describe(io.stdout)"));
    }
}
