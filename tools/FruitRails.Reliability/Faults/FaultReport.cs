/*
 * Carries the outcome of one store-fault run as an immutable record and renders it as a single
 * summary line.
 */
namespace FruitRails.Reliability.Faults;

/// <summary>What the load saw while a store fault came and went.</summary>
public sealed record FaultReport(
    StoreFault Fault,
    IReadOnlyDictionary<string, int> Answers,
    int WritesAnswered,
    TimeSpan? Recovery,
    IReadOnlyList<string> Failures)
{
    public override string ToString()
    {
        // Ordinal key order keeps the text stable between runs: "after" sorts first, then
        // "before", then "during".
        string answers = string.Join(", ", Answers.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key}: {a.Value}"));
        string recovery = Recovery is { } r ? $"{r.TotalMilliseconds:F0} ms" : "never";
        return $"{Fault}: {WritesAnswered} writes answered as done; recovered {recovery} after the store returned; {Failures.Count} failures; answers {answers}";
    }
}
