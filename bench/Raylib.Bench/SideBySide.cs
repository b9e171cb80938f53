/*
 * Times two frame functions in alternation, so that slow drift in the machine's speed falls on
 * both. Run warms each up, collects one average per round through Measure, and reduces these to
 * medians. Frames and rounds must both be at least 1.
 */
using System.Diagnostics;

namespace GameShell.Raylib.Bench;

/// <summary>A subject and its baseline timed in alternating rounds in one window: medians, and the subject's allocation per frame.</summary>
internal static class SideBySide
{
    public readonly record struct Result(double SubjectMs, double BaselineMs, long SubjectBytesPerFrame);

    public static Result Run(Action subject, Action baseline, int frames, int rounds)
    {
        // The results of these first passes are dropped, keeping start-up costs such as JIT
        // compilation out of the medians.
        Measure(subject, frames);
        Measure(baseline, frames);
        var subjectTimes = new List<double>();
        var baselineTimes = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            subjectTimes.Add(Measure(subject, frames));
            baselineTimes.Add(Measure(baseline, frames));
        }
        // Allocation gets its own pass and counts this thread only; the integer division drops
        // fractions of a byte per frame.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Measure(subject, frames);
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / frames;
        return new Result(Median(subjectTimes), Median(baselineTimes), allocated);
    }

    /// <summary>Milliseconds per frame over <paramref name="frames"/> calls.</summary>
    public static double Measure(Action frame, int frames)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        // With an even count this takes the upper middle value: index 2 of four.
        return values[values.Count / 2];
    }
}
