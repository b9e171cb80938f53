namespace GameShell.Engine.Core;

/// <summary>The world's clock readings for the current frame.</summary>
public sealed class FrameTime
{
    /// <summary>Frames run before the current one: 0 during the first frame.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the previous frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Real seconds since the world started, unaffected by the time scale.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    /// <summary>Multiplies real time into game time; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "time scale must not be negative") : value;
    }

    private float _timeScale = 1f;

    /// <summary>Scaled seconds per fixed step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled game time reached by the fixed steps.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames per second the program paces itself to; 0 or less runs as fast as the display allows. Settable at any time.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Longest real frame the clock accepts, so a stall does not flood the fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
