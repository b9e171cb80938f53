namespace GameShell.Engine.Tasks;

/// <summary>What a task can yield besides null (next frame), another task, or an awaitable/nested <see cref="System.Collections.IEnumerator"/>.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume after the frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume in the first frame in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class EndOfFrameWait : Wait;

    internal sealed class SecondsWait(double seconds, bool real) : Wait
    {
        public double Duration { get; } = seconds;
        public bool Real { get; } = real;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
