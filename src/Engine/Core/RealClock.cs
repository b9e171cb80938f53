using System.Diagnostics;

namespace GameShell.Engine.Core;

/// <summary>The wall clock, for the running program.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;

    public void BeginFrame() { }
}
