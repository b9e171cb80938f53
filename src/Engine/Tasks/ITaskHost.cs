namespace GameShell.Engine.Tasks;

/// <summary>What the task runner needs from the world that owns it: the frame clock and where failures are reported.</summary>
internal interface ITaskHost
{
    long FrameCount { get; }

    bool IsInFrame { get; }

    /// <summary>Scaled game time in seconds.</summary>
    double Time { get; }

    double RealTimeSinceStartup { get; }

    void Report(Exception ex, string where);
}
