/// <summary>The clock the scripts read.</summary>
public static class TimeMgr
{
    /// <summary>Milliseconds since midnight of 1 January of year 1 in local time (ticks / 10000, truncated).</summary>
    public static long getTimeMillons() => DateTime.Now.Ticks / TimeSpan.TicksPerMillisecond;
}
