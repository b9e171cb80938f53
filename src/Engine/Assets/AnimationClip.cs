/*
 * Holds the keyframed curves of one animation and reads them from JSON. FromJson takes the
 * top-level settings, has ReadCurve build each curve, and then calls the public constructor, so
 * clips from files and clips made in code pass the same checks. The curve set is copied at
 * construction and exposed read-only, while the wrap mode can be changed later. ClipPlayer
 * evaluates the curves at a time it derives from the length and wrap mode.
 */
using System.Text.Json;

namespace GameShell.Engine.Assets;

/// <summary>
/// Keyframed transform curves played by name. Stored form (".anim.json"):
/// <code>{ "frameRate": 30, "length": 1.0, "wrapMode": "Once",
///   "curves": [ { "path": "Body/Arm", "property": "position", "keys": [ { "time": 0, "value": [0,0,0] } ] } ] }</code>
/// "length" defaults to the last key time; "wrapMode" is Default, Once, Loop, PingPong or ClampForever; rotations are [x,y,z,w].
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly TransformCurve[] _curves;

    public AnimationClip(string name, float frameRate, float length, AnimationWrapMode wrapMode, IEnumerable<TransformCurve> curves) : base(name)
    {
        // The negated comparison also refuses NaN, which fails every ordering test; infinity would
        // pass it, so IsFinite is checked as well.
        if (!(frameRate > 0) || !float.IsFinite(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), $"animation clip {name}: frame rate {frameRate} is not positive");
        if (!(length >= 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), $"animation clip {name}: length {length} is negative");
        FrameRate = frameRate;
        Length = length;
        WrapMode = wrapMode;
        _curves = curves.ToArray();
        // A path may have one curve per property: "Body/Arm" can have a position and a rotation
        // curve, but not two position curves. ClipPlayer writes curves in list order, so a second
        // one would overwrite the first.
        var seen = new HashSet<(string, TransformProperty)>();
        foreach (var curve in _curves)
        {
            if (!seen.Add((curve.Path, curve.Property))) throw new ArgumentException($"animation clip {name}: two {curve.Property} curves for \"{curve.Path}\"", nameof(curves));
        }
    }

    public float FrameRate { get; }
    public float Length { get; }
    public AnimationWrapMode WrapMode { get; set; }
    public IReadOnlyList<TransformCurve> Curves => _curves;

    /// <summary>Reads the stored form.</summary>
    /// <exception cref="InvalidDataException">The document is not JSON of that form.</exception>
    public static AnimationClip FromJson(string name, ReadOnlyMemory<byte> utf8)
    {
        string what = $"animation clip {name}";
        using var document = JsonReading.Parse(utf8, what);
        var root = JsonReading.RootObject(document, what);
        float frameRate = JsonReading.OptionalNumber(root, "frameRate", 30f, what);
        var wrap = AnimationWrapMode.Default;
        // Enum.TryParse also accepts digits, so "2" would pass as Loop; the int.TryParse test
        // refuses it. IsDefined refuses combined names such as "Once, Loop", which parse to the
        // undefined value 3. Letter case is ignored.
        if (JsonReading.TryGet(root, "wrapMode", JsonValueKind.String, what, out var wrapValue)
            && (!Enum.TryParse(wrapValue.GetString(), ignoreCase: true, out wrap) || !Enum.IsDefined(wrap) || int.TryParse(wrapValue.GetString(), out _)))
            throw new InvalidDataException($"{what}: unknown wrap mode \"{wrapValue.GetString()}\"");
        var curves = new List<TransformCurve>();
        if (JsonReading.TryGet(root, "curves", JsonValueKind.Array, what, out var curveArray))
        {
            int index = 0;
            foreach (var c in curveArray.EnumerateArray()) curves.Add(ReadCurve(c, $"{what} curve {index++}"));
        }
        // Max throws on an empty list, hence the 0 for a clip without curves. Curves ending at 0.5
        // and 1.2 give 1.2.
        float length = JsonReading.OptionalNumber(root, "length", curves.Count == 0 ? 0f : curves.Max(c => c.EndTime), what);
        // The constructor's argument errors become InvalidDataException here, the type FromJson
        // promises for bad content.
        try { return new AnimationClip(name, frameRate, length, wrap, curves); }
        catch (ArgumentException ex) { throw new InvalidDataException(ex.Message, ex); }
    }

    private static TransformCurve ReadCurve(JsonElement curve, string what)
    {
        if (curve.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{what}: not an object");
        // A curve without a path gets the empty one, which ClipPlayer resolves to its own
        // transform.
        string path = JsonReading.TryGet(curve, "path", JsonValueKind.String, what, out var p) ? p.GetString()! : "";
        string propertyName = JsonReading.RequireString(curve, "property", what);
        var property = propertyName switch
        {
            "position" => TransformProperty.Position,
            "rotation" => TransformProperty.Rotation,
            "scale" => TransformProperty.Scale,
            _ => throw new InvalidDataException($"{what}: unknown property \"{propertyName}\" (position, rotation or scale)"),
        };
        int size = property == TransformProperty.Rotation ? 4 : 3;
        var keys = new List<TransformKeyframe>();
        foreach (var key in JsonReading.Require(curve, "keys", JsonValueKind.Array, what).EnumerateArray())
        {
            // Each key is added at the end of its pass, so the count so far is the zero-based
            // index of the key being read.
            string keyWhat = $"{what} key {keys.Count}";
            if (key.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{keyWhat}: not an object");
            float time = JsonReading.Number(JsonReading.Require(key, "time", JsonValueKind.Number, keyWhat), keyWhat);
            if (time < 0) throw new InvalidDataException($"{keyWhat}: time {time} is negative");
            keys.Add(new TransformKeyframe(time, JsonReading.Vector(JsonReading.Require(key, "value", JsonValueKind.Array, keyWhat), size, keyWhat)));
        }
        // Adds the clip name and curve index to whatever the curve's constructor refuses.
        try { return new TransformCurve(path, property, keys); }
        catch (ArgumentException ex) { throw new InvalidDataException($"{what}: {ex.Message}", ex); }
    }
}
