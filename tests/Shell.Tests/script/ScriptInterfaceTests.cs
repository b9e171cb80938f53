/*
 * Checks the script registry against the tables in ScriptInterface and against the host assembly
 * by reflection. The listing test runs once per key of Classes and compares sorted "section:
 * member" strings, so a member that is missing, surplus or in the wrong section fails it. Private
 * members are left out there and pinned by a test of their own, and callback types are looked up
 * by their dotted names. Section translates registry member kinds into the words of the listings.
 */
using System.Reflection;
using GameShell.Scripting;

namespace GameShell.Tests.script;

public sealed class ScriptInterfaceTests
{
    private static readonly LuaRegistry Registry = ShellScriptRegistry.Create();
    private static readonly Assembly Host = typeof(LuaMgr).Assembly;

    public static TheoryData<string> ListedClasses => new(ScriptInterface.Classes.Keys);

    [Theory]
    [MemberData(nameof(ListedClasses))]
    public void EveryListedClassOfTheHostIsRegisteredWithExactlyItsMembers(string className)
    {
        if (ScriptInterface.NotYetInTheHost.Contains(className))
        {
            // A class on this list must be missing from both the assembly and the registry, so
            // adding it to either one fails the test until its name comes off the list.
            Assert.Null(Host.GetType(className));
            Assert.Null(Registry.Find(className));
            return;
        }
        var type = Host.GetType(className);
        Assert.NotNull(type);
        var info = Registry.Find(className);
        Assert.NotNull(info);
        Assert.Same(type, info.ClrType);

        var notYet = ScriptInterface.NotYetOnTheHost.GetValueOrDefault(className, []);
        foreach (string member in notYet)
            Assert.True(type.GetMember(member, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy).Length == 0,
                $"{className}.{member} exists now: register it and take it off the not-yet list");

        // Additions count exactly like listed members, and the not-yet filter applies to both.
        // Ordinal sorting on both sides makes the comparison independent of registration order but
        // still sensitive to duplicates.
        var expected = ScriptInterface.Parse(ScriptInterface.Classes[className])
            .Concat(ScriptInterface.Parse(ScriptInterface.Additions.GetValueOrDefault(className, "")))
            .Where(m => !notYet.Contains(m.Member))
            .Select(m => $"{m.Section}: {m.Member}")
            .Order(StringComparer.Ordinal);
        var registered = info.Members.Where(m => !m.IsPrivate).Select(m => $"{Section(m)}: {m.Name}").Order(StringComparer.Ordinal);
        Assert.Equal(expected, registered);
    }

    [Fact]
    public void TheBridgeSlotsAreTheOnlyPrivateMembersAndScriptsMayAssignThem()
    {
        // Searches all registered types, so a private member on any class other than UIMgrBridge
        // fails the test. The "r/w" in the expected text is what proves that scripts may assign
        // the slots.
        var privates = Registry.Types.SelectMany(t => t.Members.Where(m => m.IsPrivate).Select(m => $"{t.Name}.{Section(m)}: {m.Name}")).Order(StringComparer.Ordinal);
        string[] slots = ["actionAwake", "actionPanelStart", "actionPanelEnable", "actionPanelDisable", "actionPanelDestroy"];
        Assert.Equal(slots.Select(s => "UIMgrBridge.r/w: " + s).Order(StringComparer.Ordinal), privates);
    }

    [Theory]
    [InlineData("LuaMgr.LuaMainUpdate")]
    [InlineData("UIMgrBridge.CSUIAwake")]
    [InlineData("UIMgrBridge.CSUIPanelStart")]
    [InlineData("UIMgrBridge.CSUIPanelEnable")]
    [InlineData("UIMgrBridge.CSUIPanelDisable")]
    [InlineData("UIMgrBridge.CSUIPanelDestroy")]
    [InlineData("MyLuaObject.ObjEnable")]
    [InlineData("MyLuaObject.ObjDisable")]
    [InlineData("MyLuaObject.ObjDestroy")]
    [InlineData("MyLuaObject.ObjStart")]
    [InlineData("MyLuaObject.ClickEvent")]
    [InlineData("MyEventListener.OnDragDel")]
    [InlineData("MyEventListener.OnBeginDragDel")]
    [InlineData("MyEventListener.OnEndDragDel")]
    [InlineData("MyEventListener.OnPointEvent")]
    [InlineData("MyEventListener.OnCollisionEnter2DDel")]
    [InlineData("MyEventListener.OnCollisionStay2DDel")]
    [InlineData("MyEventListener.OnCollisionExit2DDel")]
    [InlineData("MyEventListener.OnTriggerEnter2DDel")]
    [InlineData("MyEventListener.OnTriggerStayDel")]
    [InlineData("MyEventListener.OnTriggerExit2DDel")]
    [InlineData("Tools.OnDropDownValueChange")]
    [InlineData("Tools.OnToggleValueChange")]
    public void CallbackTypesAreRegisteredUnderTheirDeclaringClass(string name)
    {
        var info = Registry.Find(name);
        Assert.NotNull(info);
        Assert.Equal(LuaTypeKind.Delegate, info.Kind);
    }

    /// <summary>
    /// Static and instance fields share a section, so the listings do not tell them apart; only
    /// CanWrite decides between "r/w" and "r/o". A kind without a case shows up under its enum
    /// name.
    /// </summary>
    private static string Section(LuaMemberInfo m) => m.Kind switch
    {
        LuaMemberKind.Method => "ops",
        LuaMemberKind.StaticMethod => "class ops",
        LuaMemberKind.Constant => "constants",
        LuaMemberKind.Field or LuaMemberKind.StaticField => m.CanWrite ? "r/w" : "r/o",
        _ => m.Kind.ToString(),
    };
}
