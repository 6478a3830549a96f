/*
 * Stores samples in an unordered concurrent bag and sorts a copy for each percentile query.
 */
using System.Collections.Concurrent;

namespace Korvo.LoadGen;

/// <summary>Collects latencies (in microseconds) from many threads and reports percentiles.</summary>
internal sealed class LatencyRecorder
{
    private readonly ConcurrentBag<long> _micros = [];

    public int Count => _micros.Count;

    public void Add(TimeSpan latency) => _micros.Add((long)(latency.TotalMicroseconds));

    public double PercentileMs(double p)
    {
        var sorted = _micros.ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        Array.Sort(sorted);
        // Nearest rank: p = 50 of 5 samples gives ceil(2.5) - 1 = 2, the third smallest. p = 0
        // gives -1, clamped to 0.
        var index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)] / 1000.0;
    }
}
