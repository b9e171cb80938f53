using System.Numerics;
using System.Runtime.CompilerServices;
using GameShell.Engine.Assets;
using GameShell.Engine.Core;
using GameShell.Engine.Mathematics;
using GameShell.Engine.Rendering;
using GameShell.Engine.UI;

namespace GameShell.Engine.Tweening;

/// <summary>
/// The tweens of one world: started here, advanced once per frame after the per-frame hooks (before tasks resume),
/// each reading its start value when its delay is over. A tween whose object (or driven component or material) is
/// destroyed ends silently. The system owns every tween and reuses them, so a warmed-up system allocates nothing
/// to start, run or end one.
/// </summary>
/// <remarks>
/// A duration of zero or less jumps to the end on the tween's first update. Tweens started during the update pass
/// (from a completion callback) first advance in the next frame. Two tweens driving the same value both write it;
/// the later started writes last.
/// </remarks>
public sealed class TweenSystem
{
    private static readonly ConditionalWeakTable<World, TweenSystem> Systems = new();

    private readonly Stack<Tween> _free = new();
    private Tween[] _active = new Tween[64];
    private int _count;

    private TweenSystem(World world)
    {
        World = world;
        world.AddPhaseHandler(FramePhase.Update, Update);
    }

    /// <summary>The tween system of <paramref name="world"/>, installed on first use.</summary>
    public static TweenSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Systems.GetValue(world, static w => new TweenSystem(w));
    }

    public World World { get; }

    /// <summary>Where shakes draw their offsets from; replace it with a seeded one for repeatable shakes.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens running, waiting out a delay or paused.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (!_active[i].Dead) n++;
            return n;
        }
    }

    /// <summary>Moves the position (world, or local with <paramref name="local"/>) toward <paramref name="target"/> on the given axes.</summary>
    public TweenHandle MoveTo(SceneObject target, Vector3 position, float time, bool local = false, Axes axes = Axes.XYZ)
    {
        CheckFinite(position, "position");
        var t = Start(target, TweenKind.Position, time);
        t.To = new Vector4(position, 0);
        t.Local = local;
        t.Axes = axes & Axes.XYZ;
        return Handle(t);
    }

    public TweenHandle ScaleTo(SceneObject target, Vector3 scale, float time)
    {
        CheckFinite(scale, "scale");
        var t = Start(target, TweenKind.Scale, time);
        t.To = new Vector4(scale, 0);
        return Handle(t);
    }

    /// <summary>Turns toward <paramref name="rotation"/> the short way (world, or local with <paramref name="local"/>).</summary>
    public TweenHandle RotateTo(SceneObject target, Quaternion rotation, float time, bool local = false)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"tween: rotation {rotation} is not a finite, non-zero quaternion", nameof(rotation));
        var t = Start(target, TweenKind.Rotation, time);
        t.To = Tween.AsVector(Quaternion.Normalize(rotation));
        t.Local = local;
        return Handle(t);
    }

    /// <summary>Tweens the given channels of a UI graphic's colour.</summary>
    public TweenHandle ColorTo(Graphic graphic, Color color, float time, Axes channels = Axes.RGBA)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return ColorTween(graphic.SceneObject, TweenKind.GraphicColor, graphic, MaterialProperties.ColorName, color, time, channels);
    }

    /// <summary>Tweens a colour property of a material; the tween belongs to <paramref name="owner"/> and ends with it.</summary>
    public TweenHandle ColorTo(SceneObject owner, Material material, string property, Color color, float time, Axes channels = Axes.RGBA)
    {
        ArgumentNullException.ThrowIfNull(material);
        return ColorTween(owner, TweenKind.MaterialColor, material, property, color, time, channels);
    }

    /// <summary>Tweens a colour property of a renderer's material properties; the tween belongs to <paramref name="owner"/>.</summary>
    public TweenHandle ColorTo(SceneObject owner, MaterialProperties properties, string property, Color color, float time, Axes channels = Axes.RGBA)
    {
        ArgumentNullException.ThrowIfNull(properties);
        return ColorTween(owner, TweenKind.PropertiesColor, properties, property, color, time, channels);
    }

    /// <summary>Tweens a UI element's anchored position.</summary>
    public TweenHandle AnchoredPositionTo(SceneObject target, Vector2 position, float time, Axes axes = Axes.X | Axes.Y)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.UiRect is null) throw new ArgumentException($"tween: {target.Name} has no UI rectangle", nameof(target));
        CheckFinite(new Vector3(position, 0), "anchored position");
        var t = Start(target, TweenKind.AnchoredPosition, time);
        t.To = new Vector4(position, 0, 0);
        t.Axes = axes & (Axes.X | Axes.Y);
        return Handle(t);
    }

    /// <summary>Fades every UI graphic of the object (not its children) to <paramref name="alpha"/>.</summary>
    public TweenHandle AlphaTo(SceneObject target, float alpha, float time)
    {
        CheckFinite(new Vector3(alpha, 0, 0), "alpha");
        var t = Start(target, TweenKind.Alpha, time);
        t.To = new Vector4(alpha, 0, 0, 0);
        return Handle(t);
    }

    /// <summary>Shakes the position by up to <paramref name="amount"/> per axis, decaying to rest at the start position.</summary>
    public TweenHandle ShakePosition(SceneObject target, Vector3 amount, float time, bool local = false) =>
        Offset(target, TweenKind.ShakePosition, amount, time, local);

    /// <summary>Shakes the rotation by up to <paramref name="degrees"/> per axis, decaying to rest at the start rotation.</summary>
    public TweenHandle ShakeRotation(SceneObject target, Vector3 degrees, float time, bool local = false) =>
        Offset(target, TweenKind.ShakeRotation, degrees, time, local);

    /// <summary>Knocks the position toward <paramref name="amount"/> and lets it swing back to rest.</summary>
    public TweenHandle PunchPosition(SceneObject target, Vector3 amount, float time, bool local = false) =>
        Offset(target, TweenKind.PunchPosition, amount, time, local);

    public TweenHandle PunchRotation(SceneObject target, Vector3 degrees, float time, bool local = false) =>
        Offset(target, TweenKind.PunchRotation, degrees, time, local);

    /// <summary>
    /// Tweens a plain number from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.
    /// With an <paramref name="owner"/> it ends when the owner dies and stops with the owner's tweens.
    /// </summary>
    public TweenHandle Value(SceneObject? owner, float from, float to, float time, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        CheckFinite(new Vector3(from, to, 0), "value");
        var t = Start(owner, TweenKind.Value, time);
        t.From = new Vector4(from, 0, 0, 0);
        t.To = new Vector4(to, 0, 0, 0);
        t.OnValue = onValue;
        t.Started = true;
        return Handle(t);
    }

    /// <summary>Ends every tween of <paramref name="target"/>; with <paramref name="complete"/> each first jumps to its end and calls its completion callback.</summary>
    /// <returns>How many tweens ended.</returns>
    public int Stop(SceneObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int stopped = 0;
        for (int i = 0; i < _count; i++)
        {
            var t = _active[i];
            if (t.Dead || t.Target != target) continue;
            End(t, complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>Ends every tween of the world.</summary>
    public int StopAll(bool complete = false)
    {
        int stopped = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_active[i].Dead) continue;
            End(_active[i], complete);
            stopped++;
        }
        return stopped;
    }

    /// <summary>Holds every tween of the object where it is (delays included) until <see cref="Resume"/>.</summary>
    public void Pause(SceneObject target) => SetPaused(target, true);

    public void Resume(SceneObject target) => SetPaused(target, false);

    public bool IsTweening(SceneObject target)
    {
        for (int i = 0; i < _count; i++)
            if (!_active[i].Dead && _active[i].Target == target) return true;
        return false;
    }

    internal static float CheckTime(float seconds, string what) =>
        float.IsFinite(seconds) ? Math.Max(0, seconds) : throw new ArgumentOutOfRangeException(what, seconds, $"tween: {what} must be a finite number of seconds");

    internal void End(Tween t, bool complete)
    {
        if (t.Dead) return;
        if (complete && t.TargetAlive)
        {
            if (!t.Started) t.Begin();
            t.Apply(1, Random);
            Finish(t);
            return;
        }
        Kill(t);
    }

    private TweenHandle ColorTween(SceneObject owner, TweenKind kind, object subject, string property, Color color, float time, Axes channels)
    {
        ArgumentNullException.ThrowIfNull(property);
        var v = color.ToVector4();
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W))
            throw new ArgumentException($"tween: colour {color} of {owner?.Name} is not finite", nameof(color));
        var t = Start(owner, kind, time);
        t.Subject = subject;
        t.Property = property;
        t.To = v;
        t.Axes = channels & Axes.RGBA;
        return Handle(t);
    }

    private TweenHandle Offset(SceneObject target, TweenKind kind, Vector3 amount, float time, bool local)
    {
        CheckFinite(amount, "amount");
        var t = Start(target, kind, time);
        t.Amount = new Vector4(amount, 0);
        t.Local = local;
        return Handle(t);
    }

    private Tween Start(SceneObject? target, TweenKind kind, float time)
    {
        if (kind != TweenKind.Value) ArgumentNullException.ThrowIfNull(target);
        if (target is { IsAlive: false }) throw new InvalidOperationException($"tween: {target.Name} was destroyed");
        float duration = CheckTime(time, "time");
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.Reset();
        t.Kind = kind;
        t.Target = target;
        t.Duration = duration;
        if (_count == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_count++] = t;
        return t;
    }

    private TweenHandle Handle(Tween t) => new(this, t);

    private void SetPaused(SceneObject target, bool paused)
    {
        for (int i = 0; i < _count; i++)
            if (_active[i].Target == target) _active[i].Paused = paused;
    }

    private void Update()
    {
        if (_count == 0) return;
        float scaled = World.Time.DeltaTime, real = World.Time.UnscaledDeltaTime;
        int count = _count, kept = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (!t.Dead) Advance(t, t.RealTime ? real : scaled);
                if (t.Dead) Recycle(t);
                else _active[kept++] = t;
            }
        }
        finally
        {
            // Tweens started by callbacks during the pass were appended after the ones it walked.
            for (int i = count; i < _count; i++)
            {
                var t = _active[i];
                if (t.Dead) Recycle(t);
                else _active[kept++] = t;
            }
            Array.Clear(_active, kept, _count - kept);
            _count = kept;
        }
    }

    private void Advance(Tween t, float dt)
    {
        if (t.Target is not null && !t.TargetAlive)
        {
            Kill(t);
            return;
        }
        if (t.Paused) return;
        if (t.DelayLeft > 0)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0) return;
            dt = -t.DelayLeft;
            t.DelayLeft = 0;
        }
        try
        {
            if (!t.Started) t.Begin();
            t.Elapsed += dt;
            if (t.Elapsed < t.Duration)
            {
                t.Apply(t.Elapsed / t.Duration, Random);
                return;
            }
            t.Apply(1, Random);
            if (t.LoopsLeft == 0)
            {
                Finish(t);
                return;
            }
            if (t.LoopsLeft > 0) t.LoopsLeft--;
            t.Elapsed = t.Duration > 0 ? t.Elapsed - t.Duration : 0;
            if (t.LoopType == LoopType.PingPong) t.Reversed = !t.Reversed;
        }
        catch (Exception ex)
        {
            // A tween that cannot apply (its callback threw, its target lost a component) ends; the others go on.
            Kill(t);
            World.Report(ex, $"tween on {t.Target?.Name}");
        }
    }

    private void Finish(Tween t)
    {
        var callback = t.OnComplete;
        Kill(t);
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { World.Report(ex, "tween completion callback"); }
    }

    private static void Kill(Tween t)
    {
        t.Dead = true;
        t.Version++;
    }

    private void Recycle(Tween t)
    {
        t.Reset();
        _free.Push(t);
    }

    private static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"tween: {what} {v} is not finite");
    }
}
