using System.Numerics;
using GameShell.Engine.Animation;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Platform;
using GameShell.Engine.Rendering;
using GameShell.Engine.Scene3D;
using GameShell.Engine.Tweening;
using GameShell.Engine.UI;
using GameShell.Scripting;

/// <summary>Script utility library: clips, the position tween, enumeration and text conversions, glyphs, the binding self-test.</summary>
public static partial class Tools
{
    /// <summary>Returns a script table; the shape of the global "GetTableTest" that <see cref="CSCallLuaTest"/> calls.</summary>
    public delegate LuaTable GetTableTest();

    /// <summary>Size in pixels a glyph query uses: the em size fonts are imported at.</summary>
    public const int DefaultFontSize = 16;

    /// <summary>Stops every clip of the player, then plays <paramref name="clip"/> from its start.</summary>
    public static void playAni(ClipPlayer ani, string clip)
    {
        ArgumentNullException.ThrowIfNull(ani);
        ani.Stop();
        ani.Play(clip);
    }

    /// <summary>
    /// Stops every clip and plays <paramref name="clipName"/>; with a callback, the animation callback service then calls it
    /// after each frame while the clip plays and once with isFinish true after it stopped (a looping clip plays without
    /// one, refused with an error line). <paramref name="isCanClear"/> lets a clear-all request drop the watch.
    /// </summary>
    public static void playAniCallBack(ClipPlayer ani, string clipName, AnimationObj.AniUpdateCall? actionCallBack, bool isCanClear)
    {
        playAni(ani, clipName);
        if (actionCallBack is not null) AnimationMgr.PlayAniCallBack(ani, clipName, actionCallBack, isCanClear);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> on the object's clip player; <paramref name="actionCallBack"/>, when given, is called
    /// once, when the clip has finished, and not on the frame reports before.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object has no clip player.</exception>
    public static void playAniObj(SceneObject obj, string clip, AnimationObj.AniFinishCall? actionCallBack)
    {
        var ani = ClipPlayerOf(obj, "playAniObj");
        if (actionCallBack is null)
        {
            playAni(ani, clip);
            return;
        }
        playAniCallBack(ani, clip, (isFinish, _) =>
        {
            if (isFinish) actionCallBack();
        }, false);
    }

    /// <summary>Stops every clip on the object's clip player.</summary>
    /// <exception cref="InvalidOperationException">The object has no clip player.</exception>
    public static void stopAniObj(SceneObject obj) => ClipPlayerOf(obj, "stopAniObj").Stop();

    /// <summary>
    /// Swaps the shader of the object's skinned renderer: on its own material, then on the first of its own materials.
    /// A name no shader has is not refused; the materials are then left without a shader (drawn with the fallback).
    /// </summary>
    /// <exception cref="InvalidOperationException">The object has no skinned mesh renderer.</exception>
    public static void changeSkinMeshShader(SceneObject go, string shader)
    {
        ArgumentNullException.ThrowIfNull(go);
        var renderer = go.GetComponent<SkinnedMeshRenderer>() ?? throw new InvalidOperationException($"changeSkinMeshShader: {go.Name} has no skinned mesh renderer");
        string name = Shader.TryFind(shader ?? "", out var found) ? found.Name : "";
        if (renderer.OwnMaterial is { } own) own.ShaderName = name;
        var materials = renderer.OwnMaterials;
        if (materials.Length > 0 && materials[0] is { } first) first.ShaderName = name;
    }

    /// <summary>
    /// Moves the object's position (world, or local with <paramref name="islocal"/>) to <paramref name="posTarget"/>
    /// in <paramref name="time"/> seconds along the named ease; no name (or an empty one) runs linear.
    /// </summary>
    public static void tweenMoveTo(SceneObject goTarget, Vector3 posTarget, float time, string? easetype, bool islocal)
    {
        ArgumentNullException.ThrowIfNull(goTarget);
        TweenSystem.For(goTarget.World).MoveTo(goTarget, TweenMoveToArgs(posTarget, time, easetype, islocal));
    }

    /// <summary>The argument table <see cref="tweenMoveTo"/> hands the tween facility: exactly these four entries.</summary>
    internal static Dictionary<string, object?> TweenMoveToArgs(Vector3 posTarget, float time, string? easetype, bool islocal) => new(4)
    {
        ["position"] = posTarget,
        ["time"] = time,
        ["easetype"] = string.IsNullOrEmpty(easetype) ? "linear" : easetype,
        ["islocal"] = islocal,
    };

    /// <summary>The number of an enumeration value, read back through its name.</summary>
    /// <exception cref="InvalidCastException">The enumeration is not based on a 32-bit integer.</exception>
    public static int emuToInt(Enum e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var type = e.GetType();
        object parsed = Enum.Parse(type, e.ToString());
        return parsed.GetType().GetEnumUnderlyingType() == typeof(int)
            ? (int)parsed
            : throw new InvalidCastException($"emuToInt: {type.FullName} is based on {Enum.GetUnderlyingType(type).Name}, not a 32-bit integer");
    }

    /// <summary>
    /// The number of an enumeration value as scripts hold it: enumerations reach a script as their numbers, so the
    /// number is the value; it must be a whole 32-bit number.
    /// </summary>
    /// <exception cref="InvalidCastException">Not a whole number in the 32-bit range.</exception>
    public static int emuToInt(double e) =>
        e == Math.Floor(e) && e >= int.MinValue && e <= int.MaxValue
            ? (int)e
            : throw new InvalidCastException($"emuToInt: {e} is not the number of a 32-bit enumeration value");

    /// <summary>
    /// The value <paramref name="i"/> of the enumeration named <paramref name="type"/> (full name), looked up among the
    /// host's own types first, then the standard library's; also a value no member is named for.
    /// </summary>
    /// <remarks>Only assemblies already loaded are searched: a script's name never loads code.</remarks>
    /// <exception cref="ArgumentException">No such type, or the type is not an enumeration.</exception>
    public static object intToEmu(string type, int i)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = FindHostType(type) ?? typeof(object).Assembly.GetType(type, throwOnError: false)
            ?? throw new ArgumentException($"intToEmu: no type named \"{type}\"");
        if (!found.IsEnum) throw new ArgumentException($"intToEmu: {found.FullName} is not an enumeration");
        return Enum.ToObject(found, i);
    }

    /// <summary>The 16-bit code units of the text, in order.</summary>
    public static char[] getStringCharArray(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.ToCharArray();
    }

    /// <summary>
    /// The font's glyph record for <paramref name="c"/> at <see cref="DefaultFontSize"/>, normal style, as the running
    /// backend draws it. When the font has no such glyph the record comes back empty; whether one was found is not said.
    /// </summary>
    public static CharacterGlyph getFontCharaterInfo(Font? font, char c)
    {
        var measurer = UiSystem.For(World.Current)?.Measurer ?? HeadlessTextMeasurer.Instance;
        measurer.TryGetGlyph(c, font, DefaultFontSize, out var glyph);
        return glyph;
    }

    /// <summary>
    /// Self-test of the script binding: calls the scripts' global GetTableTest and logs each entry of the table it returns
    /// as "key = value". Keys must be strings.
    /// </summary>
    public static void CSCallLuaTest()
    {
        Log.Info("CSCallLuaTest");
        var env = LuaMgr.Instance?.GetLuaEnv() ?? throw new InvalidOperationException("CSCallLuaTest: the script environment is not running");
        var call = env.GetFunction<GetTableTest>("GetTableTest") ?? throw new InvalidOperationException("CSCallLuaTest: the scripts define no function GetTableTest");
        var table = call() ?? throw new InvalidOperationException("CSCallLuaTest: GetTableTest returned no table");
        foreach (var (key, value) in table.Pairs())
        {
            if (key is not string name) throw new InvalidCastException($"CSCallLuaTest: a key of the table is {key.GetType().Name} {key}, not a string");
            Log.Info(name + " = " + value);
        }
    }

    private static ClipPlayer ClipPlayerOf(SceneObject obj, string operation)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<ClipPlayer>() ?? throw new InvalidOperationException($"{operation}: {obj.Name} has no clip player");
    }

    private static Type? FindHostType(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = assembly.GetName().Name;
            if (name is null || !(name == "GameShell" || name.StartsWith("GameShell.", StringComparison.Ordinal))) continue;
            if (assembly.GetType(fullName, throwOnError: false) is { } t) return t;
        }
        return null;
    }
}
