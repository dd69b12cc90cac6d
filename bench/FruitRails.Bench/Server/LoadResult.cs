/*
 * Turns the raw latencies of a load phase into throughput, percentiles and a table row, keeping
 * the sorted ticks so that Merge can work out percentiles from pooled samples.
 */
using System.Globalization;

namespace FruitRails.Bench.Server;

/// <summary>Throughput and latency of one load phase.</summary>
public sealed record LoadResult(string Name, int Requests, int Failures, double Seconds, double P50Ms, double P99Ms, double MaxMs)
{
    /// <summary>
    /// From sets Requests to the number of latencies, so failed requests don't raise the rate.
    /// </summary>
    public double PerSecond => Requests / Seconds;

    /// <summary>Every successful request's latency in stopwatch ticks, sorted.</summary>
    public IReadOnlyList<long> Ticks { get; private init; } = [];

    public static LoadResult From(string name, List<long> latencyTicks, int failures, double seconds)
    {
        ArgumentNullException.ThrowIfNull(latencyTicks);
        // Sorts the caller's list in place and the result keeps that same list, so the caller must
        // not change it afterwards.
        latencyTicks.Sort();
        // Nearest rank: of 10 samples, p50 takes index 4 and p99 index 9, the largest. No samples
        // give NaN.
        double Ms(double q) => latencyTicks.Count == 0
            ? double.NaN
            : latencyTicks[Math.Min(latencyTicks.Count - 1, (int)Math.Ceiling(q * latencyTicks.Count) - 1)] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        return new LoadResult(name, latencyTicks.Count, failures, seconds, Ms(0.50), Ms(0.99), Ms(1.0)) { Ticks = latencyTicks };
    }

    /// <summary>Phases run side by side (against several servers at once) as one.</summary>
    public static LoadResult Merge(string name, IReadOnlyList<LoadResult> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        // The parts overlap in time, so the longest one is the duration: two parts of 1,000
        // requests in 5 s make 400 per second.
        return From(name, [.. parts.SelectMany(p => p.Ticks)], parts.Sum(p => p.Failures), parts.Max(p => p.Seconds));
    }

    public string Row(LoadResult? baseline) => string.Format(
        CultureInfo.InvariantCulture,
        "| {0,-34} | {1,9:F0} | {2,7:F3} | {3,7:F3} | {4,7:F2} | {5,8} | {6,6} |",
        Name, PerSecond, P50Ms, P99Ms, MaxMs, Failures, baseline is null ? "1.00" : (PerSecond / baseline.PerSecond).ToString("F2", CultureInfo.InvariantCulture));
}
