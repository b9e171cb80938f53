/*
 * Exercises the Tools helpers that move objects, convert enumerations, query glyphs, play clips,
 * swap shaders and call into Lua, first from C# and then through scripts. Time-based tests step a
 * world with a known frame length and compare positions or callback counts at chosen frames. The
 * script tests reach the same helpers through the Lua table named host, which also shows how nil,
 * numbers and arrays cross the border. Clip callback tests use the effects world with its manager
 * created before any clip plays.
 */
using System.Numerics;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Scene3D;
using GameShell.Engine.Tweening;
using GameShell.Tests.script;

namespace GameShell.Tests.ui;

public sealed class ToolsAnimationTests
{
    [Theory]
    [InlineData(null, "linear")]
    [InlineData("", "linear")]
    [InlineData("easeOutCubic", "easeOutCubic")]
    [InlineData("spinAround", "spinAround")]
    public void TheMoveTweenGetsExactlyItsFourEntriesWithLinearForNoEase(string? easetype, string passed)
    {
        // Null and empty both become linear, but an unknown name such as spinAround is passed on
        // unchanged: no check of the ease happens at this stage.
        var args = Tools.TweenMoveToArgs(new Vector3(1, 2, 3), 0.5f, easetype, islocal: true);
        Assert.Equal(["easetype", "islocal", "position", "time"], args.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(passed, args["easetype"]);
        Assert.Equal(new Vector3(1, 2, 3), args["position"]);
        Assert.Equal(0.5f, args["time"]);
        Assert.Equal(true, args["islocal"]);
    }

    [Fact]
    public void TweenMoveToMovesTheLocalOrTheWorldPositionWithoutACallback()
    {
        // A frame of 1/64 s is exact in binary, so 16 frames are exactly half of the 0.5 s tween
        // and positions can be compared without a tolerance.
        using var world = new World(new ManualClock(1.0 / 64));
        var parent = new SceneObject("parent", world: world);
        parent.Transform.Position = new Vector3(10, 0, 0);
        var local = new SceneObject("local", world: world);
        local.SetParent(parent);
        var global = new SceneObject("global", world: world);
        global.SetParent(parent);
        Tools.tweenMoveTo(local, new Vector3(0, 4, 0), 0.5f, "", islocal: true);
        Tools.tweenMoveTo(global, new Vector3(0, 4, 0), 0.5f, "easeInQuad", islocal: false);
        world.Step(16);
        Assert.Equal(new Vector3(0, 2, 0), local.Transform.LocalPosition);
        // The object starts at world (10, 0, 0) through its parent. easeInQuad at half time is
        // 0.25, so x is 10 - 10 * 0.25 = 7.5 and y is 4 * 0.25 = 1. The linear local move is at
        // half of 4.
        Assert.Equal(new Vector3(7.5f, 1, 0), global.Transform.Position);
        world.Step(16);
        // A local target of (0, 4, 0) lands at x = 10 in the world because the parent's offset
        // still applies.
        Assert.Equal(new Vector3(10, 4, 0), local.Transform.Position);
        Assert.Equal(new Vector3(0, 4, 0), global.Transform.Position);
        // Finished tweens must leave the system, or they would pile up in the world.
        Assert.Equal(0, TweenSystem.For(world).Count);
    }

    [Theory]
    [InlineData("GameShell.Engine.Tweening.Ease", 4, "OutCubic")]
    [InlineData("ToolsEase+EaseType", 21, "linear")]
    [InlineData("System.DayOfWeek", 3, "Wednesday")]
    [InlineData("GameShell.Engine.Tweening.Ease", 99, "99")]
    public void IntToEmuFindsHostThenStandardEnumerationsAndEmuToIntReadsTheNumberBack(string type, int value, string name)
    {
        // Nested types are named with a plus sign, as reflection does. A number without a member
        // is still converted, so 99 prints as 99.
        object e = Tools.intToEmu(type, value);
        Assert.Equal(name, e.ToString());
        Assert.Equal(value, Tools.emuToInt((Enum)e));
    }

    /// <summary>
    /// Three kinds of refusal: a name that matches nothing, a real enumeration written with its
    /// assembly, and a type that is no enumeration.
    /// </summary>
    [Theory]
    [InlineData("NoSuch.Type")]
    [InlineData("System.IO.FileAccess, System.Runtime")]
    [InlineData("System.String")]
    public void IntToEmuRefusesNamesThatAreNoLoadedEnumeration(string type) =>
        Assert.Throws<ArgumentException>(() => Tools.intToEmu(type, 1));

    [Fact]
    public void EmuToIntRefusesEnumerationsNotBasedOnInt() =>
        Assert.Throws<InvalidCastException>(() => Tools.emuToInt(GameShell.Engine.Rendering.BuiltInMesh.Cube));

    [Fact]
    public void TextBecomesItsUtf16CodeUnits() =>
        Assert.Equal(['a', '\u20AC', '\uD83D', '\uDE00'], Tools.getStringCharArray("a\u20AC\U0001F600"));

    [Fact]
    public void AGlyphQueryAnswersAtTheDefaultSizeAndLeavesAMissingGlyphEmpty()
    {
        using var world = new World(new ManualClock());
        // A null font is accepted. The advance is half the size, and the box spans from the origin
        // to the advance and the size.
        var glyph = Tools.getFontCharaterInfo(null, 'A');
        Assert.Equal(('A', Tools.DefaultFontSize, 0, false), (glyph.index, glyph.size, glyph.style, glyph.flipped));
        Assert.Equal(Tools.DefaultFontSize * 0.5f, glyph.advance);
        Assert.Equal(new Vector4(0, 0, glyph.advance, Tools.DefaultFontSize), glyph.vert);
        // A character without a glyph gives index 0 and advance 0 instead of an exception.
        var missing = Tools.getFontCharaterInfo(null, '\n');
        Assert.Equal((0, 0f), (missing.index, missing.advance));
    }

    [Fact]
    public void PlayAniPlaysOnlyTheNamedClipAndStopAniObjStopsThemAll()
    {
        using var world = new World(new ManualClock());
        var obj = new SceneObject("hero", world: world);
        var player = obj.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        player.AddClip(new AnimationClip("idle", 30, 1, AnimationWrapMode.Loop, []));
        player.AddClip(new AnimationClip("wave", 30, 1, AnimationWrapMode.Once, []));
        player.Play("idle");
        Tools.playAni(player, "wave");
        // The idle clip loops and would not end by itself, so its stop shows that playAni ended
        // it.
        Assert.Equal((false, true), (player.IsPlayingClip("idle"), player.IsPlayingClip("wave")));
        Tools.stopAniObj(obj);
        Assert.False(player.IsPlaying);
        // An object without a clip player is an error, not a silent no-op.
        Assert.Throws<InvalidOperationException>(() => Tools.stopAniObj(new SceneObject("bare", world: world)));
    }

    [Fact]
    public void ChangeSkinMeshShaderSwapsTheRenderersOwnMaterialAndLeavesTheSharedOne()
    {
        using var world = new World(new ManualClock());
        Shader.Register("ToolsAnimationTests/RimFlash");
        var shared = new Material("skin", "ToolsAnimationTests/Plain");
        var hero = new SceneObject("hero", world: world);
        var renderer = hero.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMaterial = shared;
        Tools.changeSkinMeshShader(hero, "ToolsAnimationTests/RimFlash");
        // The change goes to the renderer's own material, so other renderers that use the shared
        // one keep their look.
        Assert.Equal("ToolsAnimationTests/RimFlash", renderer.OwnMaterial!.ShaderName);
        Assert.Equal("ToolsAnimationTests/Plain", shared.ShaderName);
        // An unregistered shader name does not throw; it leaves the own material with an empty
        // shader name.
        Tools.changeSkinMeshShader(hero, "ToolsAnimationTests/NoSuchShader");
        Assert.Equal("", renderer.OwnMaterial!.ShaderName);
        Assert.Throws<InvalidOperationException>(() => Tools.changeSkinMeshShader(new SceneObject("bare", world: world), "ToolsAnimationTests/RimFlash"));
    }

    [Fact]
    public void TheBindingSelfTestLogsEveryEntryOfTheScriptsTable()
    {
        using var host = new LuaHost();
        // CSCallLuaTest takes no arguments: it calls the Lua global GetTableTest, so the host and
        // this function must exist first. Each entry is logged as key = value.
        host.Env.DoString("function GetTableTest() return { name = 'ada', level = 3 } end");
        Tools.CSCallLuaTest();
        Assert.Contains("CSCallLuaTest", host.Log.Lines);
        Assert.Contains("name = ada", host.Log.Lines);
        Assert.Contains("level = 3", host.Log.Lines);

        // Keys must be strings, so a numeric key fails the cast; a missing function is reported as
        // an invalid operation instead.
        host.Env.DoString("function GetTableTest() return { [1] = 'one' } end");
        Assert.Throws<InvalidCastException>(Tools.CSCallLuaTest);
        host.Env.DoString("GetTableTest = nil");
        Assert.Throws<InvalidOperationException>(Tools.CSCallLuaTest);
    }
}

public sealed class ToolsScriptTests
{
    [Fact]
    public void ScriptsReachTheCurvesTheLookupAndTheMoveTween()
    {
        using var host = new LuaHost();
        var env = host.Env;
        // 10 * 1.5 * 1.5 = 22.5: the curve does not clamp a value above 1.
        Assert.Equal(22.5, env.DoString<double>("return host.ToolsEase.easeInQuad(0, 10, 1.5)"), 4);
        // The lookup answers punch with the linear curve, hence 5 at half way.
        Assert.Equal(5.0, env.DoString<double>("return host.ToolsEase.GetEasingFunction(host.ToolsEase.EaseType.punch)(0, 10, 0.5)"), 4);
        Assert.Equal(32.0, env.DoString<double>("return host.ToolsEase.EaseType.punch"));

        var box = new SceneObject("box");
        env.SetGlobal("box", box);
        // A nil ease takes the same path as null in C# and gives the linear move; false makes the
        // target a world position.
        env.DoString("host.Tools.tweenMoveTo(box, host.Vector3.new(0, 4, 0), 0.25, nil, false)");
        World.Current.Step(60);
        Assert.Equal(new Vector3(0, 4, 0), box.Transform.Position);

        Assert.Equal(4.0, env.DoString<double>("return host.Tools.emuToInt(host.Tools.intToEmu('GameShell.Engine.Tweening.Ease', 4))"));
        // Half of the default size, which is therefore 16.
        Assert.Equal(8.0, env.DoString<double>("return host.Tools.getFontCharaterInfo(nil, 'A').advance"), 4);
        Assert.Equal(3.0, env.DoString<double>("return #host.Tools.getStringCharArray('abc')"));
    }
}

public sealed class ToolsClipCallbackTests
{
    [Fact]
    public void PlayAniObjCallsItsFinishCallbackOnceAtTheEndAndNotOnTheFrameReports()
    {
        using var w = new GameShell.Tests.effects.EffectsWorld(frameSeconds: 1.0 / 8);
        w.Manager();
        var ani = w.Player(GameShell.Tests.effects.EffectsWorld.Clip("idle", wrap: AnimationWrapMode.Loop), GameShell.Tests.effects.EffectsWorld.Clip("wave"));
        ani.Play("idle");
        int finished = 0;
        Tools.playAniObj(ani.SceneObject, "wave", () => finished++);
        // Checked before any step: the looping clip is stopped within the call itself.
        Assert.False(ani.IsPlayingClip("idle"));
        // Four frames are 0.5 s, before the clip's end; twelve more reach 2 s, past it. The last
        // eight show that the callback does not repeat.
        w.Step(4);
        Assert.Equal(0, finished);
        w.Step(12);
        Assert.Equal(1, finished);
        w.Step(8);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ALoopingClipPlaysWithoutItsCallbackAndSaysWhy()
    {
        using var log = GameShell.Engine.Platform.Log.Capture();
        using var w = new GameShell.Tests.effects.EffectsWorld();
        w.Manager();
        var ani = w.Player(GameShell.Tests.effects.EffectsWorld.Clip("walk", wrap: AnimationWrapMode.Loop));
        int calls = 0;
        // A looping clip has no end at which to call back, so the helper logs an error and plays
        // the clip anyway.
        Tools.playAniCallBack(ani, "walk", (_, _) => calls++, isCanClear: false);
        w.Step(10);
        Assert.True(ani.IsPlayingClip("walk"));
        Assert.Equal(0, calls);
        Assert.True(log.Contains(GameShell.Engine.Platform.LogLevel.Error, "ani is loop model:walk"));
    }
}
