/*
 * Drives the script-facing API by running Lua chunks against real host objects and checking the
 * outcome on both sides. Each test opens a LuaHost, passes objects in with SetGlobal or lets the
 * chunk create or fetch them, then reads Lua globals through Eval and the objects' own properties
 * in C#. Results must be left in globals, because each Run or Eval is a separate chunk and its
 * locals end with it. Errors a script call should receive are caught through ErrorOf, while those
 * the host absorbs are looked for in host.Errors.
 */
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Templates;
using GameShell.Engine.UI;
using GameShell.Scripting;

namespace GameShell.Tests.script;

/// <summary>What the game scripts see of the host through the shell's registry.</summary>
public sealed class ScriptApiTests
{
    /// <summary>
    /// Run throws where SafeDoString would log, so the message of a failing chunk can be read here.
    /// Assert.Throws fails the test if the chunk succeeds or throws another type.
    /// </summary>
    private static string ErrorOf(LuaHost host, string chunk) =>
        Assert.Throws<LuaScriptException>(() => host.Run(chunk)).Message;

    [Fact]
    public void ScriptsReadTheManagerConstantsAndCannotAssignTheBundleName()
    {
        using var host = new LuaHost(loadScripts: false);
        Assert.Equal("Lua", host.Eval("host.LuaMgr.luaAssetbundleAssetName"));
        Assert.Equal("LuaScripts", host.Eval("host.LuaMgr.luaScriptsFolder"));
        Assert.Equal("lua.assetbundle", host.Eval("host.LuaMgr.Instance.AssetbundleName"));
        Assert.Contains("'LuaMgr.AssetbundleName' is read-only", ErrorOf(host, "host.LuaMgr.Instance.AssetbundleName = 'x'"), StringComparison.Ordinal);
        // Reading a member that is not registered raises an error and does not yield nil, so a
        // misspelt name in a script shows up at once.
        Assert.Contains("has no member 'gameMainScriptName'", ErrorOf(host, "return host.LuaMgr.gameMainScriptName"), StringComparison.Ordinal);
        // Calling OnCreate again from a script must leave the singleton and its bundle name as
        // they were.
        host.Run("host.LuaMgr.Instance:OnCreate()");
        Assert.Same(host.Mgr, LuaMgr.Instance);
        Assert.Equal("lua.assetbundle", host.Mgr.AssetbundleName);
    }

    [Fact]
    public void AScriptRunsStringsAndLoadsModulesThroughTheManager()
    {
        using var host = new LuaHost();
        // The last chunk fails inside SafeDoString, which logs the error, so Run itself does not
        // throw.
        host.Run("""
            local m = host.LuaMgr.Instance
            m:SafeDoString("viaManager = 1 + 1")
            m:LoadScript("a.b.c")
            m:SafeDoString("error('logged, not raised')")
            """);
        Assert.Equal(2L, host.Eval("viaManager"));
        Assert.Equal("module a.b.c", host.Eval("package.loaded['a.b.c']"));
        Assert.Contains(host.Errors, e => e.Contains("logged, not raised", StringComparison.Ordinal));
        // The loader's by-reference name has no counterpart in Lua and comes back as a second
        // return value.
        host.Run("source, rewritten = host.LuaMgr.CustomLoader('a.b.c')");
        Assert.Equal("a/b/c.lua", host.Eval("rewritten"));
        Assert.NotNull(host.Eval("source"));
    }

    [Fact]
    public void AScriptAssignedUpdateIsCalledEveryFrameAndReadsBackAsTheSameFunction()
    {
        using var host = new LuaHost();
        host.Mgr.EnterLuaGame();
        host.Run("""
            tick = function() ticks = (ticks or 0) + 1 end
            host.LuaMgr.Instance.luaMainUpdate = tick
            """);
        Assert.NotNull(host.Mgr.luaMainUpdate);
        // rawequal rules out a wrapper: what is read back must be the very function the script
        // assigned.
        Assert.Equal(true, host.Eval("rawequal(host.LuaMgr.Instance.luaMainUpdate, tick)"));
        host.Step(3);
        Assert.Equal(3L, host.Eval("ticks"));
    }

    [Fact]
    public void AScriptInstallsTheBridgeSlotsThroughThePrivateAccessorAndTheRelaysCallThem()
    {
        using var host = new LuaHost(loadScripts: false);
        var world = host.World;
        var panel = new SceneObject("Shop", ui: true).AddComponent<MyUIPanel>();
        try
        {
            // The slots are hidden from ordinary access, so the script goes through host.private.
            // What each function returns becomes the result of the matching relay.
            host.Run("""
                local slots = host.private(host.UIMgrBridge)
                slots.actionAwake = function(obj) awoke = obj.Name return true end
                slots.actionPanelStart = function(panel, params) started = panel.nameForLua .. ':' .. #params .. ':' .. tostring(params[2]) return true end
                slots.actionPanelEnable = function(panel) enabled = panel.nameForLua return false end
                slots.actionPanelDisable = function(panel) return true end
                """);
            Assert.True(UIMgrBridge.CallLuaCSUIAwake(panel.SceneObject));
            Assert.Equal("Shop", host.Eval("awoke"));
            // The arguments arrive as a table counted from 1: length 3 and params[2] equal to 2,
            // which together with the panel name gives Shop:3:2.
            Assert.True(UIMgrBridge.CallLuaCSUIPanelStart(panel, ["a", 2L, true]));
            Assert.Equal("Shop:3:2", host.Eval("started"));
            // False is the function's own answer here, as the enabled global below proves; an
            // unset slot also gives false but logs an error.
            Assert.False(UIMgrBridge.CallLuaCSUIPanelEnable(panel));
            Assert.Equal("Shop", host.Eval("enabled"));
            host.Env.SetGlobal("panel", panel);
            Assert.Equal(true, host.Eval("host.UIMgrBridge.CallLuaCSUIPanelDisable(panel)"));
            Assert.Empty(host.Errors);

            // The destroy slot was never assigned, so the relay returns false and names the slot
            // in an error.
            Assert.Equal(false, host.Eval("host.UIMgrBridge.CallLuaCSUIPanelDestroy(panel)"));
            Assert.Contains("CallLuaCSUIPanelDestroy: actionPanelDestroy is not set; a script must install it first", host.Errors);
            Assert.Contains("has no member 'actionAwake'", ErrorOf(host, "return host.UIMgrBridge.actionAwake"), StringComparison.Ordinal);
            Assert.Contains("has no member 'actionAwake'", ErrorOf(host, "host.UIMgrBridge.actionAwake = function() return true end"), StringComparison.Ordinal);
        }
        finally
        {
            // The slots belong to the type and outlive this host. Left in place they would hold
            // functions of an environment the host is about to dispose, and later tests could call
            // them.
            host.Run("""
                local slots = host.private(host.UIMgrBridge)
                slots.actionAwake = nil slots.actionPanelStart = nil slots.actionPanelEnable = nil
                slots.actionPanelDisable = nil slots.actionPanelDestroy = nil
                """);
        }
        Assert.False(UIMgrBridge.CallLuaCSUIAwake(panel.SceneObject));
    }

    [Fact]
    public void TheHostIsReachableOnlyThroughRegisteredTypes()
    {
        using var host = new LuaHost(loadScripts: false);
        Assert.Contains("has no private members", ErrorOf(host, "return host.private(host.SceneObject.new('plain'))"), StringComparison.Ordinal);
        Assert.Contains("host.private expects a registered host type or a host object", ErrorOf(host, "return host.private('System.IO.File')"), StringComparison.Ordinal);
        // rawget reads the table itself without metamethods, so an absent name gives nil where
        // normal access could raise an error.
        Assert.Null(host.Eval("rawget(host, 'System')"));
        Assert.Null(host.Eval("rawget(host, 'GameShell')"));
        Assert.Null(host.Eval("rawget(host, 'UiNameSearch')"));
        Assert.Null(host.Eval("rawget(_G, 'luanet')"));
    }

    [Fact]
    public void ScriptCallbacksOnALuaObjectRunAndAreGoneAfterItsDestruction()
    {
        using var host = new LuaHost(loadScripts: false);
        var obj = new SceneObject("Item", ui: true);
        obj.AddComponent<MyLuaObject>();
        obj.AddComponent<Button>();
        host.Env.SetGlobal("item", obj);
        host.Run("""
            local lua = host.MyLuaObject.getLuaCom(item)
            events = {}
            lua.objDisable = function() events[#events + 1] = 'disable' end
            lua.objEnable = function() events[#events + 1] = 'enable' end
            lua.objDestroy = function() events[#events + 1] = 'destroy' end
            host.MyLuaObject.addButtonListener(item, function() events[#events + 1] = 'first' end)
            host.MyLuaObject.addButtonListener(item, function() events[#events + 1] = 'second' end)
            item:SetActive(false)
            item:SetActive(true)
            item:GetComponent('Button'):Click()
            item:Destroy()
            """);
        // Deactivating, activating and clicking give disable, enable and second. The first
        // listener is missing because addButtonListener replaces the earlier one. Destroying the
        // active object disables it before destroy.
        Assert.Equal("disable,enable,second,disable,destroy", host.Eval("table.concat(events, ',')"));
        // Accepts either outcome: the component can no longer be found, or it is found with its
        // callback cleared.
        Assert.Equal(true, host.Eval("host.MyLuaObject.getLuaCom(item) == nil or host.MyLuaObject.getLuaCom(item).objDestroy == nil"));
    }

    [Fact]
    public void HostFailuresInsideAScriptCallReachTheScriptAsErrors()
    {
        using var host = new LuaHost(loadScripts: false);
        host.Env.SetGlobal("lua", new SceneObject("Item").AddComponent<MyLuaObject>());
        // Each host failure crosses into Lua as an error carrying its message, and leaves the
        // chunk as a LuaScriptException.
        Assert.Contains("setGameObjVisable: no object named \"missing\"", ErrorOf(host, "lua:setGameObjVisable('missing', true)"), StringComparison.Ordinal);
        Assert.Contains("Plain has no Button", ErrorOf(host, "host.MyLuaObject.addButtonListener(host.SceneObject.new('Plain'), function() end)"), StringComparison.Ordinal);
        Assert.Contains("'Nope' is not a registered component type", ErrorOf(host, "host.SceneObject.new('x'):GetComponent('Nope')"), StringComparison.Ordinal);
    }

    [Fact]
    public void AListenerErrorInAClickAScriptMadeReachesThatScriptAndAClickByThePlayerIsLogged()
    {
        using var host = new LuaHost(loadScripts: false);
        var item = new SceneObject("Item", ui: true);
        item.AddComponent<Button>();
        host.Env.SetGlobal("item", item);
        host.Run("host.MyLuaObject.addButtonListener(item, function() error('listener broke') end)");
        Assert.Contains("listener broke", ErrorOf(host, "item:GetComponent('Button'):Click()"), StringComparison.Ordinal);
        // The failure is an ordinary Lua error for the calling script, which can catch it with
        // pcall. Since the caller received it, nothing is logged.
        Assert.Equal(true, host.Eval("not pcall(function() item:GetComponent('Button'):Click() end)"));
        Assert.Empty(host.Errors);

        // No script is waiting for this click, so the error is logged and Click itself returns
        // normally.
        item.GetComponent<Button>()!.Click();
        Assert.Contains(host.Errors, e => e.Contains("listener broke", StringComparison.Ordinal) && e.StartsWith("Lua error in ", StringComparison.Ordinal));
    }

    [Fact]
    public void AScriptBuildsAPanelFromACachedTemplateAndDrivesIt()
    {
        using var host = new LuaHost();
        // Templates name their components by type, so the types have to be registered before one
        // is instantiated.
        ShellComponents.Register(UiComponents.RegisterAll(ComponentRegistry.Default));
        // GetAssetCache takes the template from the cache, which this load fills.
        host.Load(ScriptContent.UiBundle);
        // With two dollar signs only doubled braces are interpolated. The names TITLE and ok match
        // the objects Title and Ok, so the lookup ignores case. The copy is made from the live
        // root, not from the template.
        host.Run($$"""
            local template = host.ResMgr.Instance:GetAssetCache('{{ScriptContent.PanelTemplate}}', 'GameObject')
            root = host.Object.Instantiate(template)
            panel = root:GetComponent('MyUIPanel')
            local title = panel:findUILable('TITLE')
            greeting = title.Text
            title.Text = 'Hello'
            host.MyLuaObject.addButtonComListener(panel:findUIButton('ok'), function() clicked = true end)
            copy = host.Object.Instantiate(root)
            """);
        Assert.Equal("Welcome", host.Eval("greeting"));
        Assert.Equal("Login", host.Eval("panel.nameForLua"));
        var root = (SceneObject)host.Eval("root")!;
        Assert.Equal("Hello", root.Find("Title")!.GetComponent<TextLabel>()!.Text);
        root.Find("Ok")!.GetComponent<Button>()!.Click();
        Assert.Equal(true, host.Eval("clicked"));
        Assert.Equal("Login", host.Eval("copy.Name"));
        Assert.Equal(true, host.Eval("copy:GetComponent('MyUIPanel') ~= panel"));
    }

    [Fact]
    public void ScriptsLogReadTheClockAndKeepSettings()
    {
        using var host = new LuaHost(loadScripts: false);
        // Without these frames the elapsed time could still be zero below.
        host.Step(3);
        host.Run("""
            host.Debug.Log('info line')
            host.Debug.LogWarning('warning line')
            host.Debug.LogError(42)
            host.Settings.setString('name', 'ada')
            host.Settings.setInt('level', 7)
            host.Settings.setFloat('volume', 0.5)
            frame = host.Time.frameCount
            elapsed = host.Time.time
            """);
        Assert.True(host.Log.Contains(LogLevel.Info, "info line"));
        Assert.True(host.Log.Contains(LogLevel.Warning, "warning line"));
        Assert.True(host.Log.Contains(LogLevel.Error, "42"));
        Assert.Equal("ada", Settings.Current.GetString("name"));
        Assert.Equal(7, Settings.Current.GetInt("level"));
        Assert.Equal("ada", host.Eval("host.Settings.getString('name')"));
        Assert.Equal("none", host.Eval("host.Settings.getString('missing', 'none')"));
        Assert.Equal(7L, host.Eval("host.Settings.getInt('level')"));
        // A Lua number with a fraction comes back as double; 0.5 is exact in binary, so even
        // storage as a float leaves it unchanged.
        Assert.Equal(0.5, host.Eval("host.Settings.getFloat('volume')"));
        Assert.Equal(host.World.Time.FrameCount, host.Eval("frame"));
        Assert.True(host.Eval("elapsed") is double t && t > 0);
    }

    [Fact]
    public void EngineObjectsAndUiElementsReadAndWriteAsPlainFields()
    {
        using var host = new LuaHost(loadScripts: false);
        var root = new SceneObject("Root", ui: true);
        var row = new SceneObject("Row", ui: true);
        row.SetParent(root);
        row.AddComponent<TextLabel>();
        row.AddComponent<Slider>();
        row.AddComponent<Toggle>();
        row.AddComponent<InputField>();
        host.Env.SetGlobal("root", root);
        // childCount is read before Other is attached, so Lua keeps 1 while the host counts 2
        // afterwards. GetChild counts from 0, unlike Lua tables.
        host.Run("""
            local row = root:Find('Row')
            local rect = row.Transform
            rect.AnchoredPosition = host.Vector2.new(10, 20)
            rect.SizeDelta = host.Vector2.new(300, 40)
            rect.LocalScale = host.Vector3.new(2, 2, 1)
            local label = row:GetComponent('TextLabel')
            label.Text = 'Score'
            label.FontSize = 30
            label.Color = host.Color.new(1, 0, 0)
            row:GetComponent('Slider').Value = 0.25
            row:GetComponent('Toggle').IsOn = true
            row:GetComponent('InputField').Text = 'ada'
            childCount = root.Transform.ChildCount
            childName = root.Transform:GetChild(0).SceneObject.Name
            local other = host.SceneObject.new('Other', true)
            other.Transform:SetParent(root.Transform)
            anchored = rect.AnchoredPosition
            found = host.SceneObject.Find('Root/Row') == row
            """);
        var rect = row.UiRect!;
        Assert.Equal(new System.Numerics.Vector2(10, 20), rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(300, 40), rect.SizeDelta);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), rect.LocalScale);
        var label = row.GetComponent<TextLabel>()!;
        // Color.new got three arguments, so this also checks that the omitted alpha equals that of
        // Color.Red.
        Assert.Equal(("Score", 30f, GameShell.Engine.Mathematics.Color.Red), (label.Text, label.FontSize, label.Color));
        Assert.Equal(0.25f, row.GetComponent<Slider>()!.Value);
        Assert.True(row.GetComponent<Toggle>()!.IsOn);
        Assert.Equal("ada", row.GetComponent<InputField>()!.Text);
        Assert.Equal(1L, host.Eval("childCount"));
        Assert.Equal("Row", host.Eval("childName"));
        Assert.Equal(2, root.ChildCount);
        // A float field reaches Lua as a floating-point number, so the expected value is 20.0 and
        // not 20L.
        Assert.Equal(20.0, host.Eval("anchored.y"));
        Assert.Equal(true, host.Eval("found"));
        Assert.Contains("'SceneObject.ChildCount' is read-only", ErrorOf(host, "root.ChildCount = 3"), StringComparison.Ordinal);
    }
}
