using GameShell.Engine.Core;

namespace GameShell.script.hostapi;

/// <summary>The current world's clock for scripts (<c>host.Time.deltaTime</c>, ...).</summary>
public static class ScriptTime
{
    /// <summary>Scaled game time since start, in seconds.</summary>
    public static double time => World.Current.Time.Time;

    /// <summary>Scaled duration of the current frame, in seconds.</summary>
    public static float deltaTime => World.Current.Time.DeltaTime;

    /// <summary>Frames run before the current one (0 in the first frame).</summary>
    public static long frameCount => World.Current.Time.FrameCount;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public static double realtimeSinceStartup => World.Current.Time.RealTimeSinceStartup;
}
