using System.Numerics;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;

namespace GameShell.Engine.Tweening;

/// <summary>
/// Tweens started from a key-value argument table, the form scripts and content use. Keys, all optional unless said:
/// "time" (seconds, default 1), "delay" (seconds), "easetype" (an ease name such as "easeOutCubic", or an
/// <see cref="Ease"/>; default and unknown names: linear), "looptype" ("none", "loop", "pingpong"), "oncomplete"
/// (an <see cref="Action"/>), "ignoretimescale" (bool). Move: "position" (Vector3) and/or "x", "y", "z"; "islocal".
/// Colour: "color" (Color) and/or "r", "g", "b", "a"; "property" (the material colour name). Shake: "amount"
/// (Vector3) and/or "x", "y", "z"; "islocal". A key of the wrong kind, or one the tween does not know, is an error.
/// </summary>
public static class TweenArgs
{
    private static readonly string[] Common = ["time", "delay", "easetype", "looptype", "oncomplete", "ignoretimescale"];
    private static readonly string[] MoveKeys = [.. Common, "position", "x", "y", "z", "islocal"];
    private static readonly string[] ColorKeys = [.. Common, "color", "r", "g", "b", "a", "property"];
    private static readonly string[] ShakeKeys = [.. Common, "amount", "x", "y", "z", "islocal"];

    /// <summary>Moves the object's position; the axes not given keep their value.</summary>
    public static TweenHandle MoveTo(this TweenSystem tweens, SceneObject target, IReadOnlyDictionary<string, object?> args)
    {
        Check(args, MoveKeys, "MoveTo");
        var (values, axes) = Vector(args, "position", Vector3.Zero);
        if (axes == Axes.None) throw new ArgumentException("tween MoveTo: needs \"position\" or one of \"x\", \"y\", \"z\"");
        bool local = Bool(args, "islocal", false);
        var handle = tweens.MoveTo(target, values, Time(args), local, axes);
        return Configure(handle, args);
    }

    /// <summary>
    /// Tweens the given channels of the object's colour: its UI graphic's, else its renderer's own material colour
    /// (the renderer gets its own copy, so other objects sharing the material keep theirs).
    /// </summary>
    public static TweenHandle ColorTo(this TweenSystem tweens, SceneObject target, IReadOnlyDictionary<string, object?> args)
    {
        ArgumentNullException.ThrowIfNull(target);
        Check(args, ColorKeys, "ColorTo");
        Axes channels = Axes.None;
        var color = new Color(0, 0, 0, 0);
        if (args.TryGetValue("color", out var whole))
        {
            color = whole is Color c ? c : throw new ArgumentException($"tween ColorTo: \"color\" must be a colour, not {Describe(whole)}");
            channels = Axes.RGBA;
        }
        ReadChannel(args, "r", Axes.R, ref color.R, ref channels);
        ReadChannel(args, "g", Axes.G, ref color.G, ref channels);
        ReadChannel(args, "b", Axes.B, ref color.B, ref channels);
        ReadChannel(args, "a", Axes.A, ref color.A, ref channels);
        if (channels == Axes.None) throw new ArgumentException("tween ColorTo: needs \"color\" or one of \"r\", \"g\", \"b\", \"a\"");
        float time = Time(args);
        TweenHandle handle;
        if (target.GetComponent<UI.Graphic>() is { } graphic) handle = tweens.ColorTo(graphic, color, time, channels);
        else if (target.GetComponent<Scene3D.Renderer>()?.OwnMaterial is { } material)
            handle = tweens.ColorTo(target, material, String(args, "property") ?? Rendering.MaterialProperties.ColorName, color, time, channels);
        else throw new ArgumentException($"tween ColorTo: {target.Name} has neither a UI graphic nor a material");
        return Configure(handle, args);
    }

    /// <summary>Shakes the position by the given amount per axis.</summary>
    public static TweenHandle ShakePosition(this TweenSystem tweens, SceneObject target, IReadOnlyDictionary<string, object?> args)
    {
        Check(args, ShakeKeys, "ShakePosition");
        var (amount, axes) = Vector(args, "amount", Vector3.Zero);
        if (axes == Axes.None) throw new ArgumentException("tween ShakePosition: needs \"amount\" or one of \"x\", \"y\", \"z\"");
        var handle = tweens.ShakePosition(target, amount, Time(args), Bool(args, "islocal", false));
        return Configure(handle, args);
    }

    /// <summary>The ease a name stands for; unknown names log one warning and run linear.</summary>
    public static Ease ParseEase(object? value) => value switch
    {
        null => Ease.Linear,
        Ease e => e,
        string s when s.Length == 0 => Ease.Linear,
        string s when Easing.TryParse(s, out var e) => e,
        string s => WarnUnknown(s),
        _ => throw new ArgumentException($"tween: \"easetype\" must be an ease name, not {Describe(value)}"),
    };

    private static Ease WarnUnknown(string name)
    {
        Platform.Log.Warning($"tween: unknown ease type \"{name}\", using linear");
        return Ease.Linear;
    }

    private static TweenHandle Configure(TweenHandle handle, IReadOnlyDictionary<string, object?> args)
    {
        handle.SetEase(ParseEase(args.GetValueOrDefault("easetype")));
        if (args.ContainsKey("delay")) handle.SetDelay(Number(args, "delay"));
        if (String(args, "looptype") is { } loop)
        {
            switch (loop.ToLowerInvariant())
            {
                case "none": break;
                case "loop": handle.SetLoops(-1, LoopType.Restart); break;
                case "pingpong": handle.SetLoops(-1, LoopType.PingPong); break;
                default: throw new ArgumentException($"tween: \"looptype\" must be \"none\", \"loop\" or \"pingpong\", not \"{loop}\"");
            }
        }
        if (args.TryGetValue("oncomplete", out var callback))
            handle.OnComplete(callback as Action ?? (callback is null ? null : throw new ArgumentException($"tween: \"oncomplete\" must be a callback, not {Describe(callback)}")));
        if (Bool(args, "ignoretimescale", false)) handle.SetRealTime();
        return handle;
    }

    private static void Check(IReadOnlyDictionary<string, object?> args, string[] known, string what)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (var key in args.Keys)
            if (Array.IndexOf(known, key) < 0)
                throw new ArgumentException($"tween {what}: unknown key \"{key}\" (known: {string.Join(", ", known)})");
    }

    private static float Time(IReadOnlyDictionary<string, object?> args) => args.ContainsKey("time") ? Number(args, "time") : 1f;

    private static (Vector3 Values, Axes Axes) Vector(IReadOnlyDictionary<string, object?> args, string wholeKey, Vector3 values)
    {
        Axes axes = Axes.None;
        if (args.TryGetValue(wholeKey, out var whole))
        {
            values = whole is Vector3 v ? v : throw new ArgumentException($"tween: \"{wholeKey}\" must be a Vector3, not {Describe(whole)}");
            axes = Axes.XYZ;
        }
        if (args.ContainsKey("x")) { values.X = Number(args, "x"); axes |= Axes.X; }
        if (args.ContainsKey("y")) { values.Y = Number(args, "y"); axes |= Axes.Y; }
        if (args.ContainsKey("z")) { values.Z = Number(args, "z"); axes |= Axes.Z; }
        return (values, axes);
    }

    private static void ReadChannel(IReadOnlyDictionary<string, object?> args, string key, Axes channel, ref float value, ref Axes channels)
    {
        if (!args.ContainsKey(key)) return;
        value = Number(args, key);
        channels |= channel;
    }

    private static float Number(IReadOnlyDictionary<string, object?> args, string key) => args[key] switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        var other => throw new ArgumentException($"tween: \"{key}\" must be a number, not {Describe(other)}"),
    };

    private static bool Bool(IReadOnlyDictionary<string, object?> args, string key, bool fallback) =>
        !args.TryGetValue(key, out var value) || value is null ? fallback
            : value is bool b ? b : throw new ArgumentException($"tween: \"{key}\" must be true or false, not {Describe(value)}");

    private static string? String(IReadOnlyDictionary<string, object?> args, string key) =>
        !args.TryGetValue(key, out var value) || value is null ? null
            : value as string ?? throw new ArgumentException($"tween: \"{key}\" must be text, not {Describe(value)}");

    private static string Describe(object? value) => value is null ? "nil" : $"{value} ({value.GetType().Name})";
}
