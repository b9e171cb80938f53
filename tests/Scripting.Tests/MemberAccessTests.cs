/*
 * Checks which members scripts can read, write and call, and the exact error for everything else.
 * Most tests run over the shared registry, where host exposes types, nested names and the private
 * view given by host.private. The last two theories build a registry in which Widget's public
 * members are methods only, and run each case with the native flag on and off, expecting the same
 * outcome.
 */
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class MemberAccessTests
{
    [Fact]
    public void FieldsAndPropertiesReadAndWriteAsPlainFields()
    {
        using var f = new ScriptFixture();
        f.Env.DoString("w = host.Widget.new('a'); w.title = 'b'; w.count = w.count + 2; w.mode = host.Mode.Running");
        var w = (Widget)f.Env.GetGlobal("w")!;
        Assert.Equal(("b", 2, Mode.Running), (w.title, w.count, w.mode));
        // Enum values appear in scripts as integers, and Running is 2.
        Assert.Equal(2L, f.Eval("w.mode"));
        Assert.Equal("untitled", f.Eval("host.Widget.new().title"));
    }

    [Fact]
    public void ClassLevelMembersLiveOnTheTypeTable()
    {
        using var f = new ScriptFixture();
        // Sets a known start in this test's async flow. The script runs synchronously in the same
        // flow, so its increments and its later write of 10 are visible here.
        Widget.Created = 0;
        f.Env.DoString("host.Widget.Create('x'); host.Widget.Create('y')");
        Assert.Equal(2L, f.Eval("host.Widget.Created"));
        f.Env.DoString("host.Widget.Created = 10");
        Assert.Equal(10, Widget.Created);
        Assert.Equal("1.0", f.Eval("host.Widget.Version"));
        Assert.Equal(99L, f.Eval("host.Widget.MaxCount"));
        // Instance methods also sit on the type table, where self is passed explicitly.
        Assert.Equal("x:0", f.Eval("host.Widget.Describe(host.Widget.new('x'))"));
    }

    /// <summary>
    /// Writing to a registered but fixed member says "read-only", while an unknown name is an error
    /// on reading as well as writing, so a misspelling such as titel does not quietly give nil. The
    /// last case differs: an unset delegate reads as nil, and Lua itself raises the error.
    /// </summary>
    [Theory]
    [InlineData("host.Widget.new('a').Id = 1", "'Widget.Id' is read-only")]
    [InlineData("host.Widget.Version = '2'", "'Widget.Version' is read-only")]
    [InlineData("host.Widget.MaxCount = 1", "'Widget.MaxCount' is read-only")]
    [InlineData("host.Widget.Create = print", "'Widget.Create' is read-only")]
    [InlineData("host.Widget.new('a').Describe = print", "'Widget.Describe' is read-only")]
    [InlineData("host.Mode.Done = 1", "'Mode.Done' is read-only")]
    [InlineData("return host.Widget.new('a').titel", "'Widget' has no member 'titel'")]
    [InlineData("host.Widget.new('a').titel = 'x'", "'Widget' has no member 'titel'")]
    [InlineData("return host.Widget.Nope", "'Widget' has no member 'Nope'")]
    [InlineData("return host.Nope", "host has no type 'Nope'")]
    [InlineData("return host.AssetBundles.Nope", "'AssetBundles' has no member 'Nope'")]
    [InlineData("host.Widget = 1", "host is read-only")]
    [InlineData("return host.Util.stored.x", "attempt to index a nil value")]
    public void OnlyRegisteredMembersExistAndReadOnlyOnesRefuseWrites(string chunk, string expected)
    {
        using var f = new ScriptFixture();
        Assert.Contains(expected, f.ErrorOf(chunk));
    }

    [Fact]
    public void NestedAndNamespacedTypesAreReachedByTheirFullNames()
    {
        using var f = new ScriptFixture();
        Assert.Equal("host.Widget.OnChanged", f.Eval("tostring(host.Widget.OnChanged)"));
        Assert.Equal(true, f.Eval("host.AssetBundles.Loader.MapAssetPath ~= nil"));
        Assert.Equal("host.AssetBundles", f.Eval("tostring(host.AssetBundles)"));
    }

    [Fact]
    public void NothingUnregisteredIsReachable()
    {
        using var f = new ScriptFixture();
        // A missing global is plain nil, whereas an unknown name under host raises an error, so
        // the two kinds are asserted differently.
        Assert.Null(f.Eval("import"));
        Assert.Null(f.Eval("luanet"));
        Assert.Contains("host has no type 'System'", f.ErrorOf("return host.System"));
        Assert.Contains("host has no type 'Hidden'", f.ErrorOf("return host.Hidden"));
        // Without a metatable the result would be nil; false comes from a __metatable field, which
        // keeps scripts from getting the real one.
        Assert.Equal(false, f.Eval("getmetatable(host.Widget.new('a'))"));
        Assert.Equal(false, f.Eval("getmetatable(host)"));
    }

    [Fact]
    public void PrivateMembersAreReachableOnlyThroughTheAccessor()
    {
        using var f = new ScriptFixture();
        Assert.Contains("has no member 'Secret'", f.ErrorOf("return host.Widget.new('a'):Secret()"));
        Assert.Contains("has no member 'SecretLabel'", f.ErrorOf("return host.Widget.SecretLabel()"));
        Assert.Contains("has no member '_secret'", f.ErrorOf("return host.Widget.new('a')._secret"));
        f.Env.DoString("w = host.Widget.new('a'); pw = host.private(w)");
        // Secret doubles the field, so the initial 7 gives 14, and writing 10 through the view
        // gives 20.
        Assert.Equal(14L, f.Eval("pw:Secret()"));
        f.Env.DoString("pw._secret = 10");
        Assert.Equal(20L, f.Eval("pw:Secret()"));
        // The private view still offers the public members.
        Assert.Equal("a:0", f.Eval("pw:Describe()"));
        // Asking twice for the view of one object gives the same Lua value, so views can be
        // compared and used as table keys.
        Assert.Equal(true, f.Eval("rawequal(pw, host.private(w))"));
        // Given a type instead of an object, host.private opens the static private members.
        Assert.Equal("hidden", f.Eval("host.private(host.Widget).SecretLabel()"));
        f.Env.DoString("host.private(host.Widget).s_secretLabel = 'changed'");
        Assert.Equal("changed", f.Eval("host.private(host.Widget).SecretLabel()"));
        Assert.Equal(true, f.Eval("rawequal(host.private(w).parent, w.parent)"));
        Assert.Contains("'Hidden' has no private members", f.ErrorOf("return host.private(host.Util.MakeHidden())"));
        Assert.Contains("host.private expects a registered host type or a host object", f.ErrorOf("return host.private({})"));
        // The label is a static field that outlives this environment, so it is put back for other
        // tests.
        f.Env.DoString("host.private(host.Widget).s_secretLabel = 'hidden'");
    }

    /// <summary>Public members are methods only, so objects index a plain method table; the private view adds a field.</summary>
    private static LuaRegistry MethodOnlyRegistry()
    {
        var r = new LuaRegistry();
        r.Type<Widget>().Constructor().Method("Describe", "Rename").Private(p => p.Method("Secret").Field("_secret"));
        return r;
    }

    /// <summary>
    /// The rawequal case requires that a public method be the very same function in the public and
    /// the private view.
    /// </summary>
    [Theory]
    [InlineData("return w:Describe()", "a:0")]
    [InlineData("w:Rename('b') return w.Describe(w)", "b:0")]
    [InlineData("return host.private(w):Secret()", 14L)]
    [InlineData("return host.private(w)._secret", 7L)]
    [InlineData("return rawequal(w.Describe, host.private(w).Describe)", true)]
    public void MethodOnlyTypesCallTheirMembersAsBefore(string chunk, object expected)
    {
        // Both settings of the flag must give equal results, so a change to one path has to be
        // matched in the other.
        foreach (bool native in new[] { true, false })
        {
            using var env = new LuaEnv(MethodOnlyRegistry(), _ => { }, native);
            env.DoString("w = host.Widget.new('a')");
            Assert.Equal(expected, env.DoString(chunk)[0]);
        }
    }

    /// <summary>
    /// The key need not be a string: w[1] is refused too, with the number written into the message
    /// as '1'.
    /// </summary>
    [Theory]
    [InlineData("return w:Nope()", "'Widget' has no member 'Nope'")]
    [InlineData("return w.Nope", "'Widget' has no member 'Nope'")]
    [InlineData("return w[1]", "'Widget' has no member '1'")]
    [InlineData("return w:Secret()", "'Widget' has no member 'Secret'")]
    [InlineData("return w._secret", "'Widget' has no member '_secret'")]
    [InlineData("w.Describe = print", "'Widget.Describe' is read-only")]
    [InlineData("w.Nope = 1", "'Widget' has no member 'Nope'")]
    [InlineData("return host.private(w).Nope", "'Widget' has no member 'Nope'")]
    public void MethodOnlyTypesRefuseUnknownMembersAtTheScriptLine(string chunk, string expected)
    {
        foreach (bool native in new[] { true, false })
        {
            using var env = new LuaEnv(MethodOnlyRegistry(), _ => { }, native);
            env.DoString("w = host.Widget.new('a')");
            var e = Assert.Throws<LuaScriptException>(() => env.DoString("local x = 1\n" + chunk));
            Assert.StartsWith("chunk:2: " + expected, e.Message);
        }
    }
}
