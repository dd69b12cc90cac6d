using System.Globalization;
using FruitRails.Bench.Engine;

namespace FruitRails.Bench.Suite;

/// <summary>
/// "part physics": the step of <see cref="PhysicsStepBench"/> (300 bodies: a settled pile, bodies moved by code,
/// triggers) through the engine's physics layer beside the same scene in a bare Aether world, in alternating rounds
/// (the order switching each round) so that both see the same machine. The figure is the median of the per-round
/// ratios with its 95 % confidence interval from the order statistics, which needs no assumption about how the
/// times are spread; a three-iteration mean with a wide error would not reproduce.
/// </summary>
public static class PhysicsRows
{
    private const int Rounds = 41;
    private const int StepsPerRound = 100;

    public static void Run()
    {
        var bench = new PhysicsStepBench();
        bench.Setup();
        try
        {
            var engine = new List<double>();
            var aether = new List<double>();
            var ratios = new List<double>();
            long bytes = 0;
            long aetherBytes = 0;
            for (int round = 0; round < Rounds; round++)
            {
                double e;
                double a;
                long allocated;
                long aetherAllocated;
                if (round % 2 == 0)
                {
                    (e, allocated) = Time(bench.EngineStep);
                    (a, aetherAllocated) = Time(bench.AetherStep);
                }
                else
                {
                    (a, aetherAllocated) = Time(bench.AetherStep);
                    (e, allocated) = Time(bench.EngineStep);
                }
                engine.Add(e);
                aether.Add(a);
                ratios.Add(e / a);
                bytes += allocated;
                aetherBytes += aetherAllocated;
            }
            (double low, double median, double high) = MedianInterval(ratios);
            double engineMs = MedianInterval(engine).Median;
            double aetherMs = MedianInterval(aether).Median;
            long steps = (long)Rounds * StepsPerRound;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"physics: engine {engineMs * 1000:F0} µs, bare Aether {aetherMs * 1000:F0} µs per step; ratio per round {string.Join(" ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))}"));
            // Aether's own time of impact allocates in this scene (the pile moves freely): the layer must add nothing to it
            new SuiteRow("physics step, 300 bodies (200 piled, 100 moved by code through 8 triggers)", "≤ 0.5 ms per step; allocates no more than bare Aether",
                string.Create(CultureInfo.InvariantCulture, $"{engineMs * 1000:F0} µs per step = {median:F2}× bare Aether (95 % interval of the median {low:F2}–{high:F2}×); {(double)bytes / steps:0.#} B per step"),
                string.Create(CultureInfo.InvariantCulture, $"the same scene in a bare Aether world {aetherMs * 1000:F0} µs, {(double)aetherBytes / steps:0.#} B per step; medians of {Rounds} alternating rounds of {StepsPerRound} steps"),
                engineMs <= 0.5 && bytes <= aetherBytes).Emit();
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static (double Ms, long Bytes) Time(Action step) => RoundTimer.Time(step, StepsPerRound);

    /// <summary>
    /// The median and a 95 % confidence interval for it: the order statistics at n/2 ∓ 1.96·√n/2, by the binomial
    /// count of values below the true median.
    /// </summary>
    private static (double Low, double Median, double High) MedianInterval(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        int spread = (int)Math.Ceiling(1.96 * Math.Sqrt(n) / 2);
        int low = Math.Max(0, (n / 2) - spread);
        int high = Math.Min(n - 1, (n / 2) + spread);
        return (sorted[low], sorted[n / 2], sorted[high]);
    }
}
