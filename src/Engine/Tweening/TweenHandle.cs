namespace GameShell.Engine.Tweening;

/// <summary>
/// A started tween, to configure before its first update and to pause or stop later. Setters return the handle so
/// calls chain. Once the tween ends the handle is stale: setters do nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;
    private readonly TweenSystem? _system;

    internal TweenHandle(TweenSystem system, Tween tween)
    {
        _system = system;
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>The tween runs (or waits out its delay, or is paused).</summary>
    public bool IsActive => Live is not null;

    public bool IsPaused => Live?.Paused ?? false;

    private Tween? Live => _tween is { } t && t.Version == _version && !t.Dead ? t : null;

    /// <summary>Seconds before the tween starts; it reads its start value when the delay is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.DelayLeft = TweenSystem.CheckTime(seconds, "delay");
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Runs <paramref name="cycles"/> cycles in all (-1: forever), each after the first as <paramref name="type"/> says.</summary>
    public TweenHandle SetLoops(int cycles, LoopType type = LoopType.Restart)
    {
        if (cycles == 0 || cycles < -1) throw new ArgumentOutOfRangeException(nameof(cycles), cycles, "a tween runs at least one cycle, or -1 for forever");
        if (Live is { } t)
        {
            t.LoopsLeft = cycles < 0 ? -1 : cycles - 1;
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (true), or on scaled game time (the default).</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        if (Live is { } t) t.RealTime = realTime;
        return this;
    }

    /// <summary>Called once, after the last cycle has been applied; not called when the tween is stopped without completing or its object dies.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } t) t.OnComplete = callback;
        return this;
    }

    public void Pause()
    {
        if (Live is { } t) t.Paused = true;
    }

    public void Resume()
    {
        if (Live is { } t) t.Paused = false;
    }

    /// <summary>Ends the tween now; with <paramref name="complete"/> it first jumps to its end and calls its completion callback.</summary>
    public void Stop(bool complete = false)
    {
        if (Live is { } t) _system!.End(t, complete);
    }

    public bool Equals(TweenHandle other) => _tween == other._tween && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
