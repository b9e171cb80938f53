namespace GameShell.Engine.Core;

/// <summary>A clock that advances a fixed step per frame, so tests see exact, repeatable time.</summary>
public sealed class ManualClock : IClock
{
    private long _ticks;

    /// <param name="frameSeconds">Real seconds each frame lasts; a power of two fraction keeps sums exact.</param>
    public ManualClock(double frameSeconds = 1.0 / 64) => FrameSeconds = frameSeconds;

    public double FrameSeconds { get; set; }

    public double Now { get; private set; }

    public void BeginFrame()
    {
        Now += FrameSeconds;
        _ticks++;
    }

    /// <summary>Moves time forward outside the frame loop (the next frame's delta grows by this much).</summary>
    public void Advance(double seconds) => Now += seconds;

    public long Frames => _ticks;
}
