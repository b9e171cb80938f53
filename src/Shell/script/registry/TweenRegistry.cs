/*
 * Registers the easing functions and the animation, tween and conversion functions of Tools.
 * SceneToolsRegistry describes the rest of Tools, so the registry has to accept the type twice and
 * keep both lists.
 */
using GameShell.Engine.Rendering;
using GameShell.Scripting;

namespace GameShell.script.registry;

/// <summary>The easing library and the animation, tween and conversion half of the utility library.</summary>
internal static class TweenRegistry
{
    public static void Register(LuaRegistry r)
    {
        r.Type<ToolsEase>()
            .Static("linear", "clerp", "spring", "easeInQuad", "easeOutQuad", "easeInOutQuad", "easeInCubic", "easeOutCubic", "easeInOutCubic",
                "easeInQuart", "easeOutQuart", "easeInOutQuart", "easeInQuint", "easeOutQuint", "easeInOutQuint", "easeInSine", "easeOutSine",
                "easeInOutSine", "easeInExpo", "easeOutExpo", "easeInOutExpo", "easeInCirc", "easeOutCirc", "easeInOutCirc", "easeInBounce",
                "easeOutBounce", "easeInOutBounce", "easeInBack", "easeOutBack", "easeInOutBack", "punch", "easeInElastic", "easeOutElastic",
                "easeInOutElastic", "GetEasingFunction");
        // The enum gives scripts the values that name an easing; EasingFunction and ApplyTween are
        // registered so that these function types can cross between Lua and C#.
        r.Enum<ToolsEase.EaseType>();
        r.Delegate<ToolsEase.EasingFunction>();
        r.Delegate<ToolsEase.ApplyTween>();

        r.Type(typeof(Tools)).Static("playAni", "playAniCallBack", "playAniObj", "stopAniObj", "changeSkinMeshShader", "tweenMoveTo", "emuToInt", "intToEmu", "getStringCharArray", "getFontCharaterInfo", "CSCallLuaTest");
        r.Delegate<Tools.GetTableTest>();
        // Only readable: scripts can inspect a glyph's measurements but not change them through
        // this entry.
        r.Type<CharacterGlyph>().ReadOnly("index", "uv", "vert", "advance", "size", "style", "flipped");
    }
}
