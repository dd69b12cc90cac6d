namespace FruitRails.Reliability.Abuse;

/// <summary>One abuse scenario: what the abuser got, what legitimate clients got meanwhile, and what it cost the server.</summary>
public sealed record AbuseResult(
    string Scenario,
    int Attempts,
    IReadOnlyDictionary<string, int> Answers,
    int LegitimateServed,
    int LegitimateFailed,
    double LegitimateP99Ms,
    double ServerCpuMs,
    double ServerResidentMiB,
    IReadOnlyList<string> Findings)
{
    public override string ToString()
    {
        string answers = string.Join(", ", Answers.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key} ×{a.Value}"));
        return $"{Scenario}: {Attempts} attempts → {answers}; legitimate {LegitimateServed} served, {LegitimateFailed} not, p99 {LegitimateP99Ms:F1} ms; " +
            $"server {ServerCpuMs:F0} ms CPU, {ServerResidentMiB:F0} MiB resident" + (Findings.Count > 0 ? "; " + string.Join("; ", Findings) : "");
    }
}
