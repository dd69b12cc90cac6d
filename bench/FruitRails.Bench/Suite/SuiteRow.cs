using System.Text.Json;
using System.Text.Json.Serialization;

namespace FruitRails.Bench.Suite;

/// <summary>
/// One line of the suite's table: what is measured, its goal, the figure, the comparison measured beside it in the
/// same run, and whether the goal is met (null when the line only informs).
/// </summary>
public sealed record SuiteRow(string Metric, string Goal, string Measured, string Comparison, bool? Pass)
{
    private const string Prefix = "##row ";

    /// <summary>A goal this machine could not measure (no display, no PostgreSQL…): its part says "not run: why".</summary>
    [JsonIgnore]
    public bool IsNotRun => Pass is null && Measured.StartsWith("not run", StringComparison.Ordinal);

    /// <summary>Writes the row where the suite's parent process reads it.</summary>
    public void Emit()
    {
        Console.Out.WriteLine(Prefix + JsonSerializer.Serialize(this));
        Console.Out.Flush();
    }

    public static bool TryParse(string line, out SuiteRow? row)
    {
        row = line.StartsWith(Prefix, StringComparison.Ordinal) ? JsonSerializer.Deserialize<SuiteRow>(line[Prefix.Length..]) : null;
        return row is not null;
    }
}
