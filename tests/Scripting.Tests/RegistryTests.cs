using System.Numerics;
using GameShell.Scripting.Tests.Fixtures;

namespace GameShell.Scripting.Tests;

public class RegistryTests
{
    [Fact]
    public void TheRegistryListsTypesMembersKindsAccessAndSignatures()
    {
        var r = TestRegistry.Create();
        var widget = r.Find(typeof(Widget))!;
        Assert.Equal(LuaTypeKind.Class, widget.Kind);
        Assert.Null(r.Find(typeof(Button))!.BaseType);
        using (new LuaEnv(r)) Assert.Same(widget, r.Find(typeof(Button))!.BaseType);
        var title = widget.FindMember("title")!;
        Assert.Equal((LuaMemberKind.Field, true, typeof(string)), (title.Kind, title.CanWrite, title.ValueType));
        Assert.False(widget.FindMember("Id")!.CanWrite);
        Assert.Equal(LuaMemberKind.StaticField, widget.FindMember("Created")!.Kind);
        Assert.Equal(99, widget.FindMember("MaxCount")!.ConstantValue);
        var pick = widget.FindMember("Pick")!;
        Assert.Equal(LuaMemberKind.Method, pick.Kind);
        Assert.Equal(5, pick.Overloads.Count);
        Assert.Contains(pick.Overloads, o => o.Parameters.Select(p => p.Type).SequenceEqual([typeof(int), typeof(int)]) && o.ReturnType == typeof(string));
        Assert.True(widget.FindMember("Greet")!.Overloads[0].Parameters[1].IsOptional);
        Assert.Equal(2, widget.FindMember("new")!.Overloads.Count);
        Assert.True(widget.FindMember("Secret", isPrivate: true)!.IsPrivate);
        Assert.Null(widget.FindMember("Secret"));
        Assert.Equal(LuaTypeKind.Delegate, r.Find("Widget.OnChanged")!.Kind);
        Assert.Equal(["r", "g", "b", "a"], r.Find("Rgba")!.ValueFields.Select(v => v.Name));
        Assert.Equal(1, r.Find("Rgba")!.ValueFields[3].ValueFieldDefault);
        Assert.True(r.Find(typeof(Loader))!.FindMember("MapAssetPath")!.Overloads[0].Parameters[1].IsOut);
        Assert.Equal("AssetBundles.Loader", r.Find(typeof(Loader))!.Name);
    }

    [Theory]
    [InlineData(typeof(Widget), "Widget")]
    [InlineData(typeof(Widget.OnChanged), "Widget.OnChanged")]
    [InlineData(typeof(Vector3), "Vector3")]
    [InlineData(typeof(Dictionary<string, int>), "Dictionary")]
    [InlineData(typeof(Xunit.Assert), "Xunit.Assert")]
    public void DefaultNamesDropOnlyTheHostAndRuntimeNamespaces(Type type, string expected) =>
        Assert.Equal(expected, LuaRegistry.DefaultName(type));

    private static readonly Type StructType = typeof(Rgba);
    private static readonly Type DelegateType = typeof(Action);

    // Names the generator can check (missing members, wrong access) fail the build instead: see the generator tests.
    public static TheoryData<Action<LuaRegistry>, string> BadRegistrations => new()
    {
        { r => r.Type<Widget>().Field("title").ReadOnly("title"), "Widget.title is registered twice" },
        { r => r.Type<Widget>().Static("new", () => 1), "Widget.new is the constructor" },
        { r => { r.Type<Widget>("A"); r.Type<Button>("A"); }, "Script name 'A' is taken" },
        { r => r.Value<Rgba>().ValueField("x y", "r"), "must be a Lua identifier" },
        { r => r.Type(StructType), "structs are registered with Value<T>" },
        { r => r.Type(DelegateType), "callback types are registered with Delegate<T>" },
        { r => r.Enum<Mode>().Method("HasFlag"), "Enum types take no instance members" },
    };

    [Theory]
    [MemberData(nameof(BadRegistrations))]
    public void BadRegistrationsFailWithAMessageNamingTheMember(Action<LuaRegistry> register, string expected)
    {
        var r = new LuaRegistry();
        var e = Assert.Throws<ArgumentException>(() => register(r));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void RegistrationEndsWhenAnEnvironmentUsesTheRegistry()
    {
        var r = TestRegistry.Create();
        using var env = new LuaEnv(r);
        Assert.True(r.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => r.Type<Hidden>());
        using var second = new LuaEnv(r);
        Assert.Equal(5L, second.DoString("return host.Util.add(2, 3)")[0]);
    }

    [Fact]
    public void TwoTypesClaimingTheSameScriptPathAreRejectedAtEnvironmentCreation()
    {
        var r = new LuaRegistry();
        r.Type<Widget>().Static("Create");
        r.Type<Hidden>("Widget.Create");
        var e = Assert.Throws<ArgumentException>(() => new LuaEnv(r));
        Assert.Contains("host name registered twice: Widget.Create", e.Message);
    }

    [Fact]
    public void ADeclarationTheGeneratorNeverSawFailsNamingTheMemberAndTheAnalyzer()
    {
        // Called through a method group, the declaration is not an invocation the generator can replace.
        Func<string[], LuaTypeBuilder> declare = new LuaRegistry().Type<Widget>().Method;
        var e = Assert.Throws<InvalidOperationException>(() => declare(["Describe"]));
        Assert.Contains("Widget.Describe", e.Message);
        Assert.Contains("GameShell.Scripting.Generators", e.Message);
    }

    [Fact]
    public void EveryRegisteredMemberHasItsEntryCompiledAtBuildTime() =>
        Assert.Empty(TestRegistry.Create().UnboundMembers());
}
