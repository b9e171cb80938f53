namespace GameShell.Engine.Core;

/// <summary>Source of real time for the world: a real clock for the program, a manual one for tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>Called once per frame before reading <see cref="Now"/>; a manual clock advances here.</summary>
    void BeginFrame();
}
