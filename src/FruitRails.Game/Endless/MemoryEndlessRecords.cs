using System.Collections;

namespace FruitRails.Game.Endless;

/// <summary>Records held in memory: headless runs, the bot and the verifier keep nothing on disk.</summary>
public sealed class MemoryEndlessRecords : IEndlessRecords
{
    public List<EndlessResult> Results { get; } = [];

    public long Record(EndlessResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        long before = Results.Where(r => (r.DailyDate is null) == (result.DailyDate is null)).Select(r => r.Score).DefaultIfEmpty(0).Max();
        Results.Add(result);
        return before;
    }

    public IEnumerator? QueryDayRank(DateOnly date, Action<int?> answer) => null;
}
