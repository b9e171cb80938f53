/// <summary>
/// Queues trace lines in memory from any thread until Dump prints and clears them.
/// </summary>
internal static class DlTrace
{
    public static readonly System.Collections.Concurrent.ConcurrentQueue<string> Q = new();
    /// <summary>
    /// Ticks over ticks per second, times 1000, give milliseconds; only differences between marks
    /// mean anything.
    /// </summary>
    public static void Mark(string what) => Q.Enqueue($"{System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency * 1000:F2} [{Environment.CurrentManagedThreadId}] {what}");
    public static void Dump() { foreach (var l in Q) Console.WriteLine(l); Q.Clear(); }
}
