using System.Numerics;

namespace GameShell.Engine.Assets;

/// <summary>Keyframes of one transform channel of one object, named by its path relative to the animated object ("" for the object itself, "Body/Arm" below it).</summary>
public sealed class TransformCurve
{
    private readonly TransformKeyframe[] _keys;

    public TransformCurve(string path, TransformProperty property, IEnumerable<TransformKeyframe> keys)
    {
        Path = path ?? "";
        Property = property;
        _keys = keys.ToArray();
        if (_keys.Length == 0) throw new ArgumentException($"curve {Path} {property}: no keys", nameof(keys));
        for (int i = 1; i < _keys.Length; i++)
        {
            if (_keys[i].Time < _keys[i - 1].Time) throw new ArgumentException($"curve {Path} {property}: key times go backwards at key {i}", nameof(keys));
        }
    }

    public string Path { get; }
    public TransformProperty Property { get; }
    public IReadOnlyList<TransformKeyframe> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>, linear between keys (spherical for rotation), held before the first and after the last key.</summary>
    public Vector4 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int hi = 1;
        while (_keys[hi].Time < time) hi++;
        var (a, b) = (_keys[hi - 1], _keys[hi]);
        float t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
        if (Property != TransformProperty.Rotation) return Vector4.Lerp(a.Value, b.Value, t);
        var q = Quaternion.Slerp(ToQuaternion(a.Value), ToQuaternion(b.Value), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    public Vector3 EvaluateVector3(float time)
    {
        var v = Evaluate(time);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public Quaternion EvaluateRotation(float time) => ToQuaternion(Evaluate(time));

    private static Quaternion ToQuaternion(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
}
