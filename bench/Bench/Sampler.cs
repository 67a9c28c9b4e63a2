using System.Diagnostics;

namespace Wakeline.Bench;

/// <summary>Times one operation many times after a warm-up and reports the median and percentiles.
/// Samples are kept in a preallocated buffer so that measuring allocates nothing.</summary>
public sealed class Sampler
{
    private readonly List<double> _micros = new();

    public Sampler(string name) => Name = name;

    public string Name { get; }
    public int Count => _micros.Count;

    public static void WarmUp(Action action, int iterations)
    {
        for (int i = 0; i < iterations; i++) action();
    }

    /// <summary>Adds <paramref name="iterations"/> timed runs of <paramref name="action"/>.</summary>
    public void Measure(Action action, int iterations)
    {
        var buffer = new long[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            buffer[i] = Stopwatch.GetTimestamp() - start;
        }
        foreach (var ticks in buffer) _micros.Add(ticks * 1e6 / Stopwatch.Frequency);
    }

    /// <summary>Adds one sample measured by the caller, in Stopwatch ticks.</summary>
    public void Add(long ticks) => _micros.Add(ticks * 1e6 / Stopwatch.Frequency);

    public double Percentile(double p)
    {
        var sorted = _micros.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return double.NaN;
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public double Median => Percentile(50);
    public double Mean => _micros.Count == 0 ? double.NaN : _micros.Average();

    public string Summary() =>
        $"{Name,-44} median {Median,8:F2} µs   p90 {Percentile(90),8:F2}   p99 {Percentile(99),8:F2}   mean {Mean,8:F2}   n={Count}";
}
