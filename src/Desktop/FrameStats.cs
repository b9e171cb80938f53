using System.Globalization;

namespace GameShell.Desktop;

/// <summary>Frame intervals of a run: totals over all frames, percentiles over the most recent ones.</summary>
internal sealed class FrameStats(int window = 10_000)
{
    private readonly double[] _recent = new double[window];
    private long _count;
    private double _sum;
    private double _worst;

    public long Count => _count;

    public double MeanSeconds => _count == 0 ? 0 : _sum / _count;

    public void Add(double seconds)
    {
        _recent[_count % _recent.Length] = seconds;
        _count++;
        _sum += seconds;
        _worst = Math.Max(_worst, seconds);
    }

    /// <summary>The <paramref name="fraction"/> quantile of the recent frames (0.5 the median).</summary>
    public double Percentile(double fraction)
    {
        int n = (int)Math.Min(_count, _recent.Length);
        if (n == 0) return 0;
        var sorted = _recent.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * n) - 1, 0, n - 1)];
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{_count} frames, mean {MeanSeconds * 1000:f2} ms ({(MeanSeconds > 0 ? 1 / MeanSeconds : 0):f1} fps), " +
        $"median {Percentile(0.5) * 1000:f2} ms, p95 {Percentile(0.95) * 1000:f2} ms, worst {_worst * 1000:f2} ms");
}
