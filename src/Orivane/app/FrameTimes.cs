using System.Globalization;

namespace Orivane.App;

/// <summary>Frame durations collected for <c>--report-frames</c>, and their summary.</summary>
public sealed class FrameTimes(int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];

    public int count { get; private set; }

    public bool isFull => count == _milliseconds.Length;

    public void Add(double milliseconds)
    {
        if (!isFull) _milliseconds[count++] = milliseconds;
    }

    /// <summary>Mean, median, 99th percentile (nearest rank) and worst, in milliseconds.</summary>
    public (double mean, double median, double p99, double worst) Summary()
    {
        if (count == 0) return (0, 0, 0, 0);
        var sorted = _milliseconds[..count];
        Array.Sort(sorted);
        var median = count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + sorted[count / 2]) / 2;
        var p99 = sorted[System.Math.Max(0, (int)System.Math.Ceiling(0.99 * count) - 1)];
        return (sorted.Average(), median, p99, sorted[^1]);
    }

    public string Report()
    {
        var (mean, median, p99, worst) = Summary();
        return string.Create(CultureInfo.InvariantCulture,
            $"frame times over {count} frames: mean {mean:F2} ms, median {median:F2} ms, 99th percentile {p99:F2} ms, worst {worst:F2} ms");
    }
}
