/*
 * Holds one tween's settings and writes its effect to the target. Begin must run before Apply: it
 * captures From, and Apply then blends towards To, or adds a shake or punch around From, as Kind
 * selects. Timing, loop and completion fields are only stored and reset here; the code driving the
 * tween has to advance them and pass in the progress. Reset prepares the instance for reuse.
 */
using System.Numerics;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tweening;

/// <summary>
/// One running tween. Owned by its <see cref="TweenSystem"/>, which reuses it once it ends; callers hold a
/// <see cref="TweenHandle"/>, whose version goes stale at that moment.
/// </summary>
internal sealed class Tween
{
    /// <summary>
    /// Left alone by Reset, since restarting the count could make an old handle match a later
    /// tween.
    /// </summary>
    public int Version;
    public TweenKind Kind;
    /// <summary>The object the tween belongs to; none only for a plain value tween without an owner.</summary>
    public SceneObject? Target;
    /// <summary>The graphic, material or material properties a colour tween drives.</summary>
    public object? Subject;
    public string Property = MaterialProperties.ColorName;
    /// <summary>
    /// Packing depends on Kind: vectors use XYZ, quaternions XYZW, colours RGBA, and alpha and
    /// plain values X alone. Amount serves shakes and punches, in degrees for rotations.
    /// </summary>
    public Vector4 From, To, Amount;
    /// <summary>
    /// Honoured by Mix and Jitter; rotation, punch, alpha and value tweens do not consult it.
    /// </summary>
    public Axes Axes;
    public bool Local;
    public float Duration, DelayLeft, Elapsed;
    public Ease Ease;
    public LoopType LoopType;
    /// <summary>Cycles still to run after this one; -1 runs forever.</summary>
    public int LoopsLeft;
    public bool Reversed, RealTime, Paused, Started, Dead;
    public Action? OnComplete;
    public Action<float>? OnValue;

    /// <summary>
    /// Dropping the references and callbacks keeps an idle tween from holding them in memory. Kind
    /// is not reset, so it has to be assigned on each reuse.
    /// </summary>
    public void Reset()
    {
        Target = null;
        Subject = null;
        Property = MaterialProperties.ColorName;
        From = To = Amount = default;
        // This default leaves W out, so a colour tween changes alpha only if its axes are set to
        // include A.
        Axes = Axes.XYZ;
        Local = false;
        Duration = DelayLeft = Elapsed = 0;
        Ease = Ease.Linear;
        LoopType = LoopType.Restart;
        LoopsLeft = 0;
        Reversed = RealTime = Paused = Started = Dead = false;
        OnComplete = null;
        OnValue = null;
    }

    /// <summary>True while everything the tween writes to still exists.</summary>
    public bool TargetAlive => (Target is null || Target.IsAlive) && (Subject is not Component c || c.IsAlive) && (Subject is not Asset a || a.IsAlive);

    /// <summary>Reads the start value when the tween begins running (after its delay), so it starts from where things are then.</summary>
    public void Begin()
    {
        Started = true;
        // May be null for a tween without a target; just the kinds that move, scale or rotate use
        // it. A Value tween has no case below, so its From must be set beforehand.
        var t = Target?.Transform!;
        switch (Kind)
        {
            case TweenKind.Position:
                From = new Vector4(GetPosition(t), 0);
                break;
            case TweenKind.Scale:
                From = new Vector4(t.LocalScale, 0);
                break;
            case TweenKind.Rotation:
                From = AsVector(Local ? t.LocalRotation : t.Rotation);
                break;
            case TweenKind.GraphicColor:
                From = ((Graphic)Subject!).Color.ToVector4();
                break;
            case TweenKind.MaterialColor:
                From = ((Material)Subject!).GetColor(Property);
                break;
            case TweenKind.PropertiesColor:
                From = ((MaterialProperties)Subject!).GetColor(Property);
                break;
            case TweenKind.AnchoredPosition:
                From = new Vector4(Target!.UiRect!.AnchoredPosition, 0, 0);
                break;
            case TweenKind.Alpha:
                From = new Vector4(FirstGraphicAlpha(), 0, 0, 0);
                break;
            case TweenKind.ShakePosition:
            case TweenKind.PunchPosition:
                From = new Vector4(GetPosition(t), 0);
                break;
            case TweenKind.ShakeRotation:
            case TweenKind.PunchRotation:
                From = AsVector(Local ? t.LocalRotation : t.Rotation);
                break;
        }
    }

    /// <summary>Writes the state at <paramref name="progress"/> (0 to 1 of the cycle, before easing and direction).</summary>
    public void Apply(float progress, Random random)
    {
        // Reversal comes before easing, so the way back retraces the same curve: progress 0.25 is
        // evaluated as 0.75.
        float p = Reversed ? 1 - progress : progress;
        var t = Target?.Transform!;
        switch (Kind)
        {
            case TweenKind.Position:
                // The position is read afresh on each call so that axes this tween does not drive
                // keep what other code wrote to them.
                SetPosition(t, Mix(new Vector4(GetPosition(t), 0), Eased(p)).AsVector3());
                break;
            case TweenKind.Scale:
                t.LocalScale = Mix(new Vector4(t.LocalScale, 0), Eased(p)).AsVector3();
                break;
            case TweenKind.Rotation:
            {
                var q = Quaternion.Slerp(AsQuaternion(From), AsQuaternion(To), Eased(p));
                if (Local) t.LocalRotation = q; else t.Rotation = q;
                break;
            }
            case TweenKind.GraphicColor:
            {
                var g = (Graphic)Subject!;
                g.Color = Color.FromVector4(Mix(g.Color.ToVector4(), Eased(p)));
                break;
            }
            case TweenKind.MaterialColor:
            {
                var m = (Material)Subject!;
                m.SetColor(Property, Mix(m.GetColor(Property), Eased(p)));
                break;
            }
            case TweenKind.PropertiesColor:
            {
                var m = (MaterialProperties)Subject!;
                m.SetColor(Property, Mix(m.GetColor(Property), Eased(p)));
                break;
            }
            case TweenKind.AnchoredPosition:
            {
                var rect = Target!.UiRect!;
                var v = Mix(new Vector4(rect.AnchoredPosition, 0, 0), Eased(p));
                rect.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            }
            case TweenKind.Alpha:
                SetAlpha(Lerp(From.X, To.X, Eased(p)));
                break;
            case TweenKind.ShakePosition:
            {
                // Shaking decays over the cycle and ends exactly at the start.
                float strength = progress >= 1 ? 0 : 1 - p;
                // Offsets are added to the captured start, not to the current position, so the
                // jitter never accumulates into drift.
                var offset = new Vector3(Jitter(random, Amount.X, Axes.X), Jitter(random, Amount.Y, Axes.Y), Jitter(random, Amount.Z, Axes.Z)) * strength;
                SetPosition(t, From.AsVector3() + offset);
                break;
            }
            case TweenKind.ShakeRotation:
            {
                // In a reversed cycle the strength grows with progress; testing the raw progress
                // makes that cycle finish at rest too.
                float strength = progress >= 1 ? 0 : 1 - p;
                var offset = new Vector3(Jitter(random, Amount.X, Axes.X), Jitter(random, Amount.Y, Axes.Y), Jitter(random, Amount.Z, Axes.Z)) * strength;
                // Multiplying on the right turns the offset about the object's own axes.
                SetRotation(t, AsQuaternion(From) * MathX.FromEulerDegrees(offset));
                break;
            }
            case TweenKind.PunchPosition:
                // Punch returns 0 at both ends, so a cycle in either direction finishes on From.
                SetPosition(t, From.AsVector3() + Amount.AsVector3() * Easing.Punch(1, p));
                break;
            case TweenKind.PunchRotation:
                SetRotation(t, AsQuaternion(From) * MathX.FromEulerDegrees(Amount.AsVector3() * Easing.Punch(1, p)));
                break;
            case TweenKind.Value:
                OnValue?.Invoke(Lerp(From.X, To.X, Eased(p)));
                break;
        }
    }

    private static float Lerp(float from, float to, float e) => from * (1 - e) + to * e;

    /// <summary>
    /// Yields a blend fraction, which back, elastic and spring curves can push outside 0..1,
    /// carrying the result past From or To.
    /// </summary>
    private float Eased(float p) => Easing.Evaluate(Ease, 0, 1, p);

    /// <summary>The current value with the driven components replaced by From→To at <paramref name="e"/>.</summary>
    private Vector4 Mix(Vector4 current, float e)
    {
        // This form lands on To exactly at 1 and on From exactly at 0.
        var v = From * (1 - e) + To * e;
        // With Axes.X alone, X follows the tween while Y, Z and W are restored from the current
        // value.
        if ((Axes & Axes.X) == 0) v.X = current.X;
        if ((Axes & Axes.Y) == 0) v.Y = current.Y;
        if ((Axes & Axes.Z) == 0) v.Z = current.Z;
        if ((Axes & Axes.W) == 0) v.W = current.W;
        return v;
    }

    /// <summary>
    /// Scales a random factor from -1 up to, but not including, 1; an axis that is not driven draws
    /// no random number.
    /// </summary>
    private float Jitter(Random random, float amount, Axes axis) =>
        (Axes & axis) == 0 ? 0 : amount * (float)(random.NextDouble() * 2 - 1);

    // A root's world position is its local one: skip the matrices.
    private Vector3 GetPosition(Transform t) => Local || t.Parent is null ? t.LocalPosition : t.Position;

    /// <summary>
    /// Must choose the space by the same test as GetPosition, or a value read in one space would be
    /// written in another.
    /// </summary>
    private void SetPosition(Transform t, Vector3 value)
    {
        if (Local || t.Parent is null) t.LocalPosition = value; else t.Position = value;
    }

    private void SetRotation(Transform t, Quaternion value)
    {
        if (Local) t.LocalRotation = value; else t.Rotation = value;
    }

    private float FirstGraphicAlpha()
    {
        var list = Target!.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic { IsAlive: true } g) return g.Color.A;
        // With no live graphic on the object, the fade starts from fully opaque.
        return 1;
    }

    private void SetAlpha(float alpha)
    {
        // Writes to each live graphic on the object itself, although the start came from the first
        // one; children are not visited.
        var list = Target!.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Graphic { IsAlive: true } g) g.Color.A = alpha;
    }

    public static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
